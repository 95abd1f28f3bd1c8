using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// A pointer event: where the pointer is and how it moved, where and through which camera it was pressed, which
/// button, and the objects it entered, pressed and drags.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public int pointerId { get; set; } = -1;

    public InputButton button { get; set; }

    /// <summary>Screen position in pixels, origin at the lower left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>The object the pointer is over that handles enter and exit.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? pointerPress { get; set; }

    public GameObject? lastPress { get; set; }

    /// <summary>The object under the pointer at the press, whether or not it handles it.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object being dragged.</summary>
    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is in, innermost first.</summary>
    public List<GameObject> hovered { get; } = [];

    /// <summary>Still a click if released now (not after leaving the pressed object by dragging).</summary>
    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }

    public float clickTime { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    /// <summary>The camera of the object the pointer is over.</summary>
    public ICanvasCamera? enterEventCamera => pointerCurrentRaycast.Module?.eventCamera;

    /// <summary>The camera of the press.</summary>
    public ICanvasCamera? pressEventCamera => pointerPressRaycast.Module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"button {button}, position {position}, delta {delta}, press {pressPosition}, enter {pointerEnter?.name}, press object {pointerPress?.name}, drag {pointerDrag?.name}";
}
