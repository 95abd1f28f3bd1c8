namespace Kiln.Engine.Rendering;

/// <summary>Colour format of a render texture; every format is stored as 8-bit RGBA for now.</summary>
public enum RenderTextureFormat
{
    Default,
    ARGB32,
}
