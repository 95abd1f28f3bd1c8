using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Base;

// Creating, placing and destroying objects.
public static partial class EngineHelper
{
    /// <summary>A new empty object, under <paramref name="parent"/> with its local values when one is given.</summary>
    [LuaMember]
    public static GameObject CreateGO(Transform? parent, string name)
    {
        var go = new GameObject(name ?? "");
        if (parent is not null && !parent.IsDestroyed)
            go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The child of <paramref name="parent"/> named <paramref name="name"/>, created when there is none.</summary>
    [LuaMember]
    public static GameObject? CreateSingleGO(Transform? parent, string name)
    {
        if (parent is null || parent.IsDestroyed)
            return null;
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).name == name)
                return parent.GetChild(i).gameObject;
        }
        return CreateGO(parent, name);
    }

    /// <summary>An active copy of the object at <paramref name="path"/> below <paramref name="root"/>, beside its source; none when the path names nothing.</summary>
    [LuaMember]
    public static GameObject? CreateGOFromPath(Transform? root, string path)
    {
        if (root is null || root.IsDestroyed || path is null || root.Find(path) is not { } source)
            return null;
        return Activated(EngineObject.Instantiate(source.gameObject, source.parent, false));
    }

    /// <summary>An active copy of <paramref name="prefab"/> under the template's own parent.</summary>
    [LuaMember]
    public static GameObject? CreateGOFromPrefab(GameObject? prefab)
    {
        if (prefab is null || prefab.IsDestroyed)
            return null;
        return Activated(EngineObject.Instantiate(prefab, prefab.transform.parent, false));
    }

    /// <summary>An active copy of <paramref name="prefab"/> under <paramref name="root"/>.</summary>
    [LuaMember]
    public static GameObject? CreateGOFromPrefab2(GameObject? prefab, Transform? root)
    {
        if (prefab is null || prefab.IsDestroyed)
            return null;
        return Activated(EngineObject.Instantiate(prefab, root is { IsDestroyed: false } ? root : null, false));
    }

    [LuaMember]
    public static void InitGO(GameObject? go, Transform? parent)
    {
        if (go is not null)
            InitTransform(go.transform, parent);
    }

    /// <summary>Moves the transform under <paramref name="parent"/> when one is given, then zeroes its local position and angles.</summary>
    [LuaMember]
    public static void InitTransform(Transform? tf, Transform? parent)
    {
        if (tf is null || tf.IsDestroyed)
            return;
        if (parent is not null && !parent.IsDestroyed)
            tf.SetParent(parent, false);
        tf.localPosition = System.Numerics.Vector3.Zero;
        tf.localEulerAngles = System.Numerics.Vector3.Zero;
    }

    [LuaMember]
    public static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && !go.IsDestroyed && go.activeSelf != active)
            go.SetActive(active);
    }

    [LuaMember]
    public static bool IsNullGO(GameObject? go) => go is null || go.IsDestroyed;

    [LuaMember]
    public static bool IsNullC(Component? component) => component is null || component.IsDestroyed;

    /// <summary>Destroys the object's component whose type has that name (registered or class name), if any.</summary>
    [LuaMember]
    public static void DestroyComponent(Transform? tf, string typeName)
    {
        if (tf is null || tf.IsDestroyed || string.IsNullOrEmpty(typeName))
            return;
        foreach (var component in tf.gameObject.GetComponents<Component>())
        {
            var type = component.GetType();
            if (type.Name == typeName || type.FullName == typeName
                || (ComponentRegistry.TryGetName(type, out var registered) && registered == typeName))
            {
                EngineObject.Destroy(component);
                return;
            }
        }
    }

    /// <summary>Destroys every child at the end of the frame.</summary>
    [LuaMember]
    public static void DestroyChildren(Transform? tf)
    {
        foreach (var child in Children(tf))
            EngineObject.Destroy(child.gameObject);
    }

    /// <summary>Destroys every child now, each once, so a child that cannot go does not hold the loop.</summary>
    [LuaMember]
    public static void DestroyImmediateChildren(Transform? tf)
    {
        foreach (var child in Children(tf))
            EngineObject.DestroyImmediate(child.gameObject);
    }

    /// <summary>Destroys, at the end of the frame, every child whose own active flag is set.</summary>
    [LuaMember]
    public static void DestroyActiveChildren(Transform? tf)
    {
        foreach (var child in Children(tf))
        {
            if (child.gameObject.activeSelf)
                EngineObject.Destroy(child.gameObject);
        }
    }

    private static GameObject Activated(GameObject go)
    {
        go.SetActive(true);
        return go;
    }

    private static Transform[] Children(Transform? tf)
    {
        if (tf is null || tf.IsDestroyed)
            return [];
        var children = new Transform[tf.childCount];
        for (var i = 0; i < children.Length; i++)
            children[i] = tf.GetChild(i);
        return children;
    }
}
