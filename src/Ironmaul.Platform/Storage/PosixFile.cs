using System.Runtime.InteropServices;

namespace Ironmaul.Platform;

/// <summary>What is at a path, as far as reading and writing a file there is concerned.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, Socket, CharacterDevice, BlockDevice, SymbolicLink, Other }

/// <summary>
/// The file-system calls .NET does not offer: syncing a folder (so a rename inside it survives a power
/// cut), making a hard link and telling a regular file from a FIFO, socket or device. Linux only;
/// elsewhere they report "not done" and callers fall back.
/// </summary>
internal static class PosixFile
{
    const int AtCurrentFolder = -100;      // AT_FDCWD
    const int AtSymlinkNoFollow = 0x100;   // AT_SYMLINK_NOFOLLOW
    const uint StatxType = 1;              // STATX_TYPE
    const int StatxModeOffset = 28;        // stx_mode (u16) in struct statx, the same on every architecture
    const int StatxSize = 256;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    const int ReadOnly = 0; // O_RDONLY

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);

    /// <summary>Flushes a folder's entries to disk. Returns false when it could not (which is harmless).</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return false;
            bool ok = Fsync(fd) == 0;
            _ = Close(fd); // a failed close of a read-only folder handle loses nothing
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Makes <paramref name="created"/> a second name of <paramref name="existing"/>; false when not possible.</summary>
    public static bool TryHardLink(string existing, string created)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Link(existing, created) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What is at <paramref name="path"/>; with <paramref name="followLinks"/> a symbolic link
    /// is looked through to what it names (Missing when it names nothing).</summary>
    public static FileKind Kind(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (TryStatxMode(path, followLinks, out int mode, out bool missing))
                {
                    if (missing) return FileKind.Missing;
                    return (mode & 0xF000) switch
                    {
                        0x8000 => FileKind.Regular,
                        0x4000 => FileKind.Directory,
                        0x1000 => FileKind.Fifo,
                        0xC000 => FileKind.Socket,
                        0x2000 => FileKind.CharacterDevice,
                        0x6000 => FileKind.BlockDevice,
                        0xA000 => FileKind.SymbolicLink,
                        _ => FileKind.Other,
                    };
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library: fall back on what .NET can tell.
            }
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    static unsafe bool TryStatxMode(string path, bool followLinks, out int mode, out bool missing)
    {
        const int NoEntry = 2, NotFolder = 20; // ENOENT, ENOTDIR
        byte* buffer = stackalloc byte[StatxSize];
        mode = 0;
        missing = false;
        if (Statx(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) == 0)
        {
            mode = *(ushort*)(buffer + StatxModeOffset);
            return true;
        }
        int errno = Marshal.GetLastPInvokeError();
        if (errno is NoEntry or NotFolder)
        {
            missing = true;
            return true;
        }
        return false; // no permission to look, or no statx: let .NET tell what it can
    }
}
