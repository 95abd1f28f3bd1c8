namespace Kiln.Engine.Objects;

/// <summary>A part of a game object. Components of one object are kept, and run, in the order they were added.</summary>
public abstract class Component : EngineObject
{
    private GameObject owner = null!;

    public GameObject gameObject => owner;

    public Transform transform => owner.transform;

    /// <summary>The object's name; setting it renames the object.</summary>
    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner is null)
            {
                base.name = value;
            }
            else
            {
                owner.name = value;
            }
        }
    }

    public string tag
    {
        get => owner.tag;
        set => owner.tag = value;
    }

    public int layer
    {
        get => owner.layer;
        set => owner.layer = value;
    }

    /// <summary>Object creation order in the high bits, order within the object in the low bits.</summary>
    internal long OrderKey { get; private set; }

    internal bool Awoken { get; set; }

    /// <summary>Set once destruction of this component (or its object) has begun.</summary>
    internal bool Destroying { get; set; }

    public bool CompareTag(string value) => owner.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => owner.GetComponent<T>();

    public Component? GetComponent(Type type) => owner.GetComponent(type);

    public Component? GetComponent(string typeName) => owner.GetComponent(typeName);

    public Component? GetComponentInChildren(string typeName, bool includeInactive = false) => owner.GetComponentInChildren(typeName, includeInactive);

    public Component[] GetComponentsInChildren(string typeName, bool includeInactive = false) => owner.GetComponentsInChildren(typeName, includeInactive);

    public bool TryGetComponent<T>(out T component)
        where T : class => owner.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => owner.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => owner.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => owner.GetComponentInParent<T>(includeInactive);

    internal void Bind(GameObject gameObject, int sequence)
    {
        owner = gameObject;
        OrderKey = (gameObject.Order << 20) | (uint)(sequence & 0xFFFFF);
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeDestroy() => OnDestroy();

    internal override void DestroyNow() => Lifecycle.DestroyComponent(this);

    /// <summary>Called once, when the component first is on an active object.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called once when the component (or its object) is destroyed, if it was awake.</summary>
    protected virtual void OnDestroy()
    {
    }
}
