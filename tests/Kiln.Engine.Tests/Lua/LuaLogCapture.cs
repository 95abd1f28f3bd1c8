using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

/// <summary>Collects the binding layer's log lines while alive; tests using it run in the "LuaLog" collection.</summary>
internal sealed class LuaLogCapture : IDisposable
{
    private readonly Action<string> error = LuaLog.ErrorSink;
    private readonly Action<string> info = LuaLog.InfoSink;

    public LuaLogCapture()
    {
        LuaLog.ErrorSink = Errors.Add;
        LuaLog.InfoSink = Infos.Add;
    }

    public List<string> Errors { get; } = new();

    public List<string> Infos { get; } = new();

    public void Dispose()
    {
        LuaLog.ErrorSink = error;
        LuaLog.InfoSink = info;
    }
}
