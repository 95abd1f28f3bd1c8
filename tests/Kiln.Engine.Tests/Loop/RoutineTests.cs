/*
 * Checks when routines resume, what they can wait for and what ends them. The iterators at the end
 * of the class write to the shared steps list, and the tests compare its content after each
 * Host.Step to see which frame, and which part of it, ran the code. StartRoutine runs the body up
 * to its first yield at once, so steps can hold entries before any frame.
 */
using System.Collections;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Loop;

public sealed class RoutineTests : EngineTest
{
    private readonly List<string> steps = [];
    private readonly ScriptBehaviour owner;

    public RoutineTests()
    {
        // The constructor runs for each test, so owner and steps start fresh.
        owner = new GameObject("owner").AddComponent<UpdateOnlyBehaviour>();
    }

    [Fact]
    public void YieldNullResumesOncePerFrameAfterUpdates()
    {
        var routine = owner.StartRoutine(Count(3));
        Assert.Equal(["0"], steps);

        Host.Step(Frame);
        Assert.Equal(["0", "1"], steps);
        Host.Step(Frame);
        Host.Step(Frame);
        // Count(3) yields after 0, 1 and 2, so the third frame resumes it past the last yield and
        // it adds "end".
        Assert.Equal(["0", "1", "2", "end"], steps);
        Assert.True(routine.isDone);
    }

    /// <summary>
    /// The frame count is seconds / (0.1 * timeScale): at half speed a frame is worth 0.05 s of
    /// game time, so 1 s takes 20 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, 10)]
    [InlineData(0.5f, 1.0f, 20)]
    [InlineData(2f, 1.0f, 5)]
    public void WaitForSecondsCountsScaledGameTime(float timeScale, float seconds, int framesOfATenth)
    {
        Time.timeScale = timeScale;
        var routine = owner.StartRoutine(Wait(new WaitForSeconds(seconds)));

        // Stopping one frame short pins the exact frame in which the wait ends.
        Host.Step(0.1f, framesOfATenth - 1);
        Assert.False(routine.isDone);
        Host.Step(0.1f);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void WaitForSecondsRealtimeIgnoresTheTimeScale()
    {
        Time.timeScale = 0f;
        var game = owner.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        var real = owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f)));

        // Two steps of 0.3 s pass the 0.5 s of real time, while a scale of zero keeps game time at
        // 0 and the other wait pending.
        Host.Step(0.3f, 2);

        Assert.True(real.isDone);
        Assert.False(game.isDone);
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterRenderingInTheSameFrame()
    {
        FrameLoop.Render.Add(() => steps.Add("render"));
        FrameLoop.EndOfFrame.Add(() => steps.Add("probe"));
        owner.StartRoutine(EndOfFrameTwice());

        Host.Step(Frame);
        Host.Step(Frame);

        // Frame 1 renders, resumes the routine and then reaches the probe. The null yield resumes
        // in frame 2 before rendering, so the second end-of-frame wait still ends in that same
        // frame.
        Assert.Equal(["start", "render", "after end of frame", "probe", "render", "again", "probe"], steps);
    }

    [Fact]
    public void AsyncOperationsNestedIteratorsRoutinesAndCustomWaitsAreAwaited()
    {
        var operation = new TestOperation();
        var gate = new Gate();
        // Count(1) finishes in the first frame, long before Sequence yields it, so this also
        // covers waiting for a routine that is already done.
        var inner = owner.StartRoutine(Count(1));
        owner.StartRoutine(Sequence(operation, inner, gate));
        Assert.Equal(["0", "waiting"], steps);

        Host.Step(Frame, 3);
        Assert.Equal(["0", "waiting", "end"], steps);
        operation.Finish();
        Host.Step(Frame);
        // The frame that sees the operation finished also starts the nested iterator, whose "0"
        // appears without a further frame.
        Assert.Equal(["0", "waiting", "end", "operation done", "0"], steps);
        Host.Step(Frame);
        Assert.Equal(["0", "waiting", "end", "operation done", "0", "end", "nested done"], steps);
        Host.Step(Frame, 3);
        // The closed gate adds nothing in three frames, so the count stays at seven.
        Assert.Equal(7, steps.Count);
        gate.Open = true;
        Host.Step(Frame);
        Assert.Equal("gate open", steps[^1]);
    }

    [Fact]
    public void RoutinesStopWhenTheirOwnerIsDestroyedOrDeactivated()
    {
        var forever = owner.StartRoutine(Forever());
        var other = new GameObject("other").AddComponent<UpdateOnlyBehaviour>();
        var stopped = other.StartRoutine(Forever());
        Host.Step(Frame);

        // Deactivating the object ends its routine at once, as destroying the component does;
        // isDone is read below with no step between.
        owner.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(other);

        Assert.True(forever.isDone);
        Assert.True(stopped.isDone);
        var count = steps.Count;
        Host.Step(Frame, 3);
        Assert.Equal(count, steps.Count);
        // A routine cannot be started while the owner's object is inactive.
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Forever()));
    }

    [Fact]
    public void StopRoutineAndDisablingTheComponentOnlyStopWhatTheyShould()
    {
        var first = owner.StartRoutine(Forever());
        var second = owner.StartRoutine(Forever());
        owner.StopRoutine(first);
        // Disabling the component leaves its routines running, unlike deactivating its object;
        // second ends only with StopAllRoutines.
        owner.enabled = false;
        Host.Step(Frame);

        Assert.True(first.isDone);
        Assert.False(second.isDone);
        owner.StopAllRoutines();
        Assert.True(second.isDone);
    }

    [Fact]
    public void AThrowingRoutineEndsAndOthersGoOn()
    {
        // Throws when the first frame resumes it, and counting, started after it, must still get
        // its turn in that frame.
        var failing = owner.StartRoutine(Throwing());
        var counting = owner.StartRoutine(Count(2));
        Host.Step(Frame);
        Assert.True(failing.isDone);
        Assert.Contains("1", steps);
    }

    private IEnumerator Count(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
        steps.Add("end");
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Waits once with a new instance and once with the shared one, so both forms are covered.
    /// </summary>
    private IEnumerator EndOfFrameTwice()
    {
        steps.Add("start");
        yield return new WaitForEndOfFrame();
        steps.Add("after end of frame");
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        steps.Add("again");
    }

    private IEnumerator Sequence(AsyncOperation operation, Routine inner, Gate gate)
    {
        steps.Add("waiting");
        yield return operation;
        steps.Add("operation done");
        // Yields a bare iterator, not a started routine; it has to run to its end before the next
        // line.
        yield return Count(1);
        steps.Add("nested done");
        yield return inner;
        yield return gate;
        steps.Add("gate open");
    }

    private IEnumerator Forever()
    {
        while (true)
        {
            steps.Add("tick");
            yield return null;
        }
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Lets a test choose the frame in which the operation completes.
        /// </summary>
        public void Finish() => Complete();
    }

    private sealed class Gate : IRoutineWait
    {
        public bool Open { get; set; }

        public bool KeepWaiting => !Open;
    }
}
