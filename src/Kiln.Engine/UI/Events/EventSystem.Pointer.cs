/*
 * Turns the mouse state of a frame into pointer events. ProcessPointer hit-tests once, copies the
 * topmost valid hit to the data of all three buttons, then runs presses and releases, hover, drags
 * and scroll in that order. What a press records in a button's PointerEventData (pressed object,
 * drag object, click eligibility) decides what ProcessDrag and Release send in later frames.
 * Regular hover tracking uses the left button's data alone. ReleasePointer ends drags and hover
 * when the event system is disabled.
 */
using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

public sealed partial class EventSystem
{
    private const float DoubleClickTime = 0.3f;
    private readonly PointerEventData?[] pointers = new PointerEventData?[3];
    private readonly List<RaycastResult> hits = [];
    private Vector2 lastPosition;
    private bool hasLastPosition;

    /// <summary>The pointer data of a mouse button (0 left, 1 right, 2 middle).</summary>
    internal PointerEventData PointerData(int button)
    {
        var data = pointers[button];
        if (data is null)
        {
            // The ids are negative: buttons 0, 1 and 2 get -1, -2 and -3.
            data = new PointerEventData(this) { pointerId = -1 - button, button = (InputButton)button };
            pointers[button] = data;
        }
        return data;
    }

    private void ProcessPointer()
    {
        var mouse = Input.mousePosition;
        var position = new Vector2(mouse.X, mouse.Y);
        // The first frame, and the first after ReleasePointer, has no earlier position, so the
        // delta is zero rather than a jump from the origin.
        var delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;

        var left = PointerData(0);
        left.position = position;
        RaycastAll(left, hits);
        var top = default(RaycastResult);
        foreach (var hit in hits)
        {
            // RaycastAll sorts topmost first, so the first valid hit wins; without one, top keeps
            // its default value.
            if (hit.IsValid)
            {
                top = hit;
                break;
            }
        }
        hits.Clear();
        for (var button = 0; button < pointers.Length; button++)
        {
            var data = PointerData(button);
            data.Reset();
            data.position = position;
            data.delta = delta;
            data.scrollDelta = button == 0 ? Input.mouseScrollDelta : Vector2.Zero;
            data.pointerCurrentRaycast = top;
        }
        var over = top.GameObject;
        for (var button = 0; button < pointers.Length; button++)
        {
            ProcessPress(PointerData(button), over, Input.GetMouseButtonDown(button), Input.GetMouseButtonUp(button));
        }
        HandleEnterAndExit(left, over);
        for (var button = 0; button < pointers.Length; button++)
        {
            if (Input.GetMouseButton(button))
            {
                ProcessDrag(PointerData(button));
            }
        }
        if (left.IsScrolling())
        {
            ExecuteEvents.ExecuteHierarchy(over, left, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessPress(PointerEventData data, GameObject? over, bool pressed, bool released)
    {
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            // A left press away from the selected object deselects it; the pressed object is not
            // selected here. Hover is updated as well, so enter events arrive before the down
            // event.
            if (data.button == InputButton.Left)
            {
                var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
                if (!ReferenceEquals(selectable, currentSelectedGameObject))
                {
                    SetSelectedGameObject(null, data);
                }
                HandleEnterAndExit(data, over);
            }
            // Where nothing handles the down event, the object that would take a click is recorded
            // instead, so that Release can still match it and send the click.
            var pressedObject = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var time = Time.unscaledTime;
            // Time runs from press to press: presses on one object at 1.0, 1.2 and 1.4 s count 1,
            // 2 and 3, and one at 1.8 s starts again at 1. lastPress is compared because Release
            // clears pointerPress.
            if (pressedObject is not null && ReferenceEquals(pressedObject, data.lastPress) && time - data.clickTime < DoubleClickTime)
            {
                data.clickCount++;
            }
            else
            {
                data.clickCount = 1;
            }
            data.clickTime = time;
            data.pointerPress = pressedObject;
            data.lastPress = pressedObject;
            data.rawPointerPress = over;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag is not null)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.InitializePotentialDrag);
            }
        }
        if (released)
        {
            Release(data, over);
        }
    }

    /// <summary>
    /// Sends up, then click or drop, then end drag. The drag state is cleared only after that, so
    /// drop and end drag handlers still find dragging set.
    /// </summary>
    private void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the object recorded at the press to be the click handler found under the
        // pointer now; otherwise an active drag becomes a drop.
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        else if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        data.dragging = false;
        data.pointerDrag = null;
        if (data.button == InputButton.Left && !ReferenceEquals(over, data.pointerEnter))
        {
            // Going through null makes shared parents get exit and enter too, unlike a direct
            // move.
            HandleEnterAndExit(data, null);
            HandleEnterAndExit(data, over);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || (!data.IsPointerMoving() && !data.dragging))
        {
            return;
        }
        if (!data.IsPointerMoving())
        {
            return;
        }
        // Both sides are squared: with a threshold of 10, a move of (6, 8) gives 100 and starts
        // the drag, while (6, 7) gives 85 and does not.
        if (!data.dragging && (!data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
        {
            return;
        }
        // Dragging an object other than the pressed one cancels the press: that one gets its up
        // event early and no click follows. If both are the same object, the press stays.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.PointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.DragHandler);
    }

    // Exit goes to the old object and its parents up to the common ancestor, enter to the new one and its parents up to it.
    private static void HandleEnterAndExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.pointerEnter is null)
        {
            // Loops over a copy because the handlers called here may lead to changes in the list.
            foreach (var hovered in data.hovered.ToArray())
            {
                ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExitHandler);
            }
            data.hovered.Clear();
            if (target is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, target))
        {
            return;
        }
        // Moving from A to its sibling B under Panel makes Panel the common root: A exits, B
        // enters and Panel hears nothing. Without a common root both walks go to the top.
        var common = CommonRoot(data.pointerEnter, target);
        for (var node = data.pointerEnter?.transform; node is not null; node = node.parent)
        {
            if (common is not null && ReferenceEquals(common.transform, node))
            {
                break;
            }
            ExecuteEvents.Execute(node.gameObject, data, ExecuteEvents.PointerExitHandler);
            data.hovered.Remove(node.gameObject);
        }
        data.pointerEnter = target;
        for (var node = target.transform; node is not null && !ReferenceEquals(node.gameObject, common); node = node.parent)
        {
            ExecuteEvents.Execute(node.gameObject, data, ExecuteEvents.PointerEnterHandler);
            data.hovered.Add(node.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        // Finds the nearest shared ancestor, counting each object as its own: for a parent and its
        // child it is the parent.
        for (var x = a.transform; x is not null; x = x.parent)
        {
            for (var y = b.transform; y is not null; y = y.parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x.gameObject;
                }
            }
        }
        return null;
    }

    private void ReleasePointer()
    {
        foreach (var data in pointers)
        {
            if (data is null)
            {
                continue;
            }
            // A drag under way gets its end event while pointerDrag still names the object.
            if (data.dragging && data.pointerDrag is not null)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            data.dragging = false;
            data.pointerDrag = null;
            data.pointerPress = null;
        }
        if (pointers[0] is { } left)
        {
            HandleEnterAndExit(left, null);
        }
        hasLastPosition = false;
    }
}
