using System.Runtime.InteropServices;

namespace Kiln.TestSupport;

/// <summary>Named pipes for tests of hostile files: a reader that opens one as a file would wait for a writer for ever.</summary>
public static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; 0 on success.</summary>
    public static int Make(string path) => mkfifo(path, 0x1B6);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
