using System.Text;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Event;
using Kiln.Lua;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Lua;

/// <summary>A headless world whose boot object carries the script host and the event hub, as the boot attaches them.</summary>
public abstract class ScriptHostTest : FrameworkTest
{
    protected ScriptHostTest(EngineOptions? options = null)
        : base(options)
    {
        Boot = new GameObject("GameMain");
        Scripts = Boot.AddComponent<LuaManager>();
        Boot.AddComponent<EventManager>();
        Log = new EngineLogCapture();
    }

    protected GameObject Boot { get; }

    protected LuaManager Scripts { get; }

    protected EngineLogCapture Log { get; }

    protected static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Adds the files, asks the host to start "Main.lua" and runs frames until the classes are registered (a slice
    /// per frame), which runs it.
    /// </summary>
    protected void Start(params (string Name, string Code)[] files)
    {
        foreach (var (name, code) in files)
            LuaManager.AddFile(name, Bytes(code));
        LuaManager.InitAndRun("Main.lua");
        StepUntilRegistered();
    }

    /// <summary>Runs frames until the host's classes are registered, one slice a frame (at least one frame).</summary>
    protected void StepUntilRegistered()
    {
        Step();
        for (var frame = 0; frame < 100 && !Scripts.Svr.IsReady; frame++)
            Step();
    }

    protected void Lua(string code) => LuaManager.RunCode(code);

    protected object? Global(string name) => Scripts.Svr.GetGlobal(name);

    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
    }
}
