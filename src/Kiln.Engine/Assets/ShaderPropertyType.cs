/*
 * Tells whether a property's default is a colour, vector, number or texture.
 */
namespace Kiln.Engine.Assets;

public enum ShaderPropertyType
{
    Color,
    Vector,
    Float,
    Range,
    Int,
    Texture,
}
