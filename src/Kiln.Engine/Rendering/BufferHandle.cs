namespace Kiln.Engine.Rendering;

/// <summary>Device id of a vertex or index buffer; 0 is no resource.</summary>
public readonly record struct BufferHandle(int Id)
{
    public bool IsValid => Id != 0;
}
