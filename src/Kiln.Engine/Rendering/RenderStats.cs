namespace Kiln.Engine.Rendering;

/// <summary>Counts of device work since the last reset.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int ProgramChanges { get; internal set; }
    public int StateChanges { get; internal set; }
    public int TextureBinds { get; internal set; }
    public int UniformWrites { get; internal set; }
    public int TargetChanges { get; internal set; }

    /// <summary>Batches the draw batchers submitted (each one or more draw calls, one per material pass).</summary>
    public int Batches { get; internal set; }

    /// <summary>Seconds the last render step took, cameras and overlays (set after the step).</summary>
    public double RenderSeconds { get; internal set; }

    public void Reset()
    {
        RenderSeconds = 0;
        DrawCalls = ProgramChanges = StateChanges = TextureBinds = UniformWrites = TargetChanges = Batches = 0;
    }
}
