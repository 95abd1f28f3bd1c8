namespace Kiln.Engine.Loop;

/// <summary>The frame time of one engine world, shown by <see cref="Time"/>.</summary>
internal sealed class TimeService
{
    private double gameTime;
    private double unscaledGameTime;
    private double fixedGameTime;
    private volatile float frameDelta;
    private volatile float unscaledFrameDelta;
    private volatile float scale = 1f;
    private volatile float fixedDelta = Time.DefaultFixedDeltaTime;
    private volatile float maximumDelta = Time.DefaultMaximumDeltaTime;
    private volatile int frames;
    private Time.IClockSource? clock;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public float ScaledTime => Time.InFixedStep ? (float)fixedGameTime : (float)Volatile.Read(ref gameTime);

    public double ScaledTimeAsDouble => Time.InFixedStep ? fixedGameTime : Volatile.Read(ref gameTime);

    public float UnscaledTime => (float)Volatile.Read(ref unscaledGameTime);

    /// <summary>Real time since the engine world started, read from the host's clock.</summary>
    public float RealtimeSinceStartup => (float)(clock?.RealTime ?? 0d);

    public double RealtimeSinceStartupAsDouble => clock?.RealTime ?? 0d;

    public float DeltaTime => Time.InFixedStep ? fixedDelta : frameDelta;

    public float UnscaledDeltaTime => unscaledFrameDelta;

    /// <summary>Speed of game time: 1 normal, 0 paused.</summary>
    public float TimeScale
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
    public int FrameCount => frames;

    public float FixedDeltaTime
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
    public float FixedTime => (float)Volatile.Read(ref fixedGameTime);

    /// <summary>Most game time one frame may feed into fixed steps; the rest is dropped.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDelta;
        set => maximumDelta = value > 0f ? value : Time.DefaultMaximumDeltaTime;
    }

    internal double FixedTimeAsDouble => Volatile.Read(ref fixedGameTime);

    internal void Reset(Time.IClockSource? source)
    {
        clock = source;
        Volatile.Write(ref gameTime, 0d);
        Volatile.Write(ref unscaledGameTime, 0d);
        Volatile.Write(ref fixedGameTime, 0d);
        frameDelta = 0f;
        unscaledFrameDelta = 0f;
        scale = 1f;
        fixedDelta = Time.DefaultFixedDeltaTime;
        maximumDelta = Time.DefaultMaximumDeltaTime;
        frames = 0;
    }

    /// <summary>Starts a frame that lasted <paramref name="unscaledDelta"/> real seconds; returns the scaled delta.</summary>
    internal float BeginFrame(float unscaledDelta)
    {
        var scaled = unscaledDelta * scale;
        frames++;
        unscaledFrameDelta = unscaledDelta;
        frameDelta = scaled;
        Volatile.Write(ref unscaledGameTime, unscaledGameTime + unscaledDelta);
        Volatile.Write(ref gameTime, gameTime + scaled);
        return scaled;
    }

    internal void BeginFixedStep()
    {
        Volatile.Write(ref fixedGameTime, fixedGameTime + fixedDelta);
        Time.InFixedStep = true;
    }

    internal void EndFixedStep() => Time.InFixedStep = false;

    /// <summary>Keeps fixed time from running ahead of game time when steps were dropped.</summary>
    internal void SyncFixedTime(double value) => Volatile.Write(ref fixedGameTime, value);
}
