using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Turfline.Platform;

/// <summary>
/// Opens a file the game reads or appends to only when it is a regular file. On Linux the file
/// is opened without blocking and then asked what it is, so a FIFO, a device or a socket put in
/// its place (even between a check and the open) is refused at once instead of holding the
/// game; elsewhere its kind is checked first.
/// </summary>
public static class RegularFile
{
    /// <summary>The reason given for a file that is not there.</summary>
    public const string Missing = "it is missing";

    /// <summary>The file for reading, or null with <paramref name="why"/> ("it is missing", "it is a FIFO (named pipe)" …).</summary>
    public static FileStream? OpenRead(string path, out string why) => Open(path, append: false, out why);

    /// <summary>The file for writing at its end, made when missing, or null with <paramref name="why"/>.</summary>
    public static FileStream? OpenAppend(string path, out string why) => Open(path, append: true, out why);

    /// <summary>At most <paramref name="limit"/> bytes of a regular file, or null with <paramref name="why"/> (missing, not regular, larger).</summary>
    public static byte[]? ReadAll(string path, long limit, out string why)
    {
        using var stream = OpenRead(path, out why);
        if (stream == null) return null;
        if (stream.Length > limit)
        {
            why = $"it is larger than {limit} bytes";
            return null;
        }
        var buffer = new MemoryStream((int)Math.Min(stream.Length, limit));
        stream.CopyTo(buffer);
        if (buffer.Length > limit)
        {
            why = $"it is larger than {limit} bytes";
            return null;
        }
        return buffer.ToArray();
    }

    static FileStream? Open(string path, bool append, out string why)
    {
        why = "";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenLinux(path, append, out why);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        var kind = FileKinds.Of(path);
        if (kind == PathKind.missing && !append)
        {
            why = Missing;
            return null;
        }
        if (kind is not (PathKind.regular or PathKind.missing))
        {
            why = "it is " + FileKinds.Describe(kind);
            return null;
        }
        return append
            ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1)
            : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
    }

    const int oWriteOnly = 0x1, oCreate = 0x40, oNoCtty = 0x100, oNonBlock = 0x800, oCloseOnExec = 0x80000;
    const int enoent = 2, eacces = 13, enxio = 6, eloop = 40, eisdir = 21;
    const int atEmptyPath = 0x1000, statxType = 0x1;

    static FileStream? OpenLinux(string path, bool append, out string why)
    {
        why = "";
        int flags = (append ? oWriteOnly | oCreate : 0) | oNonBlock | oCloseOnExec | oNoCtty;
        int fd = open(path, flags, 0x1B6 /* 0666, less the umask */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            why = errno switch
            {
                enoent => Missing,
                // A FIFO with nobody reading refuses a non-blocking writer.
                enxio => "it is " + FileKinds.Describe(PathKind.fifo),
                eisdir => "it is " + FileKinds.Describe(PathKind.directory),
                eloop => "it is " + FileKinds.Describe(PathKind.linkLoop),
                eacces => "permission denied",
                _ => "it cannot be opened (error " + errno.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
            };
            if (errno == eacces) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = KindOf(fd);
        if (kind != PathKind.regular)
        {
            handle.Dispose();
            why = "it is " + FileKinds.Describe(kind);
            return null;
        }
        // Non-blocking means nothing for a regular file; reads and writes behave as usual.
        return new FileStream(handle, append ? FileAccess.Write : FileAccess.Read, 1);
    }

    static PathKind KindOf(int fd)
    {
        var buffer = new byte[256];
        if (statx(fd, "", atEmptyPath, statxType, buffer) != 0) return PathKind.unknown;
        return FileKinds.KindOf(buffer);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}

/// <summary>An advisory lock on a whole open file, held until it is closed or the process ends.</summary>
static class FileLock
{
    const int lockExclusive = 2, lockNonBlocking = 4;

    public static bool TryTake(FileStream stream)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                stream.Lock(0, 1);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
        try
        {
            // flock, not fcntl: its lock belongs to the open file, so a second store in one process is refused too.
            return flock((int)stream.SafeFileHandle.DangerousGetHandle(), lockExclusive | lockNonBlocking) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int flock(int fd, int operation);
}
