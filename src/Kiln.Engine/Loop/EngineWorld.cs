using Kiln.Engine.Animation;
using Kiln.Engine.Audio;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Loop;

/// <summary>
/// The running engine: scenes, script components, routines, the frame and the services behind the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Application"/>, <see cref="SceneGraph"/> and the others). One
/// world exists at a time.
/// The world belongs to the thread that created it (the main thread).
/// </summary>
public sealed class EngineWorld : IDisposable
{
    private static EngineWorld? current;
    private readonly SynchronizationContext? previousContext;
    private readonly int mainThreadId;
    private long lastObjectOrder;
    private bool quitDelivered;
    private bool disposed;

    private EngineWorld(IPlatform platform, EngineOptions options)
    {
        Platform = platform;
        Options = options;
        mainThreadId = Environment.CurrentManagedThreadId;
        Services = EngineServices.TakeIdle();
        Services.MainThread.Attach();
        Services.Time.Reset(new PlatformClock(platform.Clock));
        Services.Application.Configure(options);
        Services.Input.Reset();
        Services.Layers.Reset();
        ScriptErrors.Reset();
        Scenes = new SceneSet(options.SceneName);
        Services.Graphics.Device = platform.RenderDevice;
        Services.Microphone.Device = platform.Microphone;
        Services.Frame.Animation.Add(Services.Animation.Run);
        Services.Frame.Render.Add(ShaderTime.Publish);
        Services.Frame.Render.Add(Services.Render.Run);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Services.MainThread.SynchronizationContext);
    }

    /// <summary>The running world, or none.</summary>
    public static EngineWorld? Current => current;

    public IPlatform Platform { get; }

    public EngineOptions Options { get; }

    /// <summary>True once <see cref="Application.Quit"/> was called; the host stops after the frame.</summary>
    public bool QuitRequested => Application.isQuitRequested;

    internal SceneSet Scenes { get; }

    /// <summary>The state the static facades show while this world runs.</summary>
    internal EngineServices Services { get; }

    internal BehaviourRegistry Behaviours { get; } = new();

    internal RoutineScheduler Routines { get; } = new();

    internal DestroyQueue Destroys { get; } = new();

    /// <summary>Starts a world on the calling thread, which becomes the main thread.</summary>
    public static EngineWorld Create(IPlatform platform, EngineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (current is not null)
        {
            throw new InvalidOperationException("Failed to create the engine world: one is running; dispose it first.");
        }
        current = new EngineWorld(platform, options ?? new EngineOptions());
        return current;
    }

    /// <summary>
    /// Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/> of real time. When the frame asked to quit,
    /// the quit notice goes out at its end and <see cref="QuitRequested"/> tells the host to stop.
    /// </summary>
    /// <remarks>Order: time, main-thread queue, input, fixed steps, starts, updates, routines, animation, late updates, render,
    /// present, end-of-frame routines and callbacks, deferred destroys.</remarks>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        CheckUsable("run a frame");
        if (unscaledDeltaSeconds < 0f || float.IsNaN(unscaledDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaSeconds), unscaledDeltaSeconds, "Failed to run a frame: the delta must be 0 or more.");
        }
        Services.Time.BeginFrame(unscaledDeltaSeconds);
        Services.MainThread.Pump();
        Platform.PumpEvents();
        Services.Input.Latch(Platform.Input, unscaledDeltaSeconds);
        FrameLoop.Input.Run();
        RunFixedSteps();
        Behaviours.RunStarts();
        Behaviours.Updates.Walk(default(BehaviourHooks.Update));
        Routines.ResumeUpdates();
        FrameLoop.Animation.Run();
        Behaviours.LateUpdates.Walk(default(BehaviourHooks.LateUpdate));
        FrameLoop.Render.Run();
        Platform.Present();
        Routines.ResumeEndOfFrame();
        FrameLoop.EndOfFrame.Run();
        Destroys.Flush();
        if (Application.isQuitRequested)
        {
            DeliverQuit();
        }
    }

    /// <summary>Reports a change of window focus: sets <see cref="Application.isFocused"/> and notifies every live script.</summary>
    public void SetFocus(bool focused)
    {
        CheckUsable("change focus");
        Application.isFocused = focused;
        Behaviours.All.Walk(new BehaviourHooks.Focus(focused));
    }

    /// <summary>Reports the application being paused (sent to the background) or resumed.</summary>
    public void SetPause(bool paused)
    {
        CheckUsable("change pause");
        Behaviours.All.Walk(new BehaviourHooks.Pause(paused));
    }

    /// <summary>Sends the quit notice to every live script, once.</summary>
    public void DeliverQuit()
    {
        CheckUsable("quit");
        if (quitDelivered)
        {
            return;
        }
        quitDelivered = true;
        Behaviours.All.Walk(default(BehaviourHooks.Quit));
    }

    /// <summary>Destroys every object and drops the world's services; the next world starts with fresh ones.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        try
        {
            foreach (var root in Scenes.EnumerateRoots())
            {
                EngineObject.DestroyImmediate(root);
            }
            Destroys.Flush();
        }
        finally
        {
            Routines.Clear();
            Behaviours.Clear();
            Destroys.Clear();
            Services.Render.Release();
            Services.MainThread.Detach();
            ScriptErrors.Reset();
            if (SynchronizationContext.Current is MainThreadSynchronizationContext)
            {
                SynchronizationContext.SetSynchronizationContext(previousContext);
            }
            current = null;
            EngineServices.Renew();
        }
    }

    internal static EngineWorld Require(string operation) =>
        current ?? throw new InvalidOperationException($"Failed to {operation}: no engine world is running.");

    internal long NextObjectOrder() => ++lastObjectOrder;

    private void RunFixedSteps()
    {
        var time = Services.Time;
        var fixedDelta = (double)time.FixedDeltaTime;
        var gameTime = time.ScaledTimeAsDouble;
        var maxSteps = System.Math.Max(1, (int)(time.MaximumDeltaTime / time.FixedDeltaTime));
        var steps = 0;
        while (time.FixedTimeAsDouble + fixedDelta <= gameTime + 1e-7)
        {
            if (steps == maxSteps)
            {
                time.SyncFixedTime(gameTime);
                break;
            }
            steps++;
            Behaviours.RunStarts();
            time.BeginFixedStep();
            try
            {
                Behaviours.FixedUpdates.Walk(default(BehaviourHooks.FixedUpdate));
            }
            finally
            {
                time.EndFixedStep();
            }
        }
    }

    private void CheckUsable(string operation)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            throw new InvalidOperationException($"Failed to {operation}: the engine world runs on its main thread only.");
        }
    }

    private sealed class PlatformClock(IClock clock) : Time.IClockSource
    {
        private readonly double start = clock.Now;

        public double RealTime => clock.Now - start;
    }
}
