using System.Runtime.InteropServices;

namespace Kiln.Desktop.Platform;

/// <summary>
/// Keeps the C heap from handing large freed blocks straight back to the system. A software GL driver
/// allocates megabytes of vertex output per draw; pages given back come back zero-filled through page
/// faults on the next frame, which costs a sprite-heavy frame several milliseconds.
/// </summary>
internal static partial class NativeHeapTuning
{
    private const int TrimThresholdOption = -1;
    private const int MmapThresholdOption = -3;
    private const int MmapThreshold = 32 << 20;
    private const int TrimThreshold = 256 << 20;

    private static bool applied;

    /// <summary>Raises the trim and mapping thresholds of glibc's allocator once; false where there is no such allocator.</summary>
    public static bool Apply()
    {
        if (applied)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            applied = mallopt(MmapThresholdOption, MmapThreshold) == 1 & mallopt(TrimThresholdOption, TrimThreshold) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            applied = false;
        }
        return applied;
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);
}
