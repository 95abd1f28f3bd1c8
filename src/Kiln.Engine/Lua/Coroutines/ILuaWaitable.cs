namespace Kiln.Engine.Lua;

/// <summary>An engine operation a script coroutine can wait for (<c>coroutine.waitfor(op)</c>).</summary>
public interface ILuaWaitable
{
    bool IsDone { get; }
}
