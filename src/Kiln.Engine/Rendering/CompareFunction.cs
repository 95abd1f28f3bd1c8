/*
 * Lists the depth tests that a render state can be built with.
 */
namespace Kiln.Engine.Rendering;

public enum CompareFunction
{
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}
