using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Turns the platform's pointer and keyboard input into events on UI objects, once per frame at the input stage:
/// the pointer is hit-tested through every enabled hit-test component (topmost first) and enter, exit, down, up,
/// click, begin drag, drag, end drag, drop and scroll go to the objects found. It keeps the selected object, which
/// gets an update event every frame. The last enabled event system is <see cref="current"/>.
/// </summary>
public sealed partial class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> Systems = [];
    private static readonly Comparison<RaycastResult> RaycastOrder = CompareHits;
    private readonly Action process;
    private GameObject? selected;
    private bool selecting;
    private BaseEventData? baseData;

    public EventSystem()
    {
        process = Process;
    }

    /// <summary>The event system that handles input now: the last one enabled.</summary>
    public static EventSystem? current => Systems.Count > 0 ? Systems[^1] : null;

    public GameObject? currentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Pixels the pointer moves, button held, before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public bool alreadySelecting => selecting;

    /// <summary>Makes <paramref name="target"/> the selected object: the old one gets a deselect event, the new one a select event.</summary>
    public void SetSelectedGameObject(GameObject? target, BaseEventData? eventData = null)
    {
        if (selecting || ReferenceEquals(target, currentSelectedGameObject))
        {
            return;
        }
        selecting = true;
        try
        {
            eventData ??= BaseData();
            ExecuteEvents.Execute(currentSelectedGameObject, eventData, ExecuteEvents.DeselectHandler);
            selected = target;
            ExecuteEvents.Execute(target, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with everything under the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var modules = BaseRaycaster.all;
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i].IsActive())
            {
                modules[i].Raycast(eventData, results);
            }
        }
        results.Sort(RaycastOrder);
    }

    /// <summary>True when the mouse pointer is over an object that takes pointer events.</summary>
    public bool IsPointerOverGameObject() => PointerData(0).pointerEnter is not null;

    protected override void OnEnable()
    {
        Systems.Add(this);
        FrameLoop.Input.Add(process);
    }

    protected override void OnDisable()
    {
        Systems.Remove(this);
        FrameLoop.Input.Remove(process);
        ReleasePointer();
    }

    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }

    private void Process()
    {
        if (!ReferenceEquals(current, this) || !isActiveAndEnabled)
        {
            return;
        }
        ProcessPointer();
        var target = currentSelectedGameObject;
        if (target is not null)
        {
            ExecuteEvents.Execute(target, BaseData(), ExecuteEvents.UpdateSelectedHandler);
            if (Platform.Input.GetKeyDown(Platform.KeyCode.Return) && ReferenceEquals(target, currentSelectedGameObject))
            {
                ExecuteEvents.Execute(target, BaseData(), ExecuteEvents.SubmitHandler);
            }
        }
    }

    // Cameras of higher depth are above, overlays above all; then higher sorting orders, then later drawn, then nearer.
    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module))
        {
            var depthA = a.Module?.eventCamera?.depth ?? float.MaxValue;
            var depthB = b.Module?.eventCamera?.depth ?? float.MaxValue;
            if (depthA != depthB)
            {
                return depthB.CompareTo(depthA);
            }
            var priority = (b.Module?.sortOrderPriority ?? 0).CompareTo(a.Module?.sortOrderPriority ?? 0);
            if (priority != 0)
            {
                return priority;
            }
        }
        if (a.SortingOrder != b.SortingOrder)
        {
            return b.SortingOrder.CompareTo(a.SortingOrder);
        }
        if (ReferenceEquals(a.Module, b.Module) && a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }
        if (a.Distance != b.Distance)
        {
            return a.Distance.CompareTo(b.Distance);
        }
        return a.Index.CompareTo(b.Index);
    }
}
