namespace Kiln.Engine.Loop;

/// <summary>The hook points of one engine world's frame, shown by <see cref="FrameLoop"/>.</summary>
internal sealed class FrameHooks
{
    public FrameStage Input { get; } = new("Input");

    public FrameStage Animation { get; } = new("Animation");

    public FrameStage Render { get; } = new("Render");

    public FrameStage EndOfFrame { get; } = new("EndOfFrame");
}
