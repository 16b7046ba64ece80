using System.Runtime.InteropServices;

namespace Turfline.Platform;

/// <summary>What a path names on disk. Only regular files are read or written as preferences.</summary>
public enum PathKind { missing, regular, directory, characterDevice, blockDevice, fifo, socket, symbolicLink, linkLoop, unknown }

/// <summary>
/// Tells a regular file from a device, a FIFO or a socket without opening it: opening a FIFO for
/// reading blocks until someone writes, and writing to a device changes the device. .NET only
/// tells files from folders, so on Linux this asks the kernel (statx has one layout on every
/// architecture).
/// </summary>
public static class FileKinds
{
    public static PathKind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = StatX(path, followLinks);
            if (kind.HasValue) return kind.Value;
        }
        return Portable(path, followLinks);
    }

    /// <summary>How a kind is named in messages, with its article.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.regular => "a regular file",
        PathKind.directory => "a directory",
        PathKind.characterDevice => "a character device",
        PathKind.blockDevice => "a block device",
        PathKind.fifo => "a FIFO (named pipe)",
        PathKind.socket => "a socket",
        PathKind.symbolicLink => "a symbolic link",
        PathKind.linkLoop => "a symbolic link that loops or is too deep",
        PathKind.missing => "missing",
        _ => "not a regular file",
    };

    static PathKind Portable(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return PathKind.symbolicLink;
            if (Directory.Exists(path)) return PathKind.directory;
            return info.Exists ? PathKind.regular : PathKind.missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PathKind.unknown;
        }
    }

    const int atFdCwd = -100, atSymlinkNoFollow = 0x100, statxType = 0x1;
    const int enoent = 2, enotdir = 20, eloop = 40, enosys = 38;

    static PathKind? StatX(string path, bool followLinks)
    {
        var buffer = new byte[256];
        try
        {
            if (statx(atFdCwd, path, followLinks ? 0 : atSymlinkNoFollow, statxType, buffer) != 0)
                return Marshal.GetLastPInvokeError() switch
                {
                    enoent or enotdir => PathKind.missing,
                    eloop => PathKind.linkLoop,
                    enosys => null,
                    _ => PathKind.unknown,
                };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return KindOf(buffer);
    }

    /// <summary>The kind a statx buffer names (stx_mode is the 16-bit field at offset 28).</summary>
    internal static PathKind KindOf(byte[] statxBuffer)
    {
        int mode = statxBuffer[28] | (statxBuffer[29] << 8);
        return (mode & 0xF000) switch
        {
            0x8000 => PathKind.regular,
            0x4000 => PathKind.directory,
            0x2000 => PathKind.characterDevice,
            0x6000 => PathKind.blockDevice,
            0x1000 => PathKind.fifo,
            0xC000 => PathKind.socket,
            0xA000 => PathKind.symbolicLink,
            _ => PathKind.unknown,
        };
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
