namespace Kiln.Engine.Rendering;

/// <summary>Device id of a texture; 0 is no resource.</summary>
public readonly record struct TextureHandle(int id)
{
    public bool isValid => id != 0;
}
