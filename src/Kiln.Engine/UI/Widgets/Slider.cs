/*
 * Maps a pointer position to a number between two bounds and mirrors it in the anchors of the fill
 * and handle rectangles. A press or drag goes through UpdateDrag to normalizedValue, then to value
 * and Set, where clamping, rounding, redrawing and notification happen. Changing a bound or the
 * rounding runs the stored number through Set again, so it keeps to the new rules. UpdateVisuals
 * reads normalizedValue back, so the drawing follows the rounded number and not the raw pointer.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// A value in a range, set by pressing or dragging along the slider: the fill rectangle covers the part up to the
/// value and the handle sits at it. Raises <see cref="onValueChanged"/> on each change.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minimum;
    private float maximum = 1f;
    private bool whole;
    private float current;
    private SliderDirection directionValue;
    /// <summary>
    /// Distance along the axis from the handle's centre to the pressed point; it stays in force for
    /// the drag that follows.
    /// </summary>
    private float handleOffset;

    public UICallback<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get; set; }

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

    public float minValue
    {
        get => minimum;
        set
        {
            minimum = value;
            // Clamps the stored number again and notifies if it moved. Bounds take effect one at a
            // time: with range 0 to 1 and value 0.5, setting the minimum to 10 first moves the
            // value to 1.
            Set(current, true);
        }
    }

    public float maxValue
    {
        get => maximum;
        set
        {
            maximum = value;
            Set(current, true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            // Turning this on rounds the stored number at once, so 2.6 becomes 3 and raises the
            // event. Turning it off does not bring the fraction back.
            Set(current, true);
        }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    [NotInDocument]
    public float normalizedValue
    {
        // An empty range has no fraction, so it counts as 0. In a range of 10 to 20, the value 15
        // gives 0.5.
        get => Mathf.Approximately(minimum, maximum) ? 0f : Mathf.InverseLerp(minimum, maximum, value);
        // Here value is the incoming fraction and this.value the slider's number: 0.25 in a range
        // of 10 to 20 assigns 12.5.
        set => this.value = Mathf.Lerp(minimum, maximum, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        handleOffset = 0f;
        var axis = SliderGeometry.Axis(directionValue);
        if (handleRect is { } handle && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.position, eventData.enterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, eventData.pressEventCamera, out var local))
        {
            // Grabbing the handle records where it was held and leaves the value unchanged; a
            // press elsewhere falls through and jumps to the pointer.
            handleOffset = SliderGeometry.Get(local - handle.rect.center, axis);
            return;
        }
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData, eventData.pressEventCamera);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == InputButton.Left;

    private void UpdateDrag(PointerEventData eventData, ICanvasCamera? camera)
    {
        // The fraction is measured along the rectangle that the handle's anchors refer to, else
        // the fill's parent, else the slider itself.
        var container = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? (RectTransform)transform;
        var axis = SliderGeometry.Axis(directionValue);
        if (SliderGeometry.NormalizedPoint(container, eventData.position, camera, axis, handleOffset, out var point))
        {
            normalizedValue = SliderGeometry.Reversed(directionValue) ? 1f - point : point;
        }
    }

    private void Set(float input, bool sendCallback)
    {
        // Ordering the bounds keeps the clamp valid when the minimum is above the maximum.
        var clamped = Mathf.Clamp(input, MathF.Min(minimum, maximum), MathF.Max(minimum, maximum));
        if (whole)
        {
            // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
            clamped = MathF.Round(clamped);
        }
        if (current == clamped)
        {
            // The number is the same, but a changed bound can still shift its fraction, so the
            // rectangles are redrawn without an event.
            UpdateVisuals();
            return;
        }
        // Stored and drawn before the event, so a listener that reads value sees the new number.
        current = clamped;
        UpdateVisuals();
        if (sendCallback)
        {
            onValueChanged.Invoke(clamped);
        }
    }

    private void UpdateVisuals()
    {
        var axis = SliderGeometry.Axis(directionValue);
        var reversed = SliderGeometry.Reversed(directionValue);
        var n = normalizedValue;
        if (fillRect is { } fill)
        {
            fill.anchorMin = SliderGeometry.With(Vector2.Zero, 1 - axis, 0f);
            fill.anchorMax = SliderGeometry.With(Vector2.One, 1 - axis, 1f);
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            SliderGeometry.SetAnchors(fill, axis, reversed ? 1f - n : 0f, reversed ? 1f : n);
        }
        if (handleRect is { } handle)
        {
            var position = reversed ? 1f - n : n;
            handle.anchorMin = SliderGeometry.With(Vector2.Zero, 1 - axis, 0f);
            handle.anchorMax = SliderGeometry.With(Vector2.One, 1 - axis, 1f);
            // Equal anchors pin the handle to one point on this axis, so its own size sets its
            // length there.
            SliderGeometry.SetAnchors(handle, axis, position, position);
        }
    }
}
