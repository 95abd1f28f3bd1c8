/*
 * Runs Lua snippets against a live engine host and checks what comes back through Lua globals, the
 * engine log or the frame counter. Each test gets its own server, whose coroutine scheduler hangs
 * on a component of a game object, so script waits only advance when a test calls Host.Step.
 * Values travel from script to test by assigning a global and reading it with GetGlobal. The tests
 * share static engine state such as Time and Application with the EngineTest base, so the server
 * is disposed before the base cleans up.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Lua;

/// <summary>Scripts on a running engine: engine classes by full name, destroyed objects, waits on the frame loop.</summary>
[Collection("LuaLog")]
public sealed class LuaEngineTests : EngineTest
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so the server is created before
    /// EngineTest's constructor has run. Anything that needs the engine belongs in the constructor
    /// body below.
    /// </summary>
    private readonly LuaServer server = LuaTestServer.Create();

    public LuaEngineTests()
    {
        // The scheduler needs a component to run on. The game object is made here, after the base
        // constructor, and not in the field initialiser.
        server.Scheduler = new LuaRoutineScheduler(new GameObject("lua").AddComponent<Owner>());
    }

    public override void Dispose()
    {
        // The server goes first, while the engine objects its scripts and scheduler refer to are
        // still there. The base is torn down after it.
        server.Dispose();
        base.Dispose();
    }

    private sealed class Owner : ScriptBehaviour;

    /// <summary>
    /// A custom wait that is held until the test opens it, so the test decides on which frame the
    /// coroutine may go on.
    /// </summary>
    private sealed class Gate : IRoutineWait
    {
        public bool Open { get; set; }

        public bool KeepWaiting => !Open;
    }

    /// <summary>
    /// Makes the inherited Complete callable from the test, which then ends the operation between
    /// two chosen frames.
    /// </summary>
    private sealed class Load : AsyncOperation
    {
        public void Finish() => Complete();
    }

    /// <summary>
    /// The text is pasted after an assignment, so it must be a single Lua expression. Cases that
    /// need statements wrap them in a function that is called on the spot. A global keeps only the
    /// first of several results.
    /// </summary>
    private object? Eval(string expression)
    {
        server.DoString("result = " + expression);
        return server.GetGlobal("result");
    }

    /// <summary>
    /// Lua numbers come back as double, hence 2.0 and 0.0. Adding colours also adds alpha without
    /// clamping: 1 + 1 gives the 2 in Color(1, 1, 0, 2). Bounds takes a centre and a full size, so
    /// size 2 around 0 gives a max of 1.
    /// </summary>
    [Theory]
    [InlineData("Kiln.Engine.Objects.GameObject('hero').name", "hero")]
    [InlineData("(function() local p = Kiln.Engine.Objects.GameObject('p'); local c = Kiln.Engine.Objects.GameObject('c'); c.transform:SetParent(p.transform); return c.transform.parent.gameObject.name end)()", "p")]
    [InlineData("(function() local g = Kiln.Engine.Objects.GameObject('g'); g.transform.position = System.Numerics.Vector3(1, 2, 3); return g.transform.position.Y end)()", 2.0)]
    [InlineData("(function() local r = Kiln.Engine.Objects.GameObject('ui').transform; return tostring(r) end)()", "ui (Transform)")]
    [InlineData("tostring(Kiln.Engine.Mathematics.Color(1, 0, 0) + Kiln.Engine.Mathematics.Color.green == Kiln.Engine.Mathematics.Color(1, 1, 0, 2))", "true")]
    [InlineData("Kiln.Engine.Mathematics.Rect(0, 0, 4, 2):Contains(System.Numerics.Vector2(3, 1))", true)]
    [InlineData("Kiln.Engine.Mathematics.Bounds(System.Numerics.Vector3(0, 0, 0), System.Numerics.Vector3(2, 2, 2)).max.X", 1.0)]
    [InlineData("Kiln.Engine.Objects.GameObject('m').transform.localToWorldMatrix.M44", 1.0)]
    [InlineData("Kiln.Engine.Loop.Time.frameCount", 0.0)]
    [InlineData("Kiln.Engine.Platform.Screen.width >= 0", true)]
    [InlineData("Kiln.Engine.Platform.Input.GetKey(Kiln.Engine.Platform.KeyCode.Space)", false)]
    [InlineData("Kiln.Engine.Platform.Application.platform == Kiln.Engine.Platform.RuntimePlatform.Linux", true)]
    public void EngineClassesAreReachedByTheirFullNames(string expression, object expected)
    {
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void ScriptsCanQuitTheApplicationAndWriteTheLog()
    {
        using var log = new LogLines();
        server.DoString("Kiln.Engine.Platform.Log.Warning('careful'); Kiln.Engine.Platform.Application.Quit()");
        Assert.True(Application.isQuitRequested);
        Assert.Contains(("careful", LogType.Warning), log.Lines);
    }

    [Fact]
    public void PrintWritesAnInformationLineWithTabsBetweenTheArguments()
    {
        using var log = new LogLines();
        server.DoString("print('a', 1, nil, true, 2.5)");
        Assert.Equal([("a\t1\tnil\ttrue\t2.5", LogType.Info)], log.Lines);
    }

    [Fact]
    public void ADestroyedObjectGivesAClearErrorButStillAnswersWhetherItIsDestroyed()
    {
        // Both the object and its transform are kept in globals, because destroying the game
        // object must also make calls through the transform fail, under the same name.
        server.DoString("go = Kiln.Engine.Objects.GameObject('gone'); t = go.transform; Kiln.Engine.Objects.EngineObject.DestroyImmediate(go)");
        Assert.Contains("Failed to call 'Kiln.Engine.Objects.GameObject.SetActive': the GameObject 'gone' is destroyed.",
            server.Fails("go:SetActive(false)").Message);
        Assert.Contains("the Transform 'gone' is destroyed", server.Fails("local p = t.position").Message);
        // IsDestroyed and name stay readable after destruction, unlike SetActive and position, so
        // a script can test an object it still holds.
        Assert.Equal(true, Eval("go.IsDestroyed"));
        Assert.Equal("gone", Eval("go.name"));
        // Destroying twice is harmless, as in C#.
        server.DoString("Kiln.Engine.Objects.EngineObject.Destroy(go)");
    }

    [Fact]
    public void CoroutinesWaitOnTheFrameLoopForFramesGameTimeAndRealTime()
    {
        Time.timeScale = 0.5f;
        server.DoString("""
            log = ""
            coroutine.start(function()
                coroutine.step()
                log = log .. "f" .. Kiln.Engine.Loop.Time.frameCount
                coroutine.wait(0.2)
                log = log .. " g" .. Kiln.Engine.Loop.Time.frameCount
                coroutine.waitreal(0.2)
                log = log .. " r" .. Kiln.Engine.Loop.Time.frameCount
            end)
            """);
        // The log is sampled once after each step, so entry i shows what the script had written by
        // the end of frame i + 1.
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            Host.Step(0.1f);
            seen.Add((string)server.GetGlobal("log")!);
        }
        // The next frame is frame 1. Game time runs at half speed: 0.2 game seconds take four frames of 0.1 s,
        // 0.2 real seconds two.
        Assert.Equal(["f1", "f1", "f1", "f1", "f1 g5", "f1 g5", "f1 g5 r7", "f1 g5 r7"], seen);
    }

    [Fact]
    public void CoroutinesWaitForEngineOperationsAndCustomWaits()
    {
        var load = new Load();
        var gate = new Gate();
        server.SetGlobal("load", load);
        server.SetGlobal("gate", gate);
        server.DoString("""
            coroutine.start(function() coroutine.waitfor(load); loaded = Kiln.Engine.Loop.Time.frameCount end)
            coroutine.start(function() coroutine.waitfor(gate); opened = Kiln.Engine.Loop.Time.frameCount end)
            """);
        // Three frames pass with both waits pending. Finish is called between frames, so the first
        // coroutine resumes on frame 4 and reads 4. The gate opens after that frame, which gives 5
        // for the second.
        Host.Step(Frame, 3);
        Assert.Null(server.GetGlobal("loaded"));
        load.Finish();
        Host.Step(Frame);
        Assert.Equal(4.0, server.GetGlobal("loaded"));
        Assert.Null(server.GetGlobal("opened"));
        gate.Open = true;
        Host.Step(Frame);
        Assert.Equal(5.0, server.GetGlobal("opened"));

        using var log = new LogLines();
        // The bad argument is reported while coroutine.start runs the body, with no frame step in
        // between. The error goes to the log and DoString returns normally.
        server.DoString("coroutine.start(function() coroutine.waitfor(42) end)");
        var (error, type) = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, type);
        Assert.Contains("argument #1 is not an operation that can be waited for", error);
    }

    /// <summary>Engine log lines of the main thread while alive.</summary>
    private sealed class LogLines : IDisposable
    {
        public LogLines() => Log.MessageReceived += OnLine;

        public List<(string, LogType)> Lines { get; } = new();

        public void Dispose() => Log.MessageReceived -= OnLine;

        /// <summary>
        /// The stack trace is dropped so that tests can compare lines as plain pairs of message and
        /// type.
        /// </summary>
        private void OnLine(string message, string stackTrace, LogType type) => Lines.Add((message, type));
    }
}
