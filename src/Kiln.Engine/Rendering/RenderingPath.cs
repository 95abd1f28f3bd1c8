namespace Kiln.Engine.Rendering;

/// <summary>The lighting path a camera asks for; every path draws unlit forward here.</summary>
public enum RenderingPath
{
    UsePlayerSettings = -1,
    VertexLit = 0,
    Forward = 1,
    DeferredShading = 3,
}
