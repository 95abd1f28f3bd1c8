namespace Kiln.Engine.UI;

/// <summary>The button that went down over the object went up (wherever the pointer is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
