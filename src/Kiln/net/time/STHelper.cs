using Kiln.Engine.Lua;
namespace Kiln.Base;

/// <summary>
/// Server time for the scripts: after <see cref="Init"/> with the server's Unix time and offset, the
/// current time, day boundaries and calendar conversions in server-local terms.
/// </summary>
[LuaClass(Creatable = true)]
public sealed class STHelper
{
    private static ServerTime? st;

    /// <summary>The clock new server times run on.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The current server time; absent until <see cref="Init"/>.</summary>
    public static ServerTime? Current => st;

    /// <summary>The current server Unix time; before <see cref="Init"/>, the device's own.</summary>
    public static int Now => st?.Now ?? LocalTimestamp();

    public static int Today => Started.Today;

    public static int Yesterday => Started.Yesterday;

    public static int Tomorrow => Started.Tomorrow;

    private static ServerTime Started =>
        st ?? throw new InvalidOperationException("Failed to read 'the server time': STHelper.Init has not been called.");

    /// <summary>Starts the server clock now at <paramref name="timestamp"/> with offset <paramref name="timezone"/> seconds.</summary>
    public static void Init(int timestamp, int timezone) => st = new ServerTime(timestamp, timezone, Clock);

    public static int LocalTimestamp() => ServerTime.LocalTimeStamp(Clock);

    /// <summary>The Unix time of a server-local wall-clock moment; an invalid date is an error.</summary>
    public static int ToTimestamp(int year, int month, int day, int hour, int minute, int second) =>
        Started.ToTimestamp(MakeDate(year, month, day, hour, minute, second));

    /// <summary>The Unix time of a wall-clock time on the current server-local date.</summary>
    public static int ToTimestampFromTime(int hour, int minute, int second)
    {
        var date = Started.NowDateTime;
        return Started.ToTimestamp(MakeDate(date.Year, date.Month, date.Day, hour, minute, second));
    }

    /// <summary>Year, month, day, hour, minute and second of the server-local wall clock.</summary>
    public static int[] ToDateTime(int timestamp)
    {
        var d = Started.ToDateTime(timestamp);
        return [d.Year, d.Month, d.Day, d.Hour, d.Minute, d.Second];
    }

    /// <summary>Hour, minute and second of the server-local now.</summary>
    public static int[] NowTime()
    {
        var d = Started.NowDateTime;
        return [d.Hour, d.Minute, d.Second];
    }

    public static int ToToday(int timestamp) => Started.ToToday(timestamp);

    /// <summary>The server-local day of the week, 0 = Sunday to 6 = Saturday.</summary>
    public static int ToDayOfWeek(int timestamp) => (int)Started.ToDateTime(timestamp).DayOfWeek;

    private static DateTime MakeDate(int year, int month, int day, int hour, int minute, int second)
    {
        try
        {
            return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new ArgumentOutOfRangeException(nameof(year),
                $"Failed to make the date '{year}-{month}-{day} {hour}:{minute}:{second}': it is not a valid calendar date and time.");
        }
    }
}
