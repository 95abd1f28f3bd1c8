using System.Diagnostics;

namespace Kiln.Engine.Platform;

/// <summary>
/// With KILN_BOOT_TRACE=1, writes each boot milestone to standard error with the milliseconds since the process
/// started, so that a boot's time can be split into its parts (the player adds the bytes allocated when its frame
/// loop ends). Costs one check otherwise.
/// </summary>
public static class BootTrace
{
    public const string Variable = "KILN_BOOT_TRACE";

    public static bool IsEnabled { get; } = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly HashSet<string> Seen = [];
    private static DateTime? started;

    /// <summary>Writes the milestone the first time it is reached.</summary>
    public static void Mark(string milestone)
    {
        if (!IsEnabled || !Seen.Add(milestone))
        {
            return;
        }
        started ??= Process.GetCurrentProcess().StartTime;
        var since = DateTime.Now - started.Value;
        Console.Error.WriteLine($"boot trace: {since.TotalMilliseconds,7:F1} ms {milestone}");
    }
}
