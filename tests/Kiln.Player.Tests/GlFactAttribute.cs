using System.Runtime.InteropServices;

namespace Kiln.Player.Tests;

/// <summary>A test that draws with OpenGL, optionally in a window on an X display; skipped with the reason when the machine has neither.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    public GlFactAttribute(bool needsDisplay = false)
    {
        Skip = FindMissing(needsDisplay);
    }

    private static string? FindMissing(bool needsDisplay)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        foreach (var library in new[] { "libEGL.so.1", "libGL.so.1" })
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                return $"No {library}: install libegl1, libgl1-mesa-dri and libglx-mesa0 to run the OpenGL tests.";
            }
            NativeLibrary.Free(handle);
        }
        return needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No X display: run the tests under xvfb-run (scripts/test.sh does)."
            : null;
    }
}
