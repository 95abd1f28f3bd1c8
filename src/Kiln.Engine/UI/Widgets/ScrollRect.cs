/*
 * Moves a content rectangle relative to a view rectangle in answer to drags, the wheel, scrollbars
 * and code. The pointer handlers place the content at once, while LateUpdate does what depends on
 * time: spring-back, inertia, sampling the drag velocity and reporting changes. Both work from
 * cached boxes of the view and the content, held in the view's local space; UpdateBounds must
 * refresh them after a move and before CalculateOffset turns them into a correction. Scrollbars
 * and the normalised properties move the content through SetNormalizedPosition, and LateUpdate
 * writes the resulting position back to the bars without notifying.
 */
using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> when dragged or scrolled,
/// horizontally and/or vertically, clamped or elastic at the edges, and keeps moving with inertia after a drag.
/// The normalised position is 0 at the left and bottom, 1 at the right and top. Raises <see cref="onValueChanged"/>
/// when the content moved or changed size.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Scratch space shared by all scroll views: UpdateBounds fills and reads it within one call,
    /// so nothing may be kept here between calls.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 velocityValue;
    private bool dragging;
    private Vector2 viewMin;
    private Vector2 viewMax;
    private Vector2 contentMin;
    private Vector2 contentMax;
    /// <summary>
    /// NaN marks that no frame has been recorded since enabling. It differs from every position, so
    /// the next LateUpdate refreshes the scrollbars, but the NaN checks there hold back the
    /// velocity sample and the change event.
    /// </summary>
    private Vector2 previousPosition = new(float.NaN);
    private Vector2 previousContentMin;
    private Vector2 previousContentMax;
    private Scrollbar? horizontalBar;
    private Scrollbar? verticalBar;
    /// <summary>
    /// Kept in fields so that SetBar removes the very delegate it added earlier.
    /// </summary>
    private readonly Action<float> horizontalBarChanged;
    private readonly Action<float> verticalBarChanged;

    public ScrollRect()
    {
        horizontalBarChanged = v => SetNormalizedPosition(v, 0);
        verticalBarChanged = v => SetNormalizedPosition(v, 1);
    }

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when none.</summary>
    public RectTransform? viewport { get; set; }

    /// <summary>
    /// Switching an axis off holds it still for drags, the wheel and inertia, but the normalised
    /// setters and scrollbars can still move it.
    /// </summary>
    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>
    /// Without inertia the speed is dropped in the next undragged LateUpdate; an elastic overshoot
    /// still springs back.
    /// </summary>
    public bool inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Units moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    public UICallback<Vector2> onValueChanged { get; } = new();

    /// <summary>
    /// Units per second. A value set here carries the content from the next LateUpdate while no
    /// drag is running; during a drag with inertia it is blended with the measured speed.
    /// </summary>
    [NotInDocument]
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set => SetBar(ref horizontalBar, value, horizontalBarChanged);
    }

    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set => SetBar(ref verticalBar, value, verticalBarChanged);
    }

    [NotInDocument]
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    [NotInDocument]
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    [NotInDocument]
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private RectTransform viewRect => viewport ?? RequireRectTransform();

    public void StopMovement() => velocityValue = Vector2.Zero;

    /// <summary>
    /// A press halts content that is still gliding, even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left)
        {
            velocityValue = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || content is null)
        {
            return;
        }
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStart);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != InputButton.Left || !IsActive() || content is null)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var cursor))
        {
            return;
        }
        UpdateBounds();
        // Measured from where the drag began rather than from the last event, so the content
        // returns to the same spot under the pointer after being held back at an edge.
        var position = contentStart + (cursor - pointerStart);
        // The cached bounds describe the content where it is now, so the offset is asked for the
        // move from there to the wanted position. Adding the result puts the content exactly at
        // the edge.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                // The offset points back into the view, so subtracting a damped share of it lets
                // the content overshoot in the direction of the drag.
                position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left)
        {
            dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // With Y negated, a positive wheel Y lowers the content and so raises the vertical
        // normalised position.
        delta.Y = -delta.Y;
        // A view that scrolls along one axis also obeys the other wheel axis when that one is
        // stronger: a raw delta of (3, 1) is (3, -1) after the flip, and a vertical-only view then
        // moves by 3 in Y.
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }
        if (eventData.IsScrolling())
        {
            // Ending the drag makes later OnDrag calls return early; otherwise they would place
            // the content from contentStart and undo the wheel's movement.
            dragging = false;
        }
        var position = content.anchoredPosition + (delta * scrollSensitivity);
        // Elastic content may be scrolled past the edge here, and LateUpdate brings it back.
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable() => previousPosition = new Vector2(float.NaN);

    protected override void OnDisable() => velocityValue = Vector2.Zero;

    protected override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }
        UpdateBounds();
        // Unscaled time keeps the motion independent of the game's time scale.
        var deltaTime = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && deltaTime > 0f && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var along = axis == 0 ? position.X : position.Y;
                var overshoot = axis == 0 ? offset.X : offset.Y;
                var speed = axis == 0 ? velocityValue.X : velocityValue.Y;
                if (movementType == MovementType.Elastic && overshoot != 0f)
                {
                    // Speed is passed by reference, so a glide that crosses the edge flows into
                    // the spring without a jump and is kept for the next frame.
                    along = Mathf.SmoothDamp(along, along + overshoot, ref speed, elasticity, float.PositiveInfinity, deltaTime);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate. At 0.135, a speed of 1000 falls to about 967 after 1/60 s and to 135
                    // after a full second.
                    speed *= MathF.Pow(decelerationRate, deltaTime);
                    // Exponential decay never reaches zero by itself, so slow movement is cut off
                    // to let the content come to rest.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                    along += speed * deltaTime;
                }
                else
                {
                    speed = 0f;
                }
                position = SliderGeometry.With(position, axis, along);
                velocityValue = SliderGeometry.With(velocityValue, axis, speed);
            }
            if (movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - content.anchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        // Follows the content's speed during a drag so that release can continue it. At 60 frames
        // per second each frame moves a sixth of the way to the new speed, which smooths jitter
        // and lets the speed fade while the pointer is held still.
        if (dragging && inertia && deltaTime > 0f && !float.IsNaN(previousPosition.X))
        {
            var newVelocity = (content.anchoredPosition - previousPosition) / deltaTime;
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, deltaTime * 10f));
        }
        UpdateBounds();
        // Comparing the bounds as well catches content that was resized without its anchored
        // position changing.
        if (content.anchoredPosition != previousPosition || contentMin != previousContentMin || contentMax != previousContentMax)
        {
            UpdateScrollbars(CalculateOffset(Vector2.Zero));
            if (!float.IsNaN(previousPosition.X))
            {
                onValueChanged.Invoke(normalizedPosition);
            }
            previousPosition = content.anchoredPosition;
            previousContentMin = contentMin;
            previousContentMax = contentMax;
        }
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view size. For a pull of 100 in a
    /// view of 200: 100 * 0.55 / 200 = 0.275, 1 - 1 / 1.275 is about 0.216, so the content shows an
    /// overshoot of about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        var currentPosition = content.anchoredPosition;
        if (!horizontal)
        {
            position.X = currentPosition.X;
        }
        if (!vertical)
        {
            position.Y = currentPosition.Y;
        }
        if (position != currentPosition)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    // The viewport's rectangle and the content's in the viewport's space; content smaller than the view counts as view-sized around its pivot.
    private void UpdateBounds()
    {
        var view = viewRect.rect;
        viewMin = view.min;
        viewMax = view.max;
        if (content is null)
        {
            contentMin = contentMax = Vector2.Zero;
            return;
        }
        content.GetWorldCorners(Corners);
        // Taking the smallest and largest of the four transformed corners gives an upright box
        // even when the content is rotated against the view.
        var toView = viewRect.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in Corners)
        {
            var local = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        var size = max - min;
        var viewSize = viewMax - viewMin;
        var pivot = content.pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = SliderGeometry.Get(viewSize, axis) - SliderGeometry.Get(size, axis);
            // Padding small content to the view size lets the edge checks treat it like large
            // content. With a view of 200, content of 120 and a pivot of 0.5, the excess of 80 is
            // split 40 and 40; with a pivot of 1 all 80 goes below the minimum, so the content
            // rests against the right or top edge.
            if (excess > 0f)
            {
                var shift = excess * SliderGeometry.Get(pivot, axis);
                min = SliderGeometry.With(min, axis, SliderGeometry.Get(min, axis) - shift);
                max = SliderGeometry.With(max, axis, SliderGeometry.Get(max, axis) + excess - shift);
            }
        }
        contentMin = min;
        contentMax = max;
    }

    // How far the content must move (after moving by delta) to stay inside the view; none when unrestricted.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }
        for (var axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 && !horizontal) || (axis == 1 && !vertical))
            {
                continue;
            }
            var min = SliderGeometry.Get(contentMin, axis) + SliderGeometry.Get(delta, axis);
            var max = SliderGeometry.Get(contentMax, axis) + SliderGeometry.Get(delta, axis);
            var minOffset = SliderGeometry.Get(viewMin, axis) - min;
            var maxOffset = SliderGeometry.Get(viewMax, axis) - max;
            // A negative value means a gap at the left or bottom: view 0 to 200 with content 30 to
            // 530 gives -30. Content from -350 to 150 leaves a gap at the other end and gives 50.
            // The content box is at least view-sized, so both gaps cannot occur together, and the
            // small tolerance ignores rounding noise.
            if (minOffset < -0.001f)
            {
                offset = SliderGeometry.With(offset, axis, minOffset);
            }
            else if (maxOffset > 0.001f)
            {
                offset = SliderGeometry.With(offset, axis, maxOffset);
            }
        }
        return offset;
    }

    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = SliderGeometry.Get(contentMax - contentMin, axis);
        var viewSize = SliderGeometry.Get(viewMax - viewMin, axis);
        var viewStart = SliderGeometry.Get(viewMin, axis);
        var contentStartValue = SliderGeometry.Get(contentMin, axis);
        // Nothing is hidden, so there is no range to divide by and the result is one end or the
        // other.
        if (contentSize <= viewSize)
        {
            return viewStart > contentStartValue ? 1f : 0f;
        }
        // The hidden length before the view's start over the total hidden length: content of 800
        // starting at -150 in a view of 200 starting at 0 gives 150 / 600 = 0.25. An overshoot
        // gives values below 0 or above 1.
        return (viewStart - contentStartValue) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
        {
            return;
        }
        UpdateBounds();
        var hidden = SliderGeometry.Get(contentMax - contentMin, axis) - SliderGeometry.Get(viewMax - viewMin, axis);
        // Inverse of NormalizedPosition: 0.25 with 600 hidden puts the content's minimum 150
        // before the view's. The value is not clamped, so one outside 0 to 1 places the content
        // past an edge.
        var targetMin = SliderGeometry.Get(viewMin, axis) - (value * hidden);
        var shift = targetMin - SliderGeometry.Get(contentMin, axis);
        if (MathF.Abs(shift) > 0.01f)
        {
            var position = content.anchoredPosition;
            content.anchoredPosition = SliderGeometry.With(position, axis, SliderGeometry.Get(position, axis) + shift);
            // Stops leftover inertia on this axis from carrying the content away from the
            // requested position; the other axis keeps its speed.
            velocityValue = SliderGeometry.With(velocityValue, axis, 0f);
            UpdateBounds();
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var contentSize = contentMax - contentMin;
        var viewSize = viewMax - viewMin;
        if (horizontalBar is not null)
        {
            // The handle shrinks while the content is past an edge: a view of 200 over content of
            // 800 gives 0.25, and an overshoot of 40 gives 160 / 800 = 0.2.
            horizontalBar.size = contentSize.X > 0f ? Mathf.Clamp01((viewSize.X - MathF.Abs(offset.X)) / contentSize.X) : 1f;
            // A notifying write would call back into SetNormalizedPosition, which moves the
            // content and clears its speed.
            horizontalBar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalBar is not null)
        {
            verticalBar.size = contentSize.Y > 0f ? Mathf.Clamp01((viewSize.Y - MathF.Abs(offset.Y)) / contentSize.Y) : 1f;
            verticalBar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    private static void SetBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        // Removing before adding leaves a single registration when the same bar is assigned again;
        // null detaches the current bar.
        field?.onValueChanged.RemoveListener(listener);
        field = value;
        value?.onValueChanged.AddListener(listener);
    }
}
