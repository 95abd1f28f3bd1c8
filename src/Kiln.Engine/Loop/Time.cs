namespace Kiln.Engine.Loop;

/// <summary>
/// Frame time. Game time (<see cref="time"/>) runs at <see cref="timeScale"/>; unscaled and real time do not.
/// Other threads read the values of the last frame. Inside a fixed step, <see cref="deltaTime"/> and
/// <see cref="time"/> give the fixed step's values. A view of the running world's <see cref="TimeService"/>.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    [ThreadStatic]
    private static bool inFixedStep;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float time => S.ScaledTime;

    public static double timeAsDouble => S.ScaledTimeAsDouble;

    public static float unscaledTime => S.UnscaledTime;

    /// <summary>Real time since the engine world started, read from the host's clock.</summary>
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => S.RealtimeSinceStartupAsDouble;

    public static float deltaTime => S.DeltaTime;

    public static float unscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Speed of game time: 1 normal, 0 paused.</summary>
    public static float timeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    /// <summary>Number of frames started since the world started; 1 in the first frame.</summary>
    public static int frameCount => S.FrameCount;

    public static float fixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value;
    }

    /// <summary>Game time of the last fixed step.</summary>
    public static float fixedTime => S.FixedTime;

    /// <summary>Most game time one frame may feed into fixed steps; the rest is dropped.</summary>
    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    public static bool inFixedTimeStep => inFixedStep;

    internal interface IClockSource
    {
        double RealTime { get; }
    }

    /// <summary>Whether this thread runs a fixed step.</summary>
    internal static bool InFixedStep
    {
        get => inFixedStep;
        set => inFixedStep = value;
    }

    private static TimeService S => EngineServices.Current.Time;
}
