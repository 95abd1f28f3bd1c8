/*
 * Copies an object tree in two passes. BuildObject first creates each object and component and
 * records source and clone in a map; CloneTree then copies component fields, using the map to
 * redirect references inside the tree. The Building flag holds back all callbacks until the tree
 * is complete and placed, when EndBuilding clears it and Lifecycle.RefreshActive starts the
 * clones.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Objects;

/// <summary>
/// Clones object trees: objects, transforms and components with their serialisable fields. References into the
/// cloned tree point to the clones; other references stay. The clones' lifecycle runs once the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject CloneTree(GameObject source, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose, out Dictionary<EngineObject, EngineObject> map)
    {
        var world = EngineWorld.Require($"instantiate '{source.name}'");
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Clone)>();
        var clone = BuildObject(source, null, map, pairs);
        foreach (var (sourceComponent, cloneComponent) in pairs)
        {
            // Has to wait for the full map: a field on the root may refer to a component on the
            // last child, which has no clone until BuildObject returns.
            ComponentFieldPlan.For(sourceComponent.GetType()).Copy(sourceComponent, cloneComponent, map);
        }

        var transform = clone.transform;
        if (parent is not null)
        {
            transform.SetParentCore(parent, false);
        }
        else
        {
            var scene = world.Scenes.Active;
            scene.AddRoot(clone);
            clone.RootScene = scene;
        }
        if (worldPositionStays)
        {
            var sourceTransform = source.transform;
            transform.rotation = sourceTransform.rotation;
            transform.position = sourceTransform.position;
        }
        // Applied last, so an explicit pose wins over the source's world placement when both are
        // requested.
        if (pose is { } target)
        {
            transform.rotation = target.Rotation;
            transform.position = target.Position;
        }
        // Parent and pose are settled by now, so awake sees the final placement. Building must be
        // cleared before RefreshActive, which treats an object with the flag as inactive.
        EndBuilding(clone);
        Lifecycle.RefreshActive(clone);
        return clone;
    }

    /// <summary>
    /// Clones the component's whole object tree, then uses the map to pick out the counterpart of
    /// the requested component.
    /// </summary>
    public static Component CloneComponent(Component component, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose)
    {
        CloneTree(component.gameObject, parent, worldPositionStays, pose, out var map);
        return (Component)map[component];
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimRoots.Justification)]
    private static GameObject BuildObject(GameObject source, Transform? cloneParent, Dictionary<EngineObject, EngineObject> map,
        List<(Component Source, Component Clone)> pairs)
    {
        var sourceTransform = source.transform;
        // Passing no scene leaves the clone detached and inactive; CloneTree later places the top
        // one, while children join their parent's clone below.
        var clone = new GameObject(source.name, sourceTransform is RectTransform, null)
        {
            Building = true,
            layer = source.layer,
            tag = source.tag,
        };
        clone.SetActiveSilently(source.activeSelf);
        map[source] = clone;

        var transform = clone.transform;
        map[sourceTransform] = transform;
        transform.localRotation = sourceTransform.localRotation;
        transform.localScale = sourceTransform.localScale;
        transform.localPosition = sourceTransform.localPosition;
        if (sourceTransform is RectTransform sourceRect)
        {
            ((RectTransform)transform).CopyLayoutFrom(sourceRect);
        }
        if (cloneParent is not null)
        {
            transform.SetParentCore(cloneParent, false);
        }

        foreach (var component in source.components)
        {
            // The constructor already made the clone's transform, and its values were copied
            // above.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)Activator.CreateInstance(component.GetType())!;
            if (component is Behaviour behaviour)
            {
                ((Behaviour)copy).SetEnabledSilently(behaviour.enabled);
            }
            // Registers the copy without waking it, since Building is set. The enabled flag is
            // already in place for the later Refresh.
            Lifecycle.Attach(clone, copy);
            map[component] = copy;
            pairs.Add((component, copy));
        }

        for (var i = 0; i < sourceTransform.childCount; i++)
        {
            var child = sourceTransform.GetChild(i).gameObject;
            if (!child.IsDestroyed && !child.Destroying)
            {
                BuildObject(child, transform, map, pairs);
            }
        }
        return clone;
    }

    /// <summary>
    /// Covers the whole tree, because a child left with the flag would stay inactive when
    /// RefreshActive reaches it.
    /// </summary>
    private static void EndBuilding(GameObject gameObject)
    {
        gameObject.Building = false;
        var transform = gameObject.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            EndBuilding(transform.GetChild(i).gameObject);
        }
    }
}
