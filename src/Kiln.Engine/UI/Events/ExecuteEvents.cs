using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

/// <summary>
/// Sends events to objects: <see cref="Execute{T}"/> to the live handlers on one object, <see cref="ExecuteHierarchy{T}"/>
/// to the first object upwards that has one. Code can send events through these without real input.
/// </summary>
public static class ExecuteEvents
{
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
        var handlers = target.GetComponents<T>();
        var handled = false;
        foreach (var handler in handlers)
        {
            if (handler is Behaviour { isActiveAndEnabled: false })
            {
                continue;
            }
            handled = true;
            try
            {
                functor(handler, eventData);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
        return handled;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>; that object, or none.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        return handler is not null && Execute(handler, eventData, functor) ? handler : null;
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
}
