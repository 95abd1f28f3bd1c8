/*
 * Tells which kind of value a UniformInfo's uniform takes.
 */
namespace Kiln.Engine.Rendering;

public enum UniformType
{
    Float,
    Vector2,
    Vector3,
    Vector4,
    Int,
    Matrix4x4,
    Sampler2D,
}
