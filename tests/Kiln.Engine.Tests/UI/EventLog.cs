/*
 * Records pointer events as text so that tests can compare their order. The handlers pass their
 * event kind to Add, which appends the line and keeps the event data; OnDrag saves the delta
 * first. Tests assign one list to several loggers, so events of different objects form a single
 * sequence.
 */
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>Writes "object:event" to a shared list for every pointer event its object receives.</summary>
internal sealed class EventLog : UIBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    public List<string> Lines { get; set; } = [];

    /// <summary>
    /// Holds a reference, so it shows the state the data has when read, not necessarily the state
    /// at delivery.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    /// <summary>
    /// A value copy taken at each drag, so events that follow the last drag leave it unchanged.
    /// </summary>
    public System.Numerics.Vector2 LastDragDelta { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Add("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add("click", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Add("potential", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Add("begin", eventData);

    public void OnDrag(PointerEventData eventData)
    {
        LastDragDelta = eventData.delta;
        Add("drag", eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => Add("end", eventData);

    public void OnDrop(PointerEventData eventData) => Add("drop", eventData);

    public void OnScroll(PointerEventData eventData) => Add("scroll", eventData);

    private void Add(string kind, PointerEventData eventData)
    {
        Lines.Add($"{name}:{kind}");
        Last = eventData;
    }
}
