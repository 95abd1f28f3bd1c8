/*
 * Finds reachable engine objects by walking references with an explicit stack instead of
 * recursion. Find marks the scene roots and the extra roots, then drains the stack; Drain expands
 * each object by its kind and passes what it refers to back to Mark. Contains then answers by
 * reference identity from the finished set, which is a snapshot: references changed after Find are
 * not seen.
 */
using System.Collections;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets;

/// <summary>
/// The engine objects something still uses: every object of the loaded scenes (inactive ones too) with what its
/// components' document members refer to, the extra roots given, and what those reach in turn (a material's
/// shader and textures, a sprite's texture, a template's tree).
/// </summary>
internal sealed class UsedAssets
{
    private readonly HashSet<object> used = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<object> pending = new();

    public static UsedAssets Find(IEnumerable<object>? extraRoots)
    {
        var walk = new UsedAssets();
        foreach (var root in SceneGraph.EnumerateRootObjects())
            walk.Mark(root);
        if (extraRoots is not null)
        {
            foreach (var root in extraRoots)
                walk.Mark(root);
        }
        walk.Drain();
        return walk;
    }

    public bool Contains(object asset) => used.Contains(asset);

    private void Mark(object? value)
    {
        // Nulls, plain values and destroyed objects fail the pattern. Add returns false for an
        // object already seen, so cycles such as game object to component and back end, and each
        // object is expanded once.
        if (value is EngineObject { IsDestroyed: false } && used.Add(value))
            pending.Push(value);
    }

    private void Drain()
    {
        while (pending.TryPop(out var value))
        {
            // Kinds without a case, such as a texture, stay in the set but lead no further.
            switch (value)
            {
                case GameObject go:
                    foreach (var component in go.components)
                        Mark(component);
                    foreach (var child in go.transform.Children)
                        Mark(child.gameObject);
                    break;
                case Component component:
                    // A component reached only through a member reference keeps its game object,
                    // and so its sibling components and children.
                    Mark(component.gameObject);
                    MarkMembers(component);
                    break;
                case Material material:
                    Mark(material.shader);
                    foreach (var id in material.TextureIds)
                        Mark(material.GetTexture(id));
                    break;
                case Sprite sprite:
                    Mark(sprite.texture);
                    break;
            }
        }
    }

    private void MarkMembers(Component component)
    {
        foreach (var member in ComponentFieldPlan.For(component.GetType()).Members)
        {
            object? value;
            try
            {
                value = member.GetValue(component);
            }
            catch (Exception e) when (e is InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                continue;
            }
            // Collections are opened one level deep: a list inside a list is dropped by Mark.
            // Strings are excluded because they would enumerate as characters.
            if (value is IEnumerable items and not string)
            {
                foreach (var item in items)
                    Mark(item);
            }
            else
            {
                Mark(value);
            }
        }
    }
}
