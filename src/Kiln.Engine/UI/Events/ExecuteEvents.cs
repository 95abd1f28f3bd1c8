using System.Runtime.CompilerServices;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

/// <summary>
/// Sends events to objects: <see cref="Execute{T}"/> to the live handlers on one object, <see cref="ExecuteHierarchy{T}"/>
/// to the first object upwards that has one. Code can send events through these without real input.
/// </summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<List<Component>>? handlerLists;
    [ThreadStatic] private static int handlerDepth;

    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag { get; } =
        (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IDragHandler> DragHandler { get; } = (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IDropHandler> DropHandler { get; } = (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));

    public static EventFunction<IScrollHandler> ScrollHandler { get; } = (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));

    public static EventFunction<ISelectHandler> SelectHandler { get; } = (h, d) => h.OnSelect(d);

    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = (h, d) => h.OnDeselect(d);

    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = (h, d) => h.OnUpdateSelected(d);

    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = (h, d) => h.OnSubmit(d);

    public static T ValidateEventData<T>(BaseEventData data)
        where T : BaseEventData =>
        data as T ?? throw new ArgumentException($"Failed to deliver an event: it needs {typeof(T).Name}, not {data?.GetType().Name ?? "none"}.", nameof(data));

    /// <summary>Calls every live <typeparamref name="T"/> on <paramref name="target"/>; true when there was one. A failing handler is logged.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (target is null || target.IsDestroyed)
        {
            return false;
        }
        // The handlers are taken before the first call, so that a handler adding or removing components does not
        // change this delivery; the lists are reused, one per nesting level of deliveries.
        var handlers = RentList();
        try
        {
            var components = target.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T)
                {
                    handlers.Add(components[i]);
                }
            }
            var handled = false;
            for (var i = 0; i < handlers.Count; i++)
            {
                if (handlers[i] is Behaviour { isActiveAndEnabled: false })
                {
                    continue;
                }
                handled = true;
                try
                {
                    functor(Unsafe.As<T>(handlers[i]), eventData);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
            return handled;
        }
        finally
        {
            ReturnList(handlers);
        }
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>; that object, or none.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        for (var node = root?.transform; node is not null; node = node.parent)
        {
            if (Execute(node.gameObject, eventData, functor))
            {
                return node.gameObject;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="target"/> has a live <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(GameObject? target)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is not Behaviour { isActiveAndEnabled: false })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root)
        where T : class, IEventSystemHandler
    {
        for (var node = root?.transform; node is not null; node = node.parent)
        {
            if (CanHandleEvent<T>(node.gameObject))
            {
                return node.gameObject;
            }
        }
        return null;
    }

    private static List<Component> RentList()
    {
        var lists = handlerLists ??= [];
        if (handlerDepth == lists.Count)
        {
            lists.Add(new List<Component>(4));
        }
        return lists[handlerDepth++];
    }

    private static void ReturnList(List<Component> list)
    {
        list.Clear();
        handlerDepth--;
    }
}
