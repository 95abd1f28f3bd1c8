/*
 * Writes timestamped debug lines to the engine log and times stretches of code with one shared
 * stopwatch. The format methods expand their text and hand it to Log or CLog, which write only
 * while the Debug switch is on; CInfo skips that switch. Coloured lines pass through Tagged, which
 * wraps them in a colour tag built by ColorTag. The clock methods report in yellow through the
 * same switch, so with it off they still time but print nothing.
 */
using System.Diagnostics;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;

namespace Kiln.Util;

/// <summary>The framework's own log lines "[D]Time:{0} {1}", their coloured forms and a stopwatch.</summary>
public static class DebugUtil
{
    public static bool Debug = true;

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);
    private static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    private static Stopwatch? sw;

    public static void Log(object? log)
    {
        if (DebugUtil.Debug)
            Engine.Platform.Log.Info("[D]Time:" + NumberText.Format(Time.time) + " " + log);
    }

    public static void LogFormat(string format, params object?[] args)
    {
        // Tested here as well as in Log, so that no text is formatted while the switch is off.
        if (DebugUtil.Debug)
            Log(TextFormat.Format(format, args));
    }

    public static void CLog(Color color, object? log)
    {
        if (DebugUtil.Debug)
            Engine.Platform.Log.Info(Tagged(color, "D", log));
    }

    public static void CLogFormat(Color color, string format, params object?[] args)
    {
        if (DebugUtil.Debug)
            CLog(color, TextFormat.Format(format, args));
    }

    public static void CLogFormatR(string format, params object?[] args) => CLogFormat(Red, format, args);

    public static void CLogFormatG(string format, params object?[] args) => CLogFormat(Green, format, args);

    public static void CLogFormatB(string format, params object?[] args) => CLogFormat(Blue, format, args);

    public static void CLogFormatY(string format, params object?[] args) => CLogFormat(Yellow, format, args);

    public static void CLogFormatW(string format, params object?[] args) => CLogFormat(White, format, args);

    /// <summary>Always written, whatever <see cref="debug"/> says.</summary>
    public static void CInfo(Color color, object? log) => Engine.Platform.Log.Info(Tagged(color, "I", log));

    public static void BeginClock(string str)
    {
        // Logged before the watch starts, so writing this line is not timed; a watch already
        // running is replaced without a report.
        CLogFormatY("BeginClock {0}:", str);
        sw = Stopwatch.StartNew();
    }

    public static void EndClock(string str)
    {
        var clock = sw;
        if (clock == null)
            return;
        clock.Stop();
        // With the field cleared, a second EndClock returns without logging until BeginClock runs
        // again.
        sw = null;
        CLogFormatY("EndClock {0}:{1}ms", str, (long)clock.Elapsed.TotalMilliseconds);
    }

    public static void ContinueClock(string str)
    {
        EndClock(str);
        BeginClock(str);
    }

    internal static string ColorTag(Color color)
    {
        // Clamping keeps out-of-range values from overflowing the byte; the cast then truncates,
        // so 0.5 gives 127.5, then 127, written as 7F.
        static byte Channel(float c) => (byte)(Math.Clamp(c, 0f, 1f) * 255f);
        return TextFormat.Format("{0:X2}{1:X2}{2:X2}{3:X2}", Channel(color.r), Channel(color.g), Channel(color.b), Channel(color.a));
    }

    private static string Tagged(Color color, string kind, object? log) =>
        "<color=#" + ColorTag(color) + ">[" + kind + "]Time:" + NumberText.Format(Time.time) + " " + log + "</color>";
}
