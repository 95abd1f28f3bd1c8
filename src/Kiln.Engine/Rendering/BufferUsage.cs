namespace Kiln.Engine.Rendering;

/// <summary>How often a buffer's contents change: once, or every few frames.</summary>
public enum BufferUsage
{
    Static,
    Dynamic,
}
