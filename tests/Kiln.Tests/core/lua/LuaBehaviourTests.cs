/*
 * Checks a component whose lifecycle hooks are script functions: the order they run in, the
 * factories that create it, and what an error in one hook does. The tests load a Main.lua, step
 * the host's frames and read results back from Lua globals or the log.
 */
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Lua;

namespace Kiln.Tests.Core.Lua;

public class LuaBehaviourTests : ScriptHostTest
{
    /// <summary>
    /// Each hook appends its name to `seen`, so the table records the order of calls. Only the
    /// start hook is handed to the factory; the others are assigned after the component exists.
    /// </summary>
    private const string Recorder = """
        seen = {}
        local function note(name) return function() seen[#seen + 1] = name end end
        function attach(go)
            local b = Kiln.Lua.LuaBehaviour.CreateWithOnStart(go, note("start"))
            b.onEnable = note("enable")
            b.onUpdate = note("update")
            b.onFixedUpdate = note("fixed")
            b.onDisable = note("disable")
            b.onDestroy = note("destroy")
            return b
        end
        """;

    /// <summary>
    /// Joins the values in the order the table enumerates them, which the test relies on being the
    /// order of insertion.
    /// </summary>
    private string Seen() => string.Join(" ", ((Kiln.Engine.Lua.LuaTable)Global("seen")!).Select(p => p.Value));

    [Fact]
    public void HooksFollowTheLifecycleAndAreClearedAfterTheDestroyHook()
    {
        Start(("Main.lua", Recorder));
        var go = new GameObject("actor");
        Host.Step(0.02f);
        // The object is made in C# and handed over as a global so that the script can call attach
        // on it.
        Scripts.Svr.SetGlobal("go", go);
        Lua("b = attach(go)");
        // Fetched while the object is alive, because its hook fields are read after the
        // destruction.
        var behaviour = go.GetComponent<LuaBehaviour>()!;
        Host.Step(0.02f);
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.DestroyImmediate(go);
        // Attached to an active object: enable at once (its hook was not set yet), start and the first
        // frame's steps, then disable, enable, and disable and destroy at the end.
        Assert.Equal("start fixed update disable enable disable destroy", Seen());
        // The fields are null, yet "destroy" was recorded above, so clearing must come after the
        // destroy hook.
        Assert.All(new[] { behaviour.onStart, behaviour.onUpdate, behaviour.onFixedUpdate, behaviour.onDestroy, behaviour.onEnable, behaviour.onDisable }, Assert.Null);
    }

    [Fact]
    public void FactoriesWithoutAnObjectGiveNoneAndCreateSingleReusesTheBehaviour()
    {
        // A nil object gives nil back and raises no error. Two CreateSingle calls on one object
        // must give the same behaviour, and the component count confirms it from the C# side.
        Start(("Main.lua", """
            none1 = Kiln.Lua.LuaBehaviour.CreateWithOnStart(nil, function() end) == nil
            none2 = Kiln.Lua.LuaBehaviour.CreateSingle(nil) == nil
            local go = Kiln.Engine.Objects.GameObject("one")
            same = Kiln.Lua.LuaBehaviour.CreateSingle(go) == Kiln.Lua.LuaBehaviour.CreateSingle(go)
            holder = go
            """));
        Assert.Equal(true, Global("none1"));
        Assert.Equal(true, Global("none2"));
        Assert.Equal(true, Global("same"));
        Assert.Single(((GameObject)Global("holder")!).GetComponents<LuaBehaviour>());
    }

    [Fact]
    public void AnErrorInAHookIsLoggedWithItsTracebackAndTheFrameLoopGoesOn()
    {
        // `bad` fails in every frame. `ticks` reaches 3 after three steps only if the failure ends
        // that one hook call and nothing else.
        Start(("Main.lua", """
            ticks = 0
            local bad = Kiln.Lua.LuaBehaviour.CreateSingle(Kiln.Engine.Objects.GameObject("bad"))
            bad.onUpdate = function() error("broken update") end
            local good = Kiln.Lua.LuaBehaviour.CreateSingle(Kiln.Engine.Objects.GameObject("good"))
            good.onUpdate = function() ticks = ticks + 1 end
            """));
        Step();
        Step();
        Step();
        Assert.Equal(3.0, Global("ticks"));
        var errors = Log.Messages(LogType.Error).ToList();
        Assert.Equal(3, errors.Count);
        // The failing function stands on the third line of the script, after `ticks = 0` and the
        // line that creates `bad`.
        Assert.All(errors, e => Assert.Contains("Main.lua:3: broken update", e));
        Assert.All(errors, e => Assert.Contains("stack traceback:", e));
    }
}
