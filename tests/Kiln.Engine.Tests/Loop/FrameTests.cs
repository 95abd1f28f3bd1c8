/*
 * Tests the order of work within one engine frame and the clock that drives it. A probe script
 * writes a line for its hooks into a list, callbacks on the frame loop and the main-thread queue
 * write into the same list, and the test compares the whole sequence after Host.Step. The other
 * tests step the host by chosen times and check fixed steps, scaled and unscaled time, and reads
 * from another thread.
 */
using System.Collections;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Loop;

public sealed class FrameTests : EngineTest
{
    [Fact]
    public void AFrameRunsItsStagesInOrder()
    {
        var order = new List<string>();
        var probe = new GameObject("probe").AddComponent<StageProbe>();
        probe.Order = order;
        // This first frame gets the probe's Start out of the way, so the measured frame is number
        // 2. 0.001 s is too short for a fixed step; with the 0.02 s below it makes exactly one.
        Host.Step(0.001f);
        order.Clear();
        // The frame count is read when the queue runs, not when the action is posted.
        MainThreadQueue.Post(() => order.Add($"queue t={Time.frameCount}"));
        FrameLoop.Input.Add(() => order.Add("input"));
        FrameLoop.Render.Add(() => order.Add("render"));
        FrameLoop.EndOfFrame.Add(() => order.Add("end of frame"));
        probe.StartRoutine(probe.Routine());
        var late = new GameObject("late").AddComponent<StageProbe>();
        late.Order = order;
        // Destroy takes effect at the end of the frame, so this object still gets its Start and
        // update hooks, and its OnDestroy comes last.
        EngineObject.Destroy(late.gameObject);
        order.Clear();

        Host.Step(0.02f);

        Assert.Equal(
            [
                "queue t=2", "input", "late.Start", "probe.FixedUpdate", "late.FixedUpdate", "probe.Update", "late.Update", "routine",
                "probe.LateUpdate", "late.LateUpdate", "render", "end-of-frame routine", "end of frame", "late.OnDestroy",
            ],
            order);
    }

    [Fact]
    public void FixedStepsFollowGameTimeAndAreCapped()
    {
        var probe = new GameObject("probe").AddComponent<StageProbe>();
        probe.Order = [];

        Host.Step(0.1f);
        // 0.1 s holds five fixed steps of 0.02 s.
        Assert.Equal(5, probe.FixedSteps);
        Assert.Equal(0.1f, Time.fixedTime, 4);

        // Half a step runs nothing but is carried over, so the next 0.01 s completes the sixth
        // step.
        Host.Step(0.01f);
        Assert.Equal(5, probe.FixedSteps);
        Host.Step(0.01f);
        Assert.Equal(6, probe.FixedSteps);

        // A stall of 5 s runs at most maximumDeltaTime / fixedDeltaTime steps and drops the rest.
        Host.Step(5f);
        Assert.Equal(6 + (int)(Time.maximumDeltaTime / Time.fixedDeltaTime), probe.FixedSteps);
        // One further step and no more: the time dropped in the stall is not caught up.
        Host.Step(0.02f);
        Assert.Equal(7 + (int)(Time.maximumDeltaTime / Time.fixedDeltaTime), probe.FixedSteps);
    }

    [Fact]
    public void TimeAdvancesScaledAndUnscaled()
    {
        Host.Step(0.5f);
        Time.timeScale = 0.5f;
        Host.Step(0.5f);

        Assert.Equal(2, Time.frameCount);
        // 0.5 s at full speed plus 0.5 s at half speed gives 0.75 s of scaled time, against 1 s
        // unscaled.
        Assert.Equal(0.75f, Time.time, 5);
        Assert.Equal(1f, Time.unscaledTime, 5);
        Assert.Equal(0.25f, Time.deltaTime, 5);
        Assert.Equal(0.5f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1f, Time.realtimeSinceStartup, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
    }

    [Fact]
    public void DeltaTimeInsideAFixedStepIsTheFixedStep()
    {
        var probe = new GameObject("probe").AddComponent<StageProbe>();
        probe.Order = [];
        Host.Step(0.05f);
        // Two fixed steps fit into 0.05 s. Inside them deltaTime reads 0.02, and after the frame
        // it is back to the frame's own 0.05.
        Assert.Equal(0.02f, probe.FixedDelta, 5);
        Assert.Equal(0.05f, Time.deltaTime, 5);
    }

    [Fact]
    public void TimeIsReadableFromOtherThreads()
    {
        Host.Step(0.25f, 4);
        (int, float) seen = default;
        var reader = new Thread(() => seen = (Time.frameCount, Time.time));
        reader.Start();
        // Waiting for the thread to finish makes its write to seen visible here. Four steps of
        // 0.25 s give frame 4 and time 1.
        reader.Join();
        Assert.Equal((4, 1f), seen);
    }

    /// <summary>
    /// Writes its hooks to a list that several probes can share, which puts their calls into one
    /// sequence. Order must be assigned before the step under test, or the calls go to the probe's
    /// own list.
    /// </summary>
    public sealed class StageProbe : ScriptBehaviour
    {
        public List<string> Order { get; set; } = [];

        public int FixedSteps { get; private set; }

        public float FixedDelta { get; private set; }

        public IEnumerator Routine()
        {
            // Resumes in the next frame between Update and LateUpdate; the wait below resumes
            // after rendering but before the EndOfFrame callbacks.
            yield return null;
            Order.Add("routine");
            yield return new WaitForEndOfFrame();
            Order.Add("end-of-frame routine");
        }

        protected override void Start() => Order.Add($"{name}.Start");

        protected override void Update() => Order.Add($"{name}.Update");

        protected override void LateUpdate() => Order.Add($"{name}.LateUpdate");

        protected override void FixedUpdate()
        {
            FixedSteps++;
            // Overwritten by each fixed step, so a test sees the value of the last one.
            FixedDelta = Time.deltaTime;
            Order.Add($"{name}.FixedUpdate");
        }

        protected override void OnDestroy() => Order.Add($"{name}.OnDestroy");
    }
}
