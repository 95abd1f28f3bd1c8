/*
 * Checks the StateAnim component, which plays the clips of numbered states and reports through
 * callbacks on the component, the state, the anim and the event. The constructor sets up the clips
 * and the component's callbacks, State adds a state whose callbacks write to the same log, and
 * Frames moves time on. Most tests start a state, clear the log, step, and compare what was
 * written, so a changed order fails as surely as a missing line. In the "state" lines the first
 * number is 0 for begin, 1 for cross, 2 for end and 3 for a restart, followed by the state id.
 */
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.StateAnim;
using Kiln.Tests.Support;
using Anim = Kiln.StateAnim.StateAnim;

namespace Kiln.Tests.Present.StateAnim;

/// <summary>
/// A character with clips "a" (1 s), "b" (0.5 s) and "loop" (1 s, looping); every callback writes a line to
/// <see cref="log"/>, so that the order of one step is recorded whole.
/// </summary>
public class StateAnimTests : FrameworkTest
{
    private readonly List<string> log = [];
    private readonly GameObject go;
    private readonly Anim sa;

    public StateAnimTests()
    {
        go = new GameObject("hero");
        var player = go.AddComponent<Animation>();
        player.AddClip(Clip("a", 1f, WrapMode.Once), "a");
        player.AddClip(Clip("b", 0.5f, WrapMode.Once), "b");
        player.AddClip(Clip("loop", 1f, WrapMode.Loop), "loop");
        // Has length 0, to check that it is not over the moment it starts.
        player.AddClip(Clip("empty", 0f, WrapMode.Once), "empty");
        sa = go.AddComponent<Anim>();
        sa.onState = (code, id) => log.Add($"state {code} {id}");
        sa.onEvent = (id, anim, e) => log.Add($"event {id} {anim} {e}");
        Step();
    }

    private static AnimationClip Clip(string name, float length, WrapMode wrap) => new(name) { length = length, wrapMode = wrap };

    /// <summary>
    /// Adds a state with one anim per clip name and hooks its callbacks to the log. Tests that
    /// replace a callback later lose its log line.
    /// </summary>
    private SAState State(int id, bool auto, params string[] clips)
    {
        sa.AddState2(id, clips);
        var state = sa.GetState(id)!;
        state.auto = auto;
        state.onBegin = () => log.Add($"begin {id}");
        state.onReBegin = () => log.Add($"rebegin {id}");
        state.onCross = () => log.Add($"cross {id}");
        state.onEnd = () => log.Add($"end {id}");
        foreach (var anim in state.anims)
        {
            var a = anim;
            a.onBegin = () => log.Add($"{a.name}.begin");
            a.onCross = () => log.Add($"{a.name}.cross");
            a.onEnd = () => log.Add($"{a.name}.end");
        }
        return state;
    }

    private void Frames(int count, float seconds = 0.1f)
    {
        for (var i = 0; i < count; i++)
            Step(seconds);
    }

    [Fact]
    public void AStateChangeReportsInItsOrder()
    {
        State(1, false, "a");
        State(2, false, "b");
        Assert.True(sa.Play(1));
        log.Clear();
        Assert.True(sa.Play(2));
        // The old anim and state are left before the new state begins, and the new anim begins
        // last.
        Assert.Equal(["a.cross", "cross 1", "state 1 1", "begin 2", "state 0 2", "b.begin"], log);
        // Play refuses the state that is already current, while Cross restarts it and reports code
        // 3 instead of leaving and beginning.
        Assert.False(sa.Play(2));
        log.Clear();
        Assert.True(sa.Cross(2));
        Assert.Equal(["b.cross", "rebegin 2", "state 3 2", "b.begin"], log);
    }

    [Fact]
    public void AnAutoStateRunsItsAnimsAndEnds()
    {
        State(7, true, "a", "b");
        sa.Play(7);
        log.Clear();
        // Ten frames of 0.1 s cover the 1 s of "a", and "b" starts within the tenth.
        Frames(10);
        // The ended anim is no longer running, so the next one starts without a cross and as a restart of the state.
        Assert.Equal(["a.end", "rebegin 7", "state 3 7", "b.begin"], log);
        log.Clear();
        Frames(5);
        Assert.Equal(["b.end", "end 7", "state 2 7"], log);
        // After its end the state stays current at its last anim, so Play still refuses it.
        Assert.Equal((7, 1), (sa.curStateInt, sa.curStateIndex));
        Assert.False(sa.Play(7));
    }

    [Fact]
    public void EventsFireOnTheFramesTheirTimesArePassed()
    {
        var state = State(3, false, "a");
        // The values are pairs of event id and time. The log shows the event's index in the anim
        // (0, 1, 2), not the id (10, 11, 12).
        sa.AddEvents(3, 0, [10, 0, 11, 0.5f, 12, 1f]);
        sa.Play(3);
        // Even an event at time 0 waits for the first step and does not fire inside Play.
        Assert.DoesNotContain(log, l => l.StartsWith("event", StringComparison.Ordinal));
        log.Clear();
        // Steps of 0.125 s add up exactly in binary, so 0.5 falls on the fourth frame and 1 on the
        // eighth without rounding.
        Step(0.125f);
        Assert.Equal(["event 3 0 0"], log);
        log.Clear();
        Frames(2, 0.125f);
        Assert.Empty(log);
        Step(0.125f);
        Assert.Equal(["event 3 0 1"], log);
        log.Clear();
        Frames(3, 0.125f);
        Assert.Empty(log);
        Step(0.125f);
        // An event at the very end of the clip still fires, before the end callbacks of the same
        // frame.
        Assert.Equal(["event 3 0 2", "a.end", "end 3", "state 2 3"], log);
        Assert.All(state.anims[0].events, e => Assert.True(e.isAction));
    }

    [Fact]
    public void AMissingClipRunsHalfASecondDividedByTheSpeed()
    {
        State(4, false, "none", "loop", "empty");
        sa.SetStateScale(4, 0.2f);
        sa.Play(4);
        // The running speed reads 0.5 although 0.2 was set. The missing clip's 0.5 s therefore
        // takes 0.5 / 0.5 = 1 s, which is nine silent frames and an end on the tenth.
        Assert.Equal(0.5f, sa.animScale);
        log.Clear();
        Frames(9);
        Assert.Empty(log);
        Step(0.1f);
        Assert.Equal(["none.end", "end 4", "state 2 4"], log);

        // A looping clip never ends; writing the speed holds it until the next start.
        sa.PlayWithIndex(4, 1);
        sa.animScale = 0;
        Frames(30);
        Assert.Equal(0f, sa.normalizedTime);
        sa.animScale = 1;
        Frames(25);
        // The time counts whole loops and is not wrapped: 25 frames of 0.1 s over a 1 s clip give
        // 2.5.
        Assert.Equal(2.5f, sa.normalizedTime, 3);
        Assert.Equal(0.5f, sa.GetAnimClipLength("missing"));
        // The sum is 0.5 for the missing clip, 1 for "loop" and 0 for "empty"; the speed plays no
        // part.
        Assert.Equal(1.5f, sa.GetStateSrcLength(4));

        // A clip without length runs the timeline of a missing clip instead of ending at once.
        sa.SetStateScale(4, 1);
        sa.PlayWithIndex(4, 2);
        log.Clear();
        Frames(4);
        Assert.Empty(log);
        Step(0.1f);
        Assert.Equal(["empty.end", "end 4", "state 2 4"], log);
    }

    [Fact]
    public void ACallbackThatStartsAnotherAnimEndsTheStepThatCalledIt()
    {
        var one = State(1, false, "a");
        State(2, false, "b");
        State(5, true, "b", "a");
        // Both events are due on the second frame. The first one's action starts state 2, so the
        // second must not run on an anim that has been left.
        var jump = one.anims[0].AddEvent(1, 0.2f, () => sa.Play(2));
        one.anims[0].AddEvent(2, 0.2f, () => log.Add("never"));
        sa.Play(1);
        log.Clear();
        Frames(2);
        Assert.Equal(["a.cross", "cross 1", "state 1 1", "begin 2", "state 0 2", "b.begin"], log);
        Assert.Equal(2, sa.curStateInt);

        // From onCross: the re-entered start reports, the outer one stops.
        sa.Play(1);
        one.anims[0].onCross = () => sa.Play(2);
        // Moves the event past the 1 s end of "a", so that only onCross can start state 2 from
        // here on.
        jump.time = 2;
        log.Clear();
        // Play returns true although state 2, started from inside the call, is the one that ends
        // up current.
        Assert.True(sa.Play(5));
        Assert.Equal(2, sa.curStateInt);
        Assert.DoesNotContain("begin 5", log);
        Assert.DoesNotContain("state 0 5", log);
        Assert.Equal(1, log.Count(l => l == "state 0 2"));

        // From onEnd: an auto state's anim whose end starts another state does not go on to its next anim.
        one.anims[0].onCross = null;
        sa.Play(5);
        // Replaces the logging callback, which is why no "b.end" line is expected. State 5 is
        // reported as crossed and not as ended, because it is left before it could finish.
        sa.GetState(5)!.anims[0].onEnd = () => sa.Play(1);
        log.Clear();
        Frames(6);
        Assert.Equal(1, sa.curStateInt);
        Assert.Equal(["cross 5", "state 1 5", "begin 1", "state 0 1", "a.begin"], log);
    }

    [Fact]
    public void ForgettingTheCurrentStateDropsItsAnimWithoutCallbacks()
    {
        State(1, false, "a");
        sa.Play(1);
        log.Clear();
        sa.DelState(1);
        // Twelve frames outlast the 1 s clip, so an anim that was still running would have
        // reported its end.
        Frames(12);
        Assert.Empty(log);
        Assert.Equal(0, sa.curStateInt);
        // The id is free again after the deletion and can be added and played anew.
        State(1, false, "a");
        Assert.True(sa.Play(1));
        sa.ClearStates();
        Assert.False(sa.HasState(1));
        Frames(12);
        Assert.DoesNotContain(log, l => l.EndsWith(".end", StringComparison.Ordinal));
    }

    [Fact]
    public void DefaultsAndEventValuesAreCheckedFirst()
    {
        State(1, false, "a", "b");
        sa.AddState(9);
        // Index 5 is past the two anims, and Cross then starts the last one, index 1. State 9 has
        // no anims and cannot start, and the unknown state 42 is ignored.
        sa.SetDefault(1, 5);
        sa.SetDefault(9, 3);
        sa.SetDefault(42, 1);
        Assert.True(sa.Cross(1));
        Assert.Equal(1, sa.curStateIndex);
        Assert.False(sa.Cross(9));

        Assert.Throws<ArgumentOutOfRangeException>(() => sa.AddEvents(1, 2, [1, 0]));
        var error = Assert.Throws<ArgumentException>(() => sa.AddEvents(1, 0, [1, 0, 2]));
        Assert.Equal("Failed to add events 'state 1': 3 values do not make whole pairs of event id and time.", error.Message);
        // The count is checked before anything is added, so the valid first pair is not kept
        // either.
        Assert.Empty(sa.GetState(1)!.anims[0].events);
        // An unknown state is passed over without an error, even though the single value would not
        // make a pair.
        sa.AddEvents(42, 0, [1]);

        // Ids and clip names are matched by position. With unequal counts no state is added at
        // all.
        sa.AddStates([20, 21], ["a"]);
        Assert.False(sa.HasState(20));
        sa.AddStates([20, 21], ["a", "b"]);
        Assert.Equal("b", sa.GetState(21)!.anims[0].name);
        // An index past the last anim and an unknown state both give false instead of an
        // exception.
        Assert.False(sa.CrossWithIndex(1, 2, false));
        Assert.False(sa.CrossWithIndex(77, 0, false));
    }
}
