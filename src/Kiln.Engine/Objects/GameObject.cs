using Kiln.Engine.Loop;

namespace Kiln.Engine.Objects;

/// <summary>
/// A scene object: a name, layer, tag and active flag, a transform and a list of components in the order added.
/// A new object starts active at the root of the active scene.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> components = new(4);

    /// <summary>
    /// True once every component is awake and none is a behaviour, so an activity change has nothing to tell them.
    /// Adding or replacing a component clears it.
    /// </summary>
    internal bool ComponentsSettled
    {
        get => componentsSettled;
        set
        {
            componentsSettled = value;
            if (!value)
            {
                QuietSubtree.Invalidate();
            }
        }
    }

    /// <summary>This object's tree as a flat list, when nothing in it needs telling about activity changes.</summary>
    internal QuietSubtree? QuietCache { get; set; }

    private bool componentsSettled;
    private Transform transformComponent;
    private int objectLayer;
    private string objectTag = DefaultTag;

    public GameObject()
        : this("New Game Object")
    {
    }

    public GameObject(string name)
        : this(name, Type.EmptyTypes)
    {
    }

    /// <summary>Creates an object with components of the given types; <see cref="RectTransform"/> among them makes its transform a rectangle.</summary>
    public GameObject(string name, params Type[] components)
        : this(name, Array.IndexOf(components, typeof(RectTransform)) >= 0, EngineWorld.Require($"create game object '{name}'").Scenes.Active)
    {
        foreach (var type in components)
        {
            if (type != typeof(RectTransform) && type != typeof(Transform))
            {
                AddComponent(type);
            }
        }
    }

    /// <summary>Creates an object at the root of <paramref name="scene"/>, or detached (and inactive in the hierarchy) when none.</summary>
    internal GameObject(string name, bool rect, Scene? scene)
    {
        var world = EngineWorld.Require($"create game object '{name}'");
        this.name = name;
        Order = world.NextObjectOrder();
        transformComponent = rect ? new RectTransform() : new Transform();
        Lifecycle.AttachTransform(this, transformComponent);
        activeSelf = true;
        if (scene is not null)
        {
            scene.AddRoot(this);
            RootScene = scene;
            activeInHierarchy = scene.isLoaded;
        }
    }

    public Transform transform => transformComponent;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf { get; private set; }

    /// <summary>True when the object and all its parents are active and it is in a loaded scene.</summary>
    public bool activeInHierarchy { get; internal set; }

    /// <summary>Layer index 0..31 (see <see cref="LayerMask"/>).</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Failed to set the layer of '{name}': a layer is 0 to 31.");
            }
            objectLayer = value;
        }
    }

    public string tag
    {
        get => objectTag;
        set => objectTag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    /// <summary>The scene the object's root belongs to; none once destroyed or while detached.</summary>
    public Scene? scene => transformComponent.root.gameObject.RootScene;

    internal long Order { get; }

    internal int NextComponentSequence { get; set; }

    /// <summary>The scene whose root list holds this object; only set on roots.</summary>
    internal Scene? RootScene { get; set; }

    /// <summary>Set while an object tree is being cloned: no lifecycle runs until the tree is complete.</summary>
    internal bool Building { get; set; }

    internal bool Destroying { get; set; }

    /// <summary>Finds an active object by name, or by path "a/b/c" from a root (a leading "/" is allowed).</summary>
    public static GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var world = EngineWorld.Current;
        if (world is null || path.Length == 0)
        {
            return null;
        }
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        foreach (var root in world.Scenes.EnumerateRoots())
        {
            if (!root.activeInHierarchy)
            {
                continue;
            }
            if (slash >= 0 || path[0] == '/')
            {
                var rootName = slash >= 0 ? trimmed[..slash] : trimmed;
                if (root.name != rootName)
                {
                    continue;
                }
                var found = slash >= 0 ? root.transform.Find(trimmed[(slash + 1)..]) : root.transform;
                if (found is not null && found.gameObject.activeInHierarchy)
                {
                    return found.gameObject;
                }
            }
            else
            {
                var found = FindActiveByName(root.transform, trimmed);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public bool CompareTag(string value) => objectTag == value;

    /// <summary>Activates or deactivates the object; children keep their own flags.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || Destroying || activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        transformComponent.parent?.ChildTouched();
        SceneChanges.Mark();
        Lifecycle.RefreshActive(this);
    }

    internal void SetActiveSilently(bool value)
    {
        activeSelf = value;
        transformComponent.parent?.ChildTouched();
    }

    internal void ReplaceTransform(Transform replacement) => transformComponent = replacement;

    internal override void DestroyNow() => Lifecycle.DestroyGameObject(this);

    private static GameObject? FindActiveByName(Transform node, string name)
    {
        if (!node.gameObject.activeInHierarchy)
        {
            return null;
        }
        if (node.gameObject.name == name)
        {
            return node.gameObject;
        }
        for (var i = 0; i < node.childCount; i++)
        {
            var found = FindActiveByName(node.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
