namespace Kiln.Engine.Animation;

/// <summary>When a queued instance of a clip starts.</summary>
public enum QueueMode
{
    /// <summary>Once every other clip has stopped.</summary>
    CompleteOthers = 0,

    /// <summary>At once.</summary>
    PlayNow = 2,
}
