/*
 * Adds components to a game object and finds them on the object itself, its descendants or its
 * ancestors. The overloads that take a string resolve it through ComponentRegistry and continue on
 * the Type path, so an unknown name throws instead of returning null. A new component is built by
 * reflection and handed to Lifecycle.Attach, except a transform, which is kept or replaced.
 * Searches read the object's components list in order and match by type test, so a base class or
 * interface also finds its subtypes. Child searches recurse through the transforms and parent
 * searches follow the parent links; both pass over inactive objects unless asked to include them.
 */
using System.Diagnostics.CodeAnalysis;
namespace Kiln.Engine.Objects;

public sealed partial class GameObject
{
    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of <paramref name="type"/>. On an active object it wakes and enables at once.
    /// Adding <see cref="RectTransform"/> replaces a plain transform; adding another transform returns the existing one.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimRoots.Justification)]
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed || Destroying)
        {
            throw new InvalidOperationException($"Failed to add component '{type.Name}' to '{name}': the object is destroyed.");
        }
        // Reflection could not create an abstract or open generic type, so both are refused here
        // with a clear message. The type need not be registered in ComponentRegistry; only the
        // string overload requires that.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"Failed to add component '{type.Name}' to '{name}': it is not a concrete component type.", nameof(type));
        }
        // Transforms leave the method inside this block and never reach Lifecycle.Attach. Asking
        // for RectTransform on an object with a plain Transform replaces it; asking for Transform
        // on an object that has a RectTransform returns that RectTransform, so a transform is
        // never downgraded.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(RectTransform) && transform is not RectTransform)
            {
                return Lifecycle.ReplaceWithRectTransform(this);
            }
            return transform;
        }
        Component component;
        try
        {
            // Needs a public parameterless constructor. The constructor runs before Attach, so it
            // cannot rely on the component belonging to a game object yet.
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception exception) when (exception is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            // When the constructor itself threw, the useful message is in InnerException; when
            // there is no suitable constructor, there is no inner exception and the outer message
            // serves.
            throw new ArgumentException($"Failed to add component '{type.Name}' to '{name}': {exception.InnerException?.Message ?? exception.Message}", nameof(type), exception);
        }
        // Attaching stands outside the try, so an exception thrown from it reaches the caller
        // unwrapped, and a failed construction leaves nothing attached.
        Lifecycle.Attach(this, component);
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (a class or an interface), or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>
    /// Unlike AddComponent, this accepts abstract classes and interfaces, because the type is only
    /// tested against and never created. With several matches the earliest in the list wins.
    /// </summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>Adds a component of the type registered under <paramref name="typeName"/> ("Image", "Kiln.Engine.UI.Image").</summary>
    public Component AddComponent(string typeName) => AddComponent(ComponentRegistry.Resolve(typeName, "add component"));

    /// <summary>The first component of the type registered under <paramref name="typeName"/>, or none.</summary>
    public Component? GetComponent(string typeName) => GetComponent(ComponentRegistry.Resolve(typeName, "get component"));

    /// <summary>
    /// The name is resolved before the search starts, so an unknown name throws even on an inactive
    /// object; null only means that nothing matched.
    /// </summary>
    public Component? GetComponentInChildren(string typeName, bool includeInactive = false) =>
        GetComponentInChildren(ComponentRegistry.Resolve(typeName, "get component"), includeInactive);

    public Component[] GetComponentsInChildren(string typeName, bool includeInactive = false)
    {
        var results = new List<Component>();
        GetComponentsInChildren(ComponentRegistry.Resolve(typeName, "get components"), includeInactive, results);
        return [.. results];
    }

    /// <summary>The first component that is a <paramref name="type"/> on this object or its descendants, depth first.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Runs again for each child through the recursion, so an inactive object hides its whole
        // branch. It also hides the starting object's own components, which GetComponent would
        // still find.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent(type);
        if (own is not null)
        {
            return own;
        }
        var node = transform;
        for (var i = 0; i < node.childCount; i++)
        {
            // Finishes one child's branch before trying the next: with children B and C, a match
            // on a child of B is returned ahead of one on C itself.
            var found = node.GetChild(i).gameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components that are a <paramref name="type"/>, depth first.</summary>
    public void GetComponentsInChildren(Type type, bool includeInactive, List<Component> results)
    {
        // Checked before the list is cleared, so a null type leaves the caller's results
        // untouched.
        ArgumentNullException.ThrowIfNull(type);
        results.Clear();
        CollectInChildren(this, type, includeInactive, results);
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so; read it only after a true
    /// result.
    /// </summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var component in components)
        {
            if (component is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Same walk and same activity rule as the overload taking a Type; a change to one belongs
        // in the other.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var node = transform;
        for (var i = 0; i < node.childCount; i++)
        {
            var found = node.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) in depth-first order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        // Cleared here, once, because CollectInChildren only appends; clearing inside the
        // recursion would drop what earlier objects had added.
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        // Starts at the object itself and ends past the root, whose parent is null.
        for (var node = transform; node is not null; node = node.parent)
        {
            // An inactive object is skipped but the climb goes on, since its parent may be active:
            // with a disabled child under an enabled parent, only the parent is searched.
            if (includeInactive || node.gameObject.activeInHierarchy)
            {
                var found = node.gameObject.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Results run from this object up to the root, with each object's components in list order.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        for (var node = transform; node is not null; node = node.parent)
        {
            if (includeInactive || node.gameObject.activeInHierarchy)
            {
                foreach (var component in node.gameObject.components)
                {
                    if (component is T match)
                    {
                        results.Add(match);
                    }
                }
            }
        }
        return [.. results];
    }

    /// <summary>
    /// Adds an object's own matches before those of its children. If A has children B and C, and B
    /// has child D, the order is A, B, D, C.
    /// </summary>
    private static void CollectInChildren<T>(GameObject node, bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !node.activeInHierarchy)
        {
            return;
        }
        foreach (var component in node.components)
        {
            if (component is T match)
            {
                results.Add(match);
            }
        }
        var transform = node.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            CollectInChildren(transform.GetChild(i).gameObject, includeInactive, results);
        }
    }

    /// <summary>
    /// The counterpart for a type known only at run time; IsInstanceOfType stands in for the
    /// generic type test, and order and activity rules are the same.
    /// </summary>
    private static void CollectInChildren(GameObject node, Type type, bool includeInactive, List<Component> results)
    {
        if (!includeInactive && !node.activeInHierarchy)
        {
            return;
        }
        foreach (var component in node.components)
        {
            if (type.IsInstanceOfType(component))
            {
                results.Add(component);
            }
        }
        var transform = node.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            CollectInChildren(transform.GetChild(i).gameObject, type, includeInactive, results);
        }
    }
}
