namespace Kiln.Engine.Rendering;

/// <summary>Counts of device work since the last reset.</summary>
public sealed class RenderStats
{
    public int drawCalls { get; internal set; }
    public int programChanges { get; internal set; }
    public int stateChanges { get; internal set; }
    public int textureBinds { get; internal set; }
    public int uniformWrites { get; internal set; }
    public int targetChanges { get; internal set; }

    /// <summary>Batches the draw batchers submitted (each one or more draw calls, one per material pass).</summary>
    public int Batches { get; internal set; }

    /// <summary>Seconds the last render step took, cameras and overlays (set after the step).</summary>
    public double RenderSeconds { get; internal set; }

    public void Reset()
    {
        RenderSeconds = 0;
        drawCalls = programChanges = stateChanges = textureBinds = uniformWrites = targetChanges = Batches = 0;
    }
}
