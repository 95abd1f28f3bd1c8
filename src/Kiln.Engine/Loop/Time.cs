namespace Kiln.Engine.Loop;

/// <summary>
/// Frame time. Game time (<see cref="time"/>) runs at <see cref="timeScale"/>; unscaled and real time do not.
/// Other threads read the values of the last frame. Inside a fixed step, <see cref="deltaTime"/> and
/// <see cref="time"/> give the fixed step's values.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static double gameTime;
    private static double unscaledGameTime;
    private static double fixedGameTime;
    private static volatile float frameDelta;
    private static volatile float unscaledFrameDelta;
    private static volatile float scale = 1f;
    private static volatile float fixedDelta = DefaultFixedDeltaTime;
    private static volatile float maximumDelta = DefaultMaximumDeltaTime;
    private static volatile int frames;
    [ThreadStatic]
    private static bool inFixedStep;
    private static IClockSource? clock;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float time => inFixedStep ? (float)fixedGameTime : (float)Volatile.Read(ref gameTime);

    public static double timeAsDouble => inFixedStep ? fixedGameTime : Volatile.Read(ref gameTime);

    public static float unscaledTime => (float)Volatile.Read(ref unscaledGameTime);

    /// <summary>Real time since the engine world started, read from the host's clock.</summary>
    public static float realtimeSinceStartup => (float)(clock?.RealTime ?? 0d);

    public static double realtimeSinceStartupAsDouble => clock?.RealTime ?? 0d;

    public static float deltaTime => inFixedStep ? fixedDelta : frameDelta;

    public static float unscaledDeltaTime => unscaledFrameDelta;

    /// <summary>Speed of game time: 1 normal, 0 paused.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Failed to set the time scale: it must be 0 or more.");
            }
            scale = value;
        }
    }

    /// <summary>Number of frames started since the world started; 1 in the first frame.</summary>
    public static int frameCount => frames;

    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Failed to set the fixed step: it must be more than 0.");
            }
            fixedDelta = value;
        }
    }

    /// <summary>Game time of the last fixed step.</summary>
    public static float fixedTime => (float)Volatile.Read(ref fixedGameTime);

    /// <summary>Most game time one frame may feed into fixed steps; the rest is dropped.</summary>
    public static float maximumDeltaTime
    {
        get => maximumDelta;
        set => maximumDelta = value > 0f ? value : DefaultMaximumDeltaTime;
    }

    public static bool inFixedTimeStep => inFixedStep;

    internal interface IClockSource
    {
        double RealTime { get; }
    }

    internal static double FixedTimeAsDouble => Volatile.Read(ref fixedGameTime);

    internal static void Reset(IClockSource? source)
    {
        clock = source;
        Volatile.Write(ref gameTime, 0d);
        Volatile.Write(ref unscaledGameTime, 0d);
        Volatile.Write(ref fixedGameTime, 0d);
        frameDelta = 0f;
        unscaledFrameDelta = 0f;
        scale = 1f;
        fixedDelta = DefaultFixedDeltaTime;
        maximumDelta = DefaultMaximumDeltaTime;
        frames = 0;
        inFixedStep = false;
    }

    /// <summary>Starts a frame that lasted <paramref name="unscaledDelta"/> real seconds; returns the scaled delta.</summary>
    internal static float BeginFrame(float unscaledDelta)
    {
        var scaled = unscaledDelta * scale;
        frames++;
        unscaledFrameDelta = unscaledDelta;
        frameDelta = scaled;
        Volatile.Write(ref unscaledGameTime, unscaledGameTime + unscaledDelta);
        Volatile.Write(ref gameTime, gameTime + scaled);
        return scaled;
    }

    internal static void BeginFixedStep()
    {
        Volatile.Write(ref fixedGameTime, fixedGameTime + fixedDelta);
        inFixedStep = true;
    }

    internal static void EndFixedStep() => inFixedStep = false;

    /// <summary>Keeps fixed time from running ahead of game time when steps were dropped.</summary>
    internal static void SyncFixedTime(double value) => Volatile.Write(ref fixedGameTime, value);
}
