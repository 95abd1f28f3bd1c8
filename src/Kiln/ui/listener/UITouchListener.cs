/*
 * Passes pointer presses, releases and clicks on its object to script callbacks, implementing the
 * handler interfaces directly. Each handler stores the event's position before invoking its
 * callback, which takes no arguments and reads point instead. Get attaches the listener when
 * needed, and OnDestroy drops the callbacks.
 */
using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>Pointer down, up and click on its object as script callbacks, with the last event's screen position.</summary>
[LuaClass]
public class UITouchListener : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action? onDown;
    public Action? onUp;
    public Action? onClick;
    /// <summary>
    /// Overwritten by each of the three events and kept between them, so after a click it holds the
    /// click's position.
    /// </summary>
    public Vector2 point;

    /// <summary>For the scripts; the listener never writes it.</summary>
    public Vector2 delta;

    public static UITouchListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // Returns the listener already present, so callers for one object share its callback
        // fields.
        return go.GetComponent<UITouchListener>() ?? go.AddComponent<UITouchListener>();
    }

    public static UITouchListener GetByT(Transform transform) => Get(transform.gameObject);

    public static UITouchListener GetByC(Component component) => Get(component.gameObject);

    [LuaHidden]
    public void OnPointerDown(PointerEventData eventData)
    {
        point = eventData.position;
        onDown?.Invoke();
    }

    [LuaHidden]
    public void OnPointerUp(PointerEventData eventData)
    {
        point = eventData.position;
        onUp?.Invoke();
    }

    [LuaHidden]
    public void OnPointerClick(PointerEventData eventData)
    {
        point = eventData.position;
        onClick?.Invoke();
    }

    protected override void OnDestroy() => onDown = onUp = onClick = null;
}
