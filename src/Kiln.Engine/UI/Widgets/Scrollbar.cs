/*
 * Turns pointer presses and drags into a value from 0 to 1 and mirrors that value in the handle's
 * anchors. Pointer handlers lead to UpdateDrag, which assigns value; that runs Set, which clamps,
 * redraws and then notifies. Direction and size changes skip Set and only redraw. The raw position
 * is kept apart from the stepped one that value returns, and both drawing and notification use the
 * stepped one.
 */
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// A handle that covers <see cref="size"/> of its track at position <see cref="value"/> (0 to 1), dragged or moved by
/// a press on the track; raises <see cref="onValueChanged"/>. Scroll views drive theirs.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Unrounded position, clamped to 0 to 1 by Set; the value getter applies the steps on reading.
    /// </summary>
    private float current;
    private float sizeValue = 0.2f;
    private int steps;
    private SliderDirection directionValue;
    /// <summary>
    /// Distance along the axis from the handle's centre to the pointer, in local units, so a
    /// grabbed handle does not jump to centre itself on the pointer.
    /// </summary>
    private float grabOffset;

    public UICallback<float> onValueChanged { get; } = new();

    public RectTransform? handleRect { get; set; }

    public SliderDirection direction
    {
        get => directionValue;
        set
        {
            directionValue = value;
            UpdateVisuals();
        }
    }

    public float value
    {
        // Snaps to evenly spaced positions with both ends included: with 5 steps, 0.6 * 4 = 2.4
        // rounds to 2 and gives 0.5. The test for more than one step also keeps the divisor from
        // being zero.
        get => steps > 1 ? MathF.Round(current * (steps - 1)) / (steps - 1) : current;
        set => Set(value, true);
    }

    /// <summary>The handle's share of the track, 0 to 1.</summary>
    public float size
    {
        get => sizeValue;
        set
        {
            sizeValue = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>Positions the value can take (0 or 1: any).</summary>
    public int numberOfSteps
    {
        get => steps;
        set
        {
            steps = Math.Max(0, value);
            Set(current, true);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        if (handleRect is { } handle && !RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.position, eventData.enterEventCamera))
        {
            // A press beside the handle clears any offset left from an earlier drag, so the handle
            // centres on the pointer. A press on the handle leaves the value alone.
            grabOffset = 0f;
            UpdateDrag(eventData);
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        grabOffset = 0f;
        if (MayDrag(eventData) && handleRect is { } handle
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, eventData.pressEventCamera, out var local))
        {
            // Measured from the rectangle's centre, not its pivot, because UpdateDrag places the
            // handle by its centre.
            grabOffset = SliderGeometry.Get(local - handle.rect.center, SliderGeometry.Axis(directionValue));
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == InputButton.Left;

    // The value that centres the handle on the pointer (less the grab offset).
    private void UpdateDrag(PointerEventData eventData)
    {
        if (handleRect?.parent is not RectTransform track)
        {
            return;
        }
        var axis = SliderGeometry.Axis(directionValue);
        if (!SliderGeometry.NormalizedPoint(track, eventData.position, eventData.pressEventCamera, axis, grabOffset, out var point))
        {
            return;
        }
        // The handle's centre can only travel over the part of the track the handle does not
        // cover. With size 0.2 and point 0.5, the near edge is at 0.4 and the free part is 0.8, so
        // n is 0.5. A handle that fills the track has no free part, and n becomes 0 instead of a
        // division by zero.
        var free = 1f - sizeValue;
        var start = point - (sizeValue / 2f);
        var n = free <= 0f ? 0f : Mathf.Clamp01(start / free);
        value = SliderGeometry.Reversed(directionValue) ? 1f - n : n;
    }

    private void Set(float input, bool sendCallback)
    {
        // Read before current changes. Comparing stepped values means a drag within one step moves
        // current but raises no event.
        var previous = value;
        current = Mathf.Clamp01(input);
        UpdateVisuals();
        if (sendCallback && previous != value)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (handleRect is not { } handle)
        {
            return;
        }
        var axis = SliderGeometry.Axis(directionValue);
        // The near edge's offset from the starting end. Value 0.25 with size 0.2 gives 0.2, so the
        // anchors span 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        var movement = value * (1f - sizeValue);
        if (SliderGeometry.Reversed(directionValue))
        {
            SliderGeometry.SetAnchors(handle, axis, 1f - movement - sizeValue, 1f - movement);
        }
        else
        {
            SliderGeometry.SetAnchors(handle, axis, movement, movement + sizeValue);
        }
        // Stretches the handle over the full width of the track on the other axis.
        SliderGeometry.SetAnchors(handle, 1 - axis, 0f, 1f);
    }
}
