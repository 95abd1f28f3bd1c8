namespace Kiln.Engine.Lua;

/// <summary>A script passed a value a member cannot take; the wrapper adds the member's name.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string reason) : base(reason)
    {
    }
}
