/*
 * Lets scripts react to pointer and drag events through plain callback fields. Each handler
 * follows the same order: the base trigger runs its entries, the event's position is stored, then
 * the matching callback is invoked. Callbacks take no arguments, so they read point and delta from
 * the listener instead. Get and its two variants attach the listener on demand, and OnDestroy
 * drops the callbacks and the trigger entries.
 */
using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>
/// Turns the pointer events on its object into script callbacks, after the event trigger's own entries, and
/// keeps the last event's screen position and the last drag step's movement.
/// </summary>
[LuaClass]
public class UIListener : EventTrigger
{
    /// <summary>
    /// Unassigned callbacks are skipped. Plain assignment replaces whatever another user of the
    /// same listener had set, while += adds to it.
    /// </summary>
    public Action? onDown;
    public Action? onUp;
    public Action? onClick;
    public Action? onBeginDrag;
    public Action? onDrag;
    public Action? onEndDrag;
    public Action? onDrop;
    public Vector2 point;
    /// <summary>
    /// Written by OnDrag alone, so after a drag it keeps the last step's movement until the next
    /// drag event.
    /// </summary>
    public Vector2 delta;

    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static UIListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // An existing listener is reused, so callers asking for the same object share one set of
        // callbacks.
        return go.GetComponent<UIListener>() ?? go.AddComponent<UIListener>();
    }

    public static UIListener GetByT(Transform transform) => Get(transform.gameObject);

    public static UIListener GetByC(Component component) => Get(component.gameObject);

    [LuaHidden]
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        point = eventData.position;
        onDown?.Invoke();
    }

    [LuaHidden]
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        point = eventData.position;
        onUp?.Invoke();
    }

    [LuaHidden]
    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        point = eventData.position;
        onClick?.Invoke();
    }

    [LuaHidden]
    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        point = eventData.position;
        onBeginDrag?.Invoke();
    }

    [LuaHidden]
    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        // Position and movement are stored before the callback runs, so onDrag sees the values of
        // this step and not the previous one.
        point = eventData.position;
        delta = eventData.delta;
        onDrag?.Invoke();
    }

    [LuaHidden]
    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        point = eventData.position;
        onEndDrag?.Invoke();
    }

    [LuaHidden]
    public override void OnDrop(PointerEventData eventData)
    {
        base.OnDrop(eventData);
        point = eventData.position;
        onDrop?.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Clearing the fields releases the script functions they hold.
        onDown = onUp = onClick = onBeginDrag = onDrag = onEndDrag = onDrop = null;
        triggers.Clear();
    }
}
