namespace Kiln.Engine.UI;

/// <summary>One configured entry of an <see cref="EventTrigger"/>: an event kind and what to call on it.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry()
    {
    }

    public EventTriggerEntry(EventTriggerType eventID, Action<BaseEventData>? listener = null)
    {
        this.eventID = eventID;
        if (listener is not null)
        {
            callback.AddListener(listener);
        }
    }

    public EventTriggerType eventID { get; set; } = EventTriggerType.PointerClick;

    public UICallback<BaseEventData> callback { get; } = new();
}
