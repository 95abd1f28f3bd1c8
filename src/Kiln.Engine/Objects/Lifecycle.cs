/*
 * Moves components and objects through awake, enable, disable and destroy, and keeps their state
 * flags in step with the callbacks. Attaching a component or changing an object's activity leads
 * to Wake and Refresh; destruction runs separate passes over the tree to mark, disable, notify,
 * detach and finish. Each flag is set before the callback it belongs to, so a callback that
 * re-enters this code meets the new state and is not repeated. Exceptions thrown by callbacks are
 * logged, so one failing script does not cut short the walk over the others.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Objects;

/// <summary>
/// The lifecycle rules: awake on first activity, enable/disable as the live state changes, activation through the
/// hierarchy, and destruction (disable, then destroy, for every component of every object of a tree).
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// Runs inside the GameObject constructor, so the transform takes index 0 and sequence 0, the
    /// place ReplaceWithRectTransform later writes to. Nothing is woken here; with
    /// ComponentsSettled cleared, the next activation goes through NotifyActivity, which wakes it.
    /// </summary>
    public static void AttachTransform(GameObject gameObject, Transform transform)
    {
        transform.Bind(gameObject, gameObject.NextComponentSequence++);
        gameObject.components.Add(transform);
        gameObject.ComponentsSettled = false;
    }

    public static void Attach(GameObject gameObject, Component component)
    {
        component.Bind(gameObject, gameObject.NextComponentSequence++);
        gameObject.components.Add(component);
        gameObject.transform.parent?.ChildTouched();
        SceneChanges.Mark();
        gameObject.ComponentsSettled = false;
        if (component is ScriptBehaviour script)
        {
            script.Hooks = HookDetector.For(script.GetType());
            EngineWorld.Require($"add component '{script.GetType().Name}'").Behaviours.Register(script);
        }
        // On an inactive object, or a clone still being built, the component only joins the list;
        // NotifyActivity wakes it when RefreshActive later turns the object active.
        if (!gameObject.Building && gameObject.activeInHierarchy)
        {
            Wake(component);
            if (component is Behaviour behaviour)
            {
                Refresh(behaviour);
            }
        }
    }

    public static void Wake(Component component)
    {
        // Awake runs at most once per component. The flag is set before the call and stays set
        // when the call throws, so a failed awake is not retried.
        if (component.Awoken || component.Destroying)
        {
            return;
        }
        component.Awoken = true;
        try
        {
            component.InvokeAwake();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Brings a behaviour's live state in line with its flags, calling enable or disable on a change.</summary>
    public static void Refresh(Behaviour behaviour)
    {
        var gameObject = behaviour.gameObject;
        var want = behaviour.enabled && gameObject.activeInHierarchy && !behaviour.Destroying && !gameObject.Destroying;
        if (want && !behaviour.Awoken)
        {
            Wake(behaviour);
            // Awake may have disabled the behaviour, deactivated the object or begun destroying
            // either, so the answer from before the call can be out of date.
            want = behaviour.enabled && gameObject.activeInHierarchy && !behaviour.Destroying && !gameObject.Destroying;
        }
        // This also covers nesting: if awake caused an inner Refresh that already enabled the
        // behaviour, both sides are true here and enable is not called twice.
        if (want == behaviour.IsLive)
        {
            return;
        }
        // Must change before the callback. If enable calls SetActive(false), the inner Refresh
        // then finds IsLive true and want false, and runs the matching disable.
        behaviour.IsLive = want;
        var script = behaviour as ScriptBehaviour;
        if (script is not null)
        {
            var behaviours = EngineWorld.Current?.Behaviours;
            if (want)
            {
                behaviours?.OnLive(script);
            }
            else
            {
                behaviours?.OnNotLive(script);
            }
        }
        try
        {
            if (want)
            {
                behaviour.InvokeEnable();
            }
            else
            {
                behaviour.InvokeDisable();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Recomputes whether an object is active in the hierarchy and carries a change down to its children.</summary>
    public static void RefreshActive(GameObject gameObject)
    {
        var transform = gameObject.transform;
        var parent = transform.parent;
        // A root takes its scene's loaded state as its parent's activity; a detached object has
        // neither parent nor scene and so counts as inactive.
        var parentActive = parent is not null ? parent.gameObject.activeInHierarchy : gameObject.RootScene?.isLoaded ?? false;
        // A tree with nothing to notify is switched by one pass over its cached list instead of a walk.
        if (transform.Children.Count > 0 && gameObject.ComponentsSettled && QuietSubtree.TryGet(gameObject, out var below))
        {
            var now = ActiveUnder(gameObject, parentActive);
            // Descendants depend on this object only through this flag, so an unchanged flag means
            // nothing below can change. Switching activeSelf under an inactive parent ends here.
            if (now == gameObject.activeInHierarchy)
            {
                return;
            }
            gameObject.activeInHierarchy = now;
            // Parents come before their children, so each reads its parent's new flag.
            foreach (var child in below)
            {
                child.activeInHierarchy = ActiveUnder(child, child.transform.parent!.gameObject.activeInHierarchy);
            }
            return;
        }
        RefreshActive(transform, parentActive);
    }

    // Walks transforms rather than objects: the next child is then one load fewer away.
    private static void RefreshActive(Transform node, bool parentActive)
    {
        var gameObject = node.gameObject;
        var now = ActiveUnder(gameObject, parentActive);
        if (now == gameObject.activeInHierarchy)
        {
            return;
        }
        gameObject.activeInHierarchy = now;
        if (!gameObject.ComponentsSettled)
        {
            NotifyActivity(gameObject, now);
            // A callback may have swapped the transform.
            node = gameObject.transform;
        }
        // A callback may have changed this object's state again; children follow what it is now.
        var children = node.Children;
        // The count is read on each turn because a callback further down may add or remove
        // children during the loop.
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childObject = child.gameObject;
            if (childObject.ComponentsSettled && child.Children.Count == 0)
            {
                // A leaf with nothing to tell: only its flag changes.
                childObject.activeInHierarchy = ActiveUnder(childObject, gameObject.activeInHierarchy);
            }
            else
            {
                RefreshActive(child, gameObject.activeInHierarchy);
            }
        }
    }

    /// <summary>
    /// Building and Destroying override the other flags: a half-built clone cannot become active
    /// before EndBuilding, and a tree being destroyed cannot be switched back on by a callback.
    /// </summary>
    private static bool ActiveUnder(GameObject gameObject, bool parentActive) =>
        gameObject.activeSelf && parentActive && !gameObject.Building && !gameObject.Destroying;

    /// <summary>Wakes, enables or disables the components of an object whose activity changed.</summary>
    private static void NotifyActivity(GameObject gameObject, bool now)
    {
        var settled = true;
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (now)
            {
                // An earlier component's callback may have deactivated the object. The nested call
                // has then dealt with the components and set ComponentsSettled, so this outdated
                // pass must stop without overwriting it.
                if (!gameObject.activeInHierarchy)
                {
                    return;
                }
                Wake(component);
            }
            if (component is Behaviour behaviour)
            {
                // A behaviour has to hear of each later change, so its object stays unsettled. An
                // object with just a transform settles once that transform is awake.
                settled = false;
                if (!component.IsDestroyed)
                {
                    Refresh(behaviour);
                }
            }
            if (!now && component is ScriptBehaviour script)
            {
                // Routines end with the object's activity, even for a script that was already
                // disabled and for which Refresh returns early.
                script.StopAllRoutines();
            }
            settled &= component.Awoken;
        }
        gameObject.ComponentsSettled = settled;
    }

    /// <summary>
    /// The whole tree is marked first, so Refresh wants every behaviour off and a nested destroy of
    /// any object in it returns at once. For parent P and child C the callbacks run as disable P,
    /// disable C, destroy P, destroy C. Detaching comes after them, so callbacks still find the
    /// tree in its place.
    /// </summary>
    public static void DestroyGameObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.Destroying)
        {
            return;
        }
        MarkDestroying(gameObject);
        DisableTree(gameObject);
        NotifyDestroyTree(gameObject);
        var transform = gameObject.transform;
        if (transform.parent is not null)
        {
            transform.DetachFromParent();
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
            gameObject.RootScene = null;
        }
        FinishTree(gameObject, EngineWorld.Current);
    }

    public static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed || component.Destroying)
        {
            return;
        }
        var gameObject = component.gameObject;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // object with its children.
        if (ReferenceEquals(gameObject.transform, component) && !gameObject.IsDestroyed)
        {
            DestroyGameObject(gameObject);
            return;
        }
        // Makes Refresh want the behaviour off, which runs disable if it was live, and turns a
        // repeated destroy from a callback into a no-op.
        component.Destroying = true;
        if (component is Behaviour behaviour)
        {
            Refresh(behaviour);
        }
        if (component is ScriptBehaviour script)
        {
            script.StopAllRoutines();
        }
        // A component that never woke gets no destroy callback.
        if (component.Awoken)
        {
            NotifyDestroy(component);
        }
        gameObject.components.Remove(component);
        gameObject.transform.parent?.ChildTouched();
        SceneChanges.Mark();
        Finish(component, EngineWorld.Current);
    }

    /// <summary>Swaps an object's plain transform for a rectangle transform that takes over its place and values.</summary>
    public static RectTransform ReplaceWithRectTransform(GameObject gameObject)
    {
        var old = gameObject.transform;
        var replacement = new RectTransform();
        replacement.Bind(gameObject, 0);
        replacement.TakeOver(old);
        gameObject.components[0] = replacement;
        // The replacement has not been woken, so the object must not pass for settled; the next
        // activation then reaches it through NotifyActivity.
        gameObject.ComponentsSettled = false;
        gameObject.ReplaceTransform(replacement);
        // The old transform is marked directly, without NotifyDestroy, because the object itself
        // lives on.
        old.MarkDestroyed();
        return replacement;
    }

    private static void MarkDestroying(GameObject gameObject)
    {
        gameObject.Destroying = true;
        var transform = gameObject.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            MarkDestroying(transform.GetChild(i).gameObject);
        }
    }

    /// <summary>
    /// Relies on MarkDestroying having run: Refresh then calls disable on live behaviours and
    /// returns early for the rest. Parents go before children.
    /// </summary>
    private static void DisableTree(GameObject gameObject)
    {
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                Refresh(behaviour);
            }
            if (components[i] is ScriptBehaviour script)
            {
                script.StopAllRoutines();
            }
        }
        var transform = gameObject.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            DisableTree(transform.GetChild(i).gameObject);
        }
    }

    private static void NotifyDestroyTree(GameObject gameObject)
    {
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // A component already being destroyed by DestroyComponent is passed over, so its
            // destroy callback does not run twice. Unwoken ones are still marked below, which
            // makes Wake refuse them from then on.
            if (component.Awoken && !component.Destroying)
            {
                component.Destroying = true;
                NotifyDestroy(component);
            }
            component.Destroying = true;
        }
        var transform = gameObject.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            NotifyDestroyTree(transform.GetChild(i).gameObject);
        }
    }

    private static void NotifyDestroy(Component component)
    {
        try
        {
            component.InvokeDestroy();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>
    /// Runs after all destroy callbacks. Children are finished before their parent, so each
    /// transform is read before it is marked destroyed.
    /// </summary>
    private static void FinishTree(GameObject gameObject, EngineWorld? world)
    {
        var transform = gameObject.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            FinishTree(transform.GetChild(i).gameObject, world);
        }
        foreach (var component in gameObject.components)
        {
            Finish(component, world);
        }
        gameObject.activeInHierarchy = false;
        gameObject.MarkDestroyed();
    }

    /// <summary>
    /// Clears the remaining state without callbacks. With no current world there is no behaviour
    /// list to leave, but the component is still marked destroyed.
    /// </summary>
    private static void Finish(Component component, EngineWorld? world)
    {
        if (component is ScriptBehaviour script)
        {
            world?.Behaviours.Forget(script);
        }
        if (component is Behaviour behaviour)
        {
            behaviour.IsLive = false;
        }
        component.MarkDestroyed();
    }
}
