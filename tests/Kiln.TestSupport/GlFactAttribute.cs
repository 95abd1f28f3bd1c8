using System.Runtime.InteropServices;

namespace Kiln.TestSupport;

/// <summary>A test that draws with OpenGL, optionally in a window on an X display; skipped with the reason when the machine has neither.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    private static readonly string? MissingLibrary = FindMissingLibrary();

    public GlFactAttribute(bool needsDisplay = false)
    {
        Skip = MissingLibrary ?? (needsDisplay ? FindMissingDisplay() : null);
    }

    private static string? FindMissingLibrary()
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
        return null;
    }

    private static string? FindMissingDisplay() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No X display: run the tests under xvfb-run (scripts/test.sh does)."
            : null;
}
