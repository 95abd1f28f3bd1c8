using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Objects;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object is marked
/// <see cref="IsDestroyed"/>; code asks that flag rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref lastInstanceId);
    private string objectName = string.Empty;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    /// <summary>True once the object was destroyed (immediately, or at the end of the frame of <see cref="Destroy"/>).</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>A number unique to this object for the whole run.</summary>
    public int GetInstanceID() => instanceId;

    /// <summary>Clones an object. A game object or component clones its whole object tree, placed where the original's world pose is.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Clone(original, null, true, null);

    /// <summary>Clones an object as <see cref="Instantiate{T}(T)"/> does, for scripts, which name no type argument.</summary>
    public static EngineObject Instantiate(EngineObject original) => Clone(original, null, true, null);

    /// <summary>Clones under <paramref name="parent"/>; keeps the original's local pose unless <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false)
        where T : EngineObject => Clone(original, parent, worldPositionStays, null);

    /// <summary>Clones at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Clone(original, parent, true, (position, rotation));

    /// <summary>Destroys the object at the end of the frame, or at the end of the first frame <paramref name="delay"/> game seconds later.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || !CanDestroy(obj))
        {
            return;
        }
        var world = EngineWorld.Current;
        if (world is null)
        {
            obj.DestroyNow();
            return;
        }
        world.Destroys.Add(obj, delay);
    }

    /// <summary>Destroys the object now: disable and destroy notices run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed && CanDestroy(obj))
        {
            obj.DestroyNow();
        }
    }

    /// <summary>Moves the object's root into the persistent part of the scene graph, which survives scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var gameObject = obj switch
        {
            GameObject go => go,
            Component component => component.gameObject,
            _ => null,
        };
        if (gameObject is null || gameObject.IsDestroyed)
        {
            return;
        }
        SceneGraph.MoveToScene(gameObject.transform.root.gameObject, SceneGraph.persistentScene);
    }

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Copies an object that is not part of a scene (an asset). Types that can be cloned override this.</summary>
    protected virtual EngineObject CloneObject() =>
        throw new NotSupportedException($"Failed to instantiate '{name}': objects of type {GetType().Name} cannot be cloned.");

    /// <summary>Frees what the object holds (device resources of an asset); runs once when it is destroyed.</summary>
    protected virtual void ReleaseResources()
    {
    }

    internal virtual void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        try
        {
            ReleaseResources();
        }
        finally
        {
            MarkDestroyed();
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    private static bool CanDestroy(EngineObject obj)
    {
        if (obj is Transform transform && !transform.gameObject.IsDestroyed && ReferenceEquals(transform.gameObject.transform, transform))
        {
            Log.Error($"Failed to destroy '{obj.name}': a Transform goes only with its GameObject.");
            return false;
        }
        return true;
    }

    private static T Clone<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Failed to instantiate '{original.name}': the object is destroyed.", nameof(original));
        }
        return original switch
        {
            GameObject go => (T)(EngineObject)ObjectCloner.CloneTree(go, parent, worldPositionStays, pose, out _),
            Component component => (T)(EngineObject)ObjectCloner.CloneComponent(component, parent, worldPositionStays, pose),
            _ => (T)original.CloneObject(),
        };
    }
}
