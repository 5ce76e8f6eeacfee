using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Knotless.Platform;

/// <summary>
/// Reads a small file that must be an ordinary one. Opening a pipe waits for a writer and reading a
/// device or a runaway file never ends, so those are refused rather than read.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The whole content of <paramref name="path"/>, or null with <paramref name="refusal"/> saying why it was
    /// not read: not a regular file, or more than <paramref name="maxBytes"/> bytes. Errors of the file system
    /// (missing, locked, no permission) are thrown as usual.
    /// </summary>
    public static byte[]? TryReadAll(string path, int maxBytes, out string? refusal)
    {
        using var stream = OpenWithoutWaiting(path);

        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!stream.CanSeek)
        {
            refusal = "it is not a regular file";
            return null;
        }

        if (stream.Length > maxBytes)
        {
            refusal = $"it holds more than {maxBytes} bytes";
            return null;
        }

        // A device reports no length at all, so the read itself is bounded too.
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        if (total > maxBytes)
        {
            refusal = $"it holds more than {maxBytes} bytes";
            return null;
        }

        refusal = null;
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// The whole content of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes that holds what it says it holds; otherwise null with <paramref name="refusal"/> saying why. For large
    /// files (bundles): only the reported length is ever allocated, and a device, which reports none, is refused
    /// once a byte more arrives. Errors of the file system are thrown as usual.
    /// </summary>
    public static byte[]? TryReadExactly(string path, long maxBytes, out string? refusal) =>
        TryReadExactly(
            path,
            maxBytes,
            (stream, length) =>
            {
                var bytes = new byte[length];
                stream.ReadExactly(bytes);
                return bytes;
            },
            out refusal);

    /// <summary>
    /// As <see cref="TryReadExactly(string, long, out string?)"/>, but <paramref name="read"/> reads the open file
    /// itself (given at its start, with its length), so its bytes need not be copied out whole. The file is
    /// refused as before when it held more than it said, whatever <paramref name="read"/> made of it.
    /// </summary>
    public static T? TryReadExactly<T>(string path, long maxBytes, Func<Stream, long, T?> read, out string? refusal)
        where T : class
    {
        using var stream = OpenWithoutWaiting(path);
        if (!stream.CanSeek)
        {
            refusal = "it is not a regular file";
            return null;
        }

        var length = stream.Length;
        if (length > maxBytes)
        {
            refusal = $"it holds more than {maxBytes} bytes";
            return null;
        }

        var result = read(stream, length);
        stream.Position = length;
        if (stream.ReadByte() >= 0)
        {
            refusal = "it holds more than its length says: a device, or a file still being written";
            return null;
        }

        refusal = null;
        return result;
    }

    private static FileStream OpenWithoutWaiting(string path)
    {
        var flags = NonBlockingReadFlags();
        if (flags is null)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        }

        var fd = Open(path, flags.Value);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT => new FileNotFoundException($"{path}: {reason}", path),
                EACCES or EPERM => new UnauthorizedAccessException($"{path}: {reason}"),
                _ => new IOException($"{path}: {reason}"),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);

        // The shared lock every ordinary read takes here, so a file held exclusively stays unread as before.
        if (Flock(fd, LOCK_SH | LOCK_NB) < 0 && Marshal.GetLastPInvokeError() == (OperatingSystem.IsMacOS() ? 35 : 11))
        {
            handle.Dispose();
            throw new IOException($"{path}: the file is locked by another program");
        }

        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>O_RDONLY | O_NONBLOCK | O_CLOEXEC where their values are known; Windows has no named pipes among files.</summary>
    private static int? NonBlockingReadFlags()
    {
        if (OperatingSystem.IsLinux())
        {
            return 0x800 | 0x80000;
        }

        if (OperatingSystem.IsMacOS())
        {
            return 0x4 | 0x1000000;
        }

        return null;
    }

    private const int EPERM = 1;
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int LOCK_SH = 1;
    private const int LOCK_NB = 4;

#pragma warning disable SYSLIB1054 // The generated form needs unsafe code for the path string; this call is rare.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
#pragma warning restore SYSLIB1054
}
