namespace Kiln.Engine.UI;

/// <summary>Marks a component that receives events of the event system; each event has its own interface.</summary>
public interface IEventSystemHandler
{
}
