/*
 * Checks what happens when script functions serve as framework callbacks: as event listeners,
 * queued frame actions and actions waiting for activation. Each test loads a Main.lua that sets up
 * the callbacks and keeps results in globals. Errors are the delicate part: they go back to a
 * script that dispatched, but into the log when C# did.
 */
using Kiln.Engine.Platform;
using Kiln.Event;

namespace Kiln.Tests.Core.Lua;

/// <summary>Framework callbacks made from script functions: events, frame actions, deferred activation.</summary>
public class ScriptEventsTests : ScriptHostTest
{
    [Fact]
    public void AListenerAddedByAScriptIsRemovedWithTheSameFunction()
    {
        // Remove must recognise the same Lua function that Add was given. If it did not, the
        // second Dispatch would raise `n` to 2.
        Start(("Main.lua", """
            n = 0
            local E = Kiln.Event.EventManager
            local f = function() n = n + 1 end
            E.Add("PING", f)
            E.Dispatch("PING", nil)
            E.Remove("PING", f)
            E.Dispatch("PING", nil)
            """));
        Assert.Equal(1.0, Global("n"));
    }

    [Fact]
    public void TwoArgumentListenersGetTheNameAndThePayload()
    {
        Start(("Main.lua", """
            local E = Kiln.Event.EventManager
            local f = function(name, o) got = name .. ":" .. tostring(o) end
            E.Add2("SCENE_ON_INIT", f)
            E.Dispatch("SCENE_ON_INIT", "town")
            E.Remove2("SCENE_ON_INIT", f)
            E.Dispatch("SCENE_ON_INIT", "castle")
            same = E.Instance == E.Instance
            """));
        // The value stays "town" because the listener is removed before "castle" is sent.
        Assert.Equal("SCENE_ON_INIT:town", Global("got"));
        // Two reads of Instance must compare equal inside Lua as well.
        Assert.Equal(true, Global("same"));
    }

    [Fact]
    public void AListenerErrorEndsTheDispatchAndReachesTheScriptThatDispatched()
    {
        Start(("Main.lua", ""));
        // Runs as a separate chunk after the start, which is why the message below names
        // "(string)" and not Main.lua. The failing listener is on its fourth line.
        Lua("""
            local E = Kiln.Event.EventManager
            order = ""
            E.Add("FAIL", function() order = order .. "a" end)
            E.Add("FAIL", function() error("listener fails") end)
            E.Add("FAIL", function() order = order .. "c" end)
            E.Add2("FAIL", function() order = order .. "d" end)
            ok, message = pcall(E.Dispatch, "FAIL", nil)
            """);
        // The failure skips "c" in the same set and also the two-argument listener "d".
        Assert.Equal("a", Global("order"));
        Assert.Equal(false, Global("ok"));
        var message = Assert.IsType<string>(Global("message"));
        Assert.StartsWith("(string):4: listener fails", message);
        Assert.Contains("stack traceback:", message);
        // pcall has already received the error, so it must not be logged as well.
        Assert.Empty(Log.Messages(LogType.Error));
    }

    [Fact]
    public void WithoutAScriptBeneathAListenerErrorIsLoggedAndTheDeliveryGoesOn()
    {
        Start(("Main.lua", """
            local E = Kiln.Event.EventManager
            later = false
            E.Add("FAIL", function() error("listener fails") end)
            E.Add("FAIL", function() later = true end)
            """));
        // Called from C# with no script waiting for the result, so the error is logged inside the
        // callback and the next listener still runs.
        EventManager.Dispatch("FAIL", null);
        Assert.Equal(true, Global("later"));
        var line = Assert.Single(Log.Messages(LogType.Error));
        Assert.Contains("listener fails", line);
        Assert.Contains("stack traceback:", line);
    }

    [Fact]
    public void FrameActionsRunOverFramesAndAFailingOneDoesNotStopTheOthers()
    {
        // With `times` at 3 and `interval` at 0, one Step runs all three actions. "ac" and a
        // single logged error show that the failing middle one stopped neither neighbour.
        Start(("Main.lua", """
            order = ""
            local go = Kiln.Engine.Objects.GameObject("queue")
            local fa = Kiln.Base.FrameAction.Get(go)
            same = fa == Kiln.Base.FrameAction.GetByT(go.transform)
            fa.times = 3
            fa.interval = 0
            fa:Add(function() order = order .. "a" end)
            fa:Add(function() error("b fails") end)
            fa:Add(function() order = order .. "c" end)
            """));
        Assert.Equal(true, Global("same"));
        Step();
        Assert.Equal("ac", Global("order"));
        Assert.Contains("b fails", Assert.Single(Log.Messages(LogType.Error)));
    }

    [Fact]
    public void GOActiveActionRunsWhenTheObjectBecomesActive()
    {
        // The object is switched off before Do, so the action has to wait. `target` hands the
        // object to the C# side.
        Start(("Main.lua", """
            local go = Kiln.Engine.Objects.GameObject("later")
            go:SetActive(false)
            Kiln.Base.GOActiveAction.Do(go, function() ran = true end)
            target = go
            """));
        Assert.Null(Global("ran"));
        ((Kiln.Engine.Objects.GameObject)Global("target")!).SetActive(true);
        // No frame is stepped in between: the action runs within SetActive itself.
        Assert.Equal(true, Global("ran"));
    }
}
