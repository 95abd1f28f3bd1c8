/*
 * Lists three modes numbered 0 to 2 by order, so reordering them changes their values.
 */
namespace Kiln.Engine.Assets;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
