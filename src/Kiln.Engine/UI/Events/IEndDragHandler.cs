namespace Kiln.Engine.UI;

/// <summary>The button of a drag went up.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
