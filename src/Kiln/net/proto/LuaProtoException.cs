namespace Kiln.Lua;

/// <summary>
/// A message table that does not fit its command's schema, or a schema declaration that cannot be used. The
/// message names the field by its path from the message table ("items[2].id").
/// </summary>
public sealed class LuaProtoException : Exception
{
    public LuaProtoException(string message)
        : base(message)
    {
    }

    public LuaProtoException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
