namespace Kiln.Engine.Platform;

/// <summary>The subscribers of one engine world's log, shown by <see cref="Log.MessageReceived"/>; replaced whole on every change.</summary>
internal sealed class LogListeners
{
    public LogCallback[] Subscribers { get; set; } = [];
}
