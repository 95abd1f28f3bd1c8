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

    public void Reset()
    {
        drawCalls = programChanges = stateChanges = textureBinds = uniformWrites = targetChanges = 0;
    }
}
