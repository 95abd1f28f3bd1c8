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

    public void Reset()
    {
        DrawCalls = ProgramChanges = StateChanges = TextureBinds = UniformWrites = TargetChanges = 0;
    }
}
