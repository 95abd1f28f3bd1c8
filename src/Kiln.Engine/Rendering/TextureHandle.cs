namespace Kiln.Engine.Rendering;

/// <summary>Device id of a texture; 0 is no resource.</summary>
public readonly record struct TextureHandle(int Id)
{
    public bool IsValid => Id != 0;
}
