using System.Runtime.InteropServices;

namespace Ironmaul.Platform;

/// <summary>
/// The two file-system calls .NET does not offer: syncing a folder (so a rename inside it survives a
/// power cut) and making a hard link. Linux only; elsewhere both report "not done" and callers fall back.
/// </summary>
internal static class PosixFile
{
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
}
