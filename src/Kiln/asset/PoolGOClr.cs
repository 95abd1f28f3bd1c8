using System.Collections;
using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Asset;

/// <summary>
/// Places a pooled object and gives it back to the pool after a lifetime. When it ends (by its lifetime, by
/// <see cref="Destroy()"/> or with its object) it frees its object and removes the components it added.
/// </summary>
[LuaClass]
public class PoolGOClr : ScriptBehaviour
{
    public readonly List<Component> cps = [];
    private Routine? lifetime;
    private bool ended;

    public void Init(Transform parent, bool world, Vector3 offset, float destroy)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (world)
        {
            transform.position = parent.position + Vector3.Transform(offset, parent.rotation);
            transform.rotation = parent.rotation;
        }
        else
        {
            transform.SetParent(parent, false);
            transform.localPosition = offset;
            transform.localRotation = Quaternion.Identity;
        }
        StartLifetime(destroy);
    }

    public void Init2(Vector3 worldPos, Vector3 eulerAngles, float destroy)
    {
        transform.position = worldPos;
        transform.rotation = Rotations.Euler(eulerAngles);
        StartLifetime(destroy);
    }

    /// <summary>Ends the controller now.</summary>
    public void Destroy() => End();

    /// <summary>Attaches a component of a type registered with the engine by that name; scripts name types, never load them.</summary>
    public Component AddCP(string typeName)
    {
        if (!ComponentRegistry.TryGetType(typeName, out var type))
        {
            throw new ArgumentException($"Failed to add component '{typeName}': no component type of that name is registered.", nameof(typeName));
        }
        return AddCP(type);
    }

    [LuaHidden]
    public Component AddCP(Type type)
    {
        var component = gameObject.AddComponent(type);
        cps.Add(component);
        return component;
    }

    // Destroyed alone, the controller still frees its object; destroyed with it, the object is gone by the next pump.
    protected override void OnDestroy()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        RemoveAddedComponents();
        var go = gameObject;
        MainThreadQueue.Post(() =>
        {
            if (!go.IsDestroyed)
            {
                PoolManager.FreeGO(go);
            }
        });
    }

    private void StartLifetime(float destroy)
    {
        StopRoutine(lifetime);
        lifetime = destroy > 0 && gameObject.activeInHierarchy ? StartRoutine(EndAfter(destroy)) : null;
    }

    private IEnumerator EndAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        lifetime = null;
        End();
    }

    private void End()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        StopRoutine(lifetime);
        lifetime = null;
        RemoveAddedComponents();
        PoolManager.FreeGO(gameObject);
        DestroyImmediate(this);
    }

    private void RemoveAddedComponents()
    {
        foreach (var component in cps)
        {
            DestroyImmediate(component);
        }
        cps.Clear();
    }
}
