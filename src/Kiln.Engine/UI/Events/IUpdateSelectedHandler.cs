namespace Kiln.Engine.UI;

/// <summary>Sent each frame to the selected object (keyboard input goes here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
