namespace Kiln.Engine.Lua;

/// <summary>How long one script call may run and how much memory the VM may hold.</summary>
public sealed class LuaLimits
{
    public const double DefaultTimeoutSeconds = 5;
    public const long DefaultMemoryBytes = 1L << 30;

    /// <summary>
    /// Seconds one call into the scripts (an update, a callback, <c>main</c>, a coroutine's resume) may run before it
    /// is stopped with a Lua error; 0 for no limit.
    /// </summary>
    public double TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;

    /// <summary>Bytes the VM may hold before an allocation fails with "not enough memory"; 0 for no cap.</summary>
    public long MemoryBytes { get; init; } = DefaultMemoryBytes;

    /// <summary>The error message of a call stopped by the time limit.</summary>
    public string TimeoutMessage => $"script ran longer than {TimeoutSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s";
}
