namespace Kiln.Engine.UI;

/// <summary>A button went down over a drag target: a drag may follow.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
