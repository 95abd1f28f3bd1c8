namespace Kiln.Tween;

/// <summary>What one step of an item or a task came to.</summary>
internal enum TweenStep
{
    Running,
    Finished,

    /// <summary>A callback restarted, cleared or ended the tween; the step touched nothing after it.</summary>
    Interrupted,
}
