namespace Ironmaul.Platform;

/// <summary>
/// Checks the files named on the command line before anything runs, so a bad one gets a clear message
/// and nothing is half done: a file to write must be a regular file or a missing one (a FIFO would hang
/// the game, a device or socket would be replaced, a folder cannot be a file), a file to read must be a
/// regular one, and two flags must not name the same file.
/// </summary>
public static class FileFlags
{
    /// <summary>Null when the game can write <paramref name="path"/> (its folder is made); else why not,
    /// naming the flag.</summary>
    public static string? CheckWritable(string flag, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag} {path}: not a usable path ({e.Message})";
        }
        FileKind kind = PosixFile.Kind(full, followLinks: true);
        if (kind is not (FileKind.Regular or FileKind.Missing)) return $"{flag} {path} is {Describe(kind)}, not a file the game can write";
        try
        {
            string? folder = Path.GetDirectoryName(FinalTarget(full));
            if (folder != null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{flag} {path}: its folder cannot be made ({e.Message})";
        }
        return null;
    }

    /// <summary>Null when <paramref name="path"/> is a regular file (or a link to one); else why not.</summary>
    public static string? CheckReadable(string flag, string path)
    {
        FileKind kind;
        try { kind = PosixFile.Kind(Path.GetFullPath(path), followLinks: true); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag} {path}: not a usable path ({e.Message})";
        }
        return kind switch
        {
            FileKind.Regular => null,
            FileKind.Missing => $"{flag} {path}: no such file",
            _ => $"{flag} {path} is {Describe(kind)}, not a file the game can read",
        };
    }

    /// <summary>The first pair of flags that name one file (through symbolic links), as a message; null when all differ.</summary>
    public static string? CheckDistinct(IEnumerable<(string Flag, string Path)> files)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (flag, path) in files)
        {
            string target;
            try { target = FinalTarget(Path.GetFullPath(path)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { continue; }
            if (seen.TryGetValue(target, out string? other)) return $"{other} and {flag} name the same file {path}; give each its own";
            seen[target] = flag;
        }
        return null;
    }

    /// <summary>Where a path that may be a symbolic link (or a chain of them) finally leads, as a full
    /// path; the path itself when it is no link or the links loop.</summary>
    public static string FinalTarget(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
            return target == null ? full : Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            return full; // a loop of links: reading and writing report it
        }
    }

    internal static string Describe(FileKind kind) => kind switch
    {
        FileKind.Fifo => "a FIFO",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Directory => "a folder",
        _ => "not a regular file",
    };
}
