namespace Kiln.Engine.Rendering;

/// <summary>Device id of a render target (colour texture and optional depth); 0 is no resource.</summary>
public readonly record struct RenderTargetHandle(int Id)
{
    public bool IsValid => Id != 0;
}
