/*
 * Names the texture filtering choices, such as the Bilinear that FontAtlas sets.
 */
namespace Kiln.Engine.Assets;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
