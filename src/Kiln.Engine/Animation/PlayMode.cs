namespace Kiln.Engine.Animation;

/// <summary>Which other clips a start stops.</summary>
public enum PlayMode
{
    /// <summary>Stops the clips of the same layer.</summary>
    StopSameLayer = 0,

    StopAll = 4,
}
