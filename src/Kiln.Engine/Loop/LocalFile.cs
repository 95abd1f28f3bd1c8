using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kiln.Engine.Loop;

/// <summary>
/// A local file that loads read whole, optionally kept inside a folder (<see cref="Root"/>). Only a regular file
/// of at most a given size is read; a pipe, a device or a folder is refused without a blocking open, and a name
/// that a link leads out of <see cref="Root"/> is refused as unsafe.
/// </summary>
public readonly record struct LocalFile(string Path, string? Root = null)
{
    /// <summary>Whether anything is at <see cref="Path"/>: a file, a folder, a special file or a link, dangling or not.</summary>
    public bool Exists
    {
        get
        {
            try
            {
                var info = new FileInfo(Path);
                return info.Exists || info.LinkTarget is not null || Directory.Exists(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The file's bytes. Fails with an <see cref="IOException"/> ("Failed to read '…': …") when the file is missing,
    /// is not a regular file, holds more than <paramref name="maxBytes"/> bytes or, its links resolved, lies outside
    /// <see cref="Root"/>.
    /// </summary>
    public byte[] ReadAll(long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (string.IsNullOrEmpty(Path) || Path.Contains('\0', StringComparison.Ordinal))
        {
            throw Refused("the name is empty or holds a NUL");
        }
        if (Root is not null && !LocalPath.IsInside(Path, Root))
        {
            throw Refused($"it is unsafe: a link leads outside '{Root}'");
        }
        using var stream = OpenRegular();
        var length = stream.CanSeek ? stream.Length : 0;
        if (length > maxBytes)
        {
            throw Refused($"its {length} bytes exceed the limit of {maxBytes} bytes");
        }
        // The size is checked again while reading: a file may grow, and some report no size at all.
        var data = new MemoryStream((int)System.Math.Min(length, Array.MaxLength));
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (data.Length + read > maxBytes)
            {
                throw Refused($"it holds more than the limit of {maxBytes} bytes");
            }
            data.Write(chunk, 0, read);
        }
        return data.Length == data.Capacity ? data.GetBuffer() : data.ToArray();
    }

    private FileStream OpenRegular()
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(Path))
            {
                throw Refused("it is a folder");
            }
            return new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }
        // Opened without blocking (a pipe with no writer would hold an ordinary open), then checked by its handle.
        var fd = Native.open(Path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == Native.ENOENT)
            {
                throw new FileNotFoundException($"Failed to read '{Path}': no such file.", Path);
            }
            throw Refused(errno switch
            {
                Native.EACCES => "access denied",
                Native.ELOOP => "too many links",
                _ => Marshal.GetPInvokeErrorMessage(errno).ToLowerInvariant(),
            });
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Native.statx(fd, string.Empty, Native.AT_EMPTY_PATH, Native.STATX_TYPE, out var status) != 0)
            {
                throw Refused(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()).ToLowerInvariant());
            }
            var type = status.Mode & Native.FileTypeMask;
            if (type != Native.RegularFileType)
            {
                throw Refused(type == Native.DirectoryType ? "it is a folder" : "it is not a regular file");
            }
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private IOException Refused(string reason) => new($"Failed to read '{Path}': {reason}.");

    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 1;
        public const int FileTypeMask = 0xF000;
        public const int RegularFileType = 0x8000;
        public const int DirectoryType = 0x4000;
        public const int ENOENT = 2;
        public const int EACCES = 13;
        public const int ELOOP = 40;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out Status buffer);

        // struct statx has the same layout on every Linux architecture; only the mode is read.
        [StructLayout(LayoutKind.Explicit, Size = 256)]
        public struct Status
        {
            [FieldOffset(28)]
            public ushort Mode;
        }
    }
}
