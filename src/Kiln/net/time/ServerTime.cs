namespace Kiln.Base;

/// <summary>
/// The server's clock: its Unix time at initialisation advanced by the device's monotonic counter, and
/// conversions between Unix times and the server-local wall clock (UTC shifted by the server's offset).
/// Results that leave the signed 32-bit range of Unix times raise an error instead of wrapping.
/// </summary>
public sealed class ServerTime
{
    public const int DaySec = 86400;

    private const long TicksPerSecond = TimeSpan.TicksPerSecond;
    private readonly TimeProvider clock;

    public ServerTime(int timestamp, int timezone)
        : this(timestamp, timezone, TimeProvider.System)
    {
    }

    internal ServerTime(int timestamp, int timezone, TimeProvider clock)
    {
        this.Timestamp = timestamp;
        this.Timezone = timezone;
        this.clock = clock;
        Starttime = clock.GetTimestamp();
    }

    /// <summary>The epoch, 1970-01-01 00:00:00 UTC.</summary>
    public static DateTime UtcDT { get; } = DateTime.UnixEpoch;

    /// <summary>The server's Unix time given at initialisation.</summary>
    public int Timestamp { get; }

    /// <summary>The server's offset from UTC in seconds, east positive.</summary>
    public int Timezone { get; }

    /// <summary>The monotonic counter's value at initialisation.</summary>
    public long Starttime { get; }

    /// <summary>The server's Unix time now.</summary>
    public int Now
    {
        get
        {
            var elapsed = clock.GetElapsedTime(Starttime);
            return ToUnixTime(Timestamp + (elapsed.Ticks / TicksPerSecond), "now");
        }
    }

    public DateTime NowDateTime => ToDateTime(Now);

    /// <summary>Unix time of the server-local midnight that began the current day.</summary>
    public int Today => ToToday(Now);

    public int Yesterday => ToUnixTime((long)Today - DaySec, "yesterday");

    public int Tomorrow => ToUnixTime((long)Today + DaySec, "tomorrow");

    /// <summary>The device's current Unix time from its UTC clock, rounded to the nearest second, ties to even.</summary>
    public static int LocalTimeStamp() => LocalTimeStamp(TimeProvider.System);

    /// <summary>The server-local wall-clock time of Unix time <paramref name="t"/>; it carries no zone.</summary>
    public DateTime ToDateTime(int t) =>
        new(UtcDT.Ticks + SecondToTicks((long)t + Timezone), DateTimeKind.Unspecified);

    /// <summary>The Unix time of server-local wall-clock time <paramref name="datetime"/>.</summary>
    public int ToTimestamp(DateTime datetime) =>
        ToUnixTime(TicksToSecond(datetime.Ticks - UtcDT.Ticks) - Timezone, $"{datetime:yyyy-MM-dd HH:mm:ss}");

    /// <summary>Unix time of the server-local midnight of the day that holds <paramref name="t"/>.</summary>
    public int ToToday(int t) => ToTimestamp(ToDateTime(t).Date);

    public static long SecondToTicks(long sec) => checked(sec * TicksPerSecond);

    public static long TicksToSecond(long ticks) => ticks / TicksPerSecond;

    internal static int LocalTimeStamp(TimeProvider clock)
    {
        var seconds = Math.Round((clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);
        return ToUnixTime((long)seconds, "the local time");
    }

    private static int ToUnixTime(long seconds, string what) =>
        seconds is >= int.MinValue and <= int.MaxValue
            ? (int)seconds
            : throw new OverflowException($"Failed to compute '{what}': {seconds} is outside the 32-bit range of Unix times.");
}
