/*
 * Selects what a clear wipes; the flags combine, so All is 3.
 */
namespace Kiln.Engine.Rendering;

[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}
