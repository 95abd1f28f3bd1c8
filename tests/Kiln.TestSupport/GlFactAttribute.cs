using System.Runtime.InteropServices;

namespace Kiln.Desktop.Tests.Rendering;

/// <summary>A test that needs an EGL/OpenGL stack; skipped with the reason when the machine has none.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    private static readonly string? MissingReason = FindMissing();

    public GlFactAttribute()
    {
        if (MissingReason is not null)
        {
            Skip = MissingReason;
        }
    }

    private static string? FindMissing()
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
}
