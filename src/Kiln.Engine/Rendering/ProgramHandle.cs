namespace Kiln.Engine.Rendering;

/// <summary>Device id of a linked shader program of one pass; 0 is no resource.</summary>
public readonly record struct ProgramHandle(int Id)
{
    public bool IsValid => Id != 0;
}
