namespace Kiln.Engine.UI;

/// <summary>Delivers one kind of event to a handler.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
