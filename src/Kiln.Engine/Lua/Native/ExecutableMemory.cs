/*
 * Maps one private anonymous page, copies the code in while it is writable, then switches it to
 * read and execute before returning its address, so the page is not writable and executable at
 * once.
 */
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>Places a few bytes of machine code in a page of their own that is then made read-only and executable.</summary>
internal static unsafe partial class ExecutableMemory
{
    private const int ProtRead = 1;
    private const int ProtWrite = 2;
    private const int ProtExec = 4;
    private const int MapPrivate = 2;

    public static nint Write(byte[] code)
    {
        // The anonymous-mapping flag differs by system: 0x1000 on macOS, 0x20 on Linux.
        int anonymous = OperatingSystem.IsMacOS() ? 0x1000 : 0x20;
        nuint size = (nuint)Environment.SystemPageSize;
        nint page = mmap(0, size, ProtRead | ProtWrite, MapPrivate | anonymous, -1, 0);
        // mmap reports failure as -1, not as a null address.
        if (page == -1)
            throw new InvalidOperationException($"Failed to map 'trampoline page': error {Marshal.GetLastPInvokeError()}.");
        // The code must fit in one page, since only that much is mapped.
        Marshal.Copy(code, 0, page, code.Length);
        if (mprotect(page, size, ProtRead | ProtExec) != 0)
            throw new InvalidOperationException($"Failed to protect 'trampoline page': error {Marshal.GetLastPInvokeError()}.");
        return page;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int mprotect(nint address, nuint length, int protection);
}
