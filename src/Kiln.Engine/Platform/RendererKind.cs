namespace Kiln.Engine.Platform;

/// <summary>The render backend the renderer switch picks: a GL window, or no window and nothing drawn.</summary>
public enum RendererKind
{
    Gl,
    Null,
}
