using System.Diagnostics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Event;
using Kiln.Net;
using Kiln.Tests.Support;

namespace Kiln.Tests.Net.Manager;

/// <summary>
/// A headless world with the event hub and the network manager on one object, and a Lua VM holding the
/// framework's script classes as the manager's script state.
/// </summary>
public abstract class NetManagerTest : FrameworkTest
{
    // Generous: the load tests move a million packets and share the machine with the other test assemblies.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    protected NetManagerTest()
    {
        var boot = new GameObject("boot");
        boot.AddComponent<EventManager>();
        boot.AddComponent<NetManager>();
        Lua.Init([Kiln.LuaBindings.Module], null);
        while (!Lua.IsReady)
        {
            Lua.Tick();
        }

        NetManager.ScriptServer = Lua;
        Lua.DoString("""
            NM = Kiln.Net.NetManager
            function table_count(t) local n = 0 for _ in pairs(t) do n = n + 1 end return n end
            """);
    }

    protected LuaServer Lua { get; } = new();

    protected EngineLogCapture Logs { get; } = new();

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after the patience.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, $"Timed out waiting for {what} after {Kiln.Engine.Loop.Time.frameCount} frames: {Progress()}.");
            Step();
            if (!done())
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>What a test has seen so far, for the message of a time-out.</summary>
    protected virtual string Progress() => "no progress report";

    protected object? Global(string name) => Lua.GetGlobal(name);

    protected LuaFunction Function(string source)
    {
        Lua.DoString("__f = " + source);
        return (LuaFunction)Lua.GetGlobal("__f")!;
    }

    protected LuaTable Table(string source)
    {
        Lua.DoString("__t = " + source);
        return (LuaTable)Lua.GetGlobal("__t")!;
    }

    public override void Dispose()
    {
        base.Dispose();
        NetManager.ScriptServer = null;
        NetManager.debug = false;
        NetManager.igonreDebug.Clear();
        Logs.Dispose();
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }
}
