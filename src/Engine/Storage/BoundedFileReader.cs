using Microsoft.Win32.SafeHandles;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// The one way the game reads a file of its own (the store, its backup, the advert settings, the window
/// state): only a regular file or a link to one, and only up to a size limit. A pipe, a device or a folder
/// is reported, never read; a pipe never blocks the caller, a device never fills memory. Thread-safe.
/// </summary>
public static class BoundedFileReader
{
    /// <summary>Far above any file the game writes (a store is well under a kilobyte).</summary>
    public const int DefaultLimit = 1024 * 1024;

    /// <summary>Reads the whole of <paramref name="path"/> if it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    public static FileReadResult Read(string path, int limit = DefaultLimit)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        try
        {
            return UnixFile.Available ? ReadChecked(path, limit) : ReadPortable(path, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e is FileNotFoundException or DirectoryNotFoundException
                ? new FileReadResult(FileReadStatus.Missing, null, "")
                : Unreadable(e.Message);
        }
    }

    /// <summary>What a kind of file is called in a log line.</summary>
    public static string Name(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Missing => "nothing",
        _ => "not a plain file",
    };

    private static FileReadResult ReadChecked(string path, int limit)
    {
        // Looked at before it is opened: opening some devices does something by itself.
        if (UnixFile.TryStat(path, followLinks: true, out var kind, out var size, out _))
        {
            if (kind == FileKind.Missing) return new FileReadResult(FileReadStatus.Missing, null, "");
            if (Refuse(kind, size, limit) is { } refused) return refused;
        }
        else if (!UnixFile.Available)
        {
            return ReadPortable(path, limit);
        }

        using var handle = UnixFile.OpenReadNonBlocking(path, out var error);
        if (handle is null)
        {
            return error is UnixFile.ENoEnt or UnixFile.ENotDir ? new FileReadResult(FileReadStatus.Missing, null, "")
                : error == UnixFile.ENxIo ? NotRegular(FileKind.Socket)
                : Unreadable(UnixFile.Describe(error));
        }
        // Asked again of the open file: the path may have been swapped since the first look.
        if (!UnixFile.TryStat(handle, out kind, out size, out error)) return Unreadable(UnixFile.Describe(error));
        return Refuse(kind, size, limit) ?? ReadAll(handle, size, limit);
    }

    private static FileReadResult ReadPortable(string path, int limit)
    {
        if (Directory.Exists(path)) return NotRegular(FileKind.Directory);
        var info = new FileInfo(path);
        if (!info.Exists) return new FileReadResult(FileReadStatus.Missing, null, "");
        if (info.Length > limit) return TooBig(info.Length, limit);
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return ReadAll(handle, info.Length, limit);
    }

    private static FileReadResult? Refuse(FileKind kind, long size, int limit) =>
        kind != FileKind.Regular ? NotRegular(kind) : size > limit ? TooBig(size, limit) : null;

    /// <summary>
    /// Reads to the end, but never past <paramref name="limit"/>: the file may grow while it is read. A file of the
    /// size it had when looked at fills its buffer exactly, so the bytes are not copied again.
    /// </summary>
    private static FileReadResult ReadAll(SafeFileHandle handle, long expected, int limit)
    {
        var buffer = new byte[(int)Math.Min(expected, limit)];
        Span<byte> probe = stackalloc byte[1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                // Full: the end of the file, or it grew since it was looked at.
                if (RandomAccess.Read(handle, probe, total) == 0) return new FileReadResult(FileReadStatus.Read, buffer, "");
                if (total >= limit) return TooBig(null, limit);
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(1L, (long)buffer.Length * 2), limit));
                buffer[total++] = probe[0];
                continue;
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0) return new FileReadResult(FileReadStatus.Read, buffer[..total], "");
            total += read;
        }
    }

    private static FileReadResult NotRegular(FileKind kind) =>
        new(FileReadStatus.NotRegular, null, $"not a regular file but {Name(kind)}");

    private static FileReadResult TooBig(long? size, int limit) =>
        new(FileReadStatus.TooBig, null, size is { } known
            ? $"{known} bytes, more than the {limit} a real file can have"
            : $"more than the {limit} bytes a real file can have");

    private static FileReadResult Unreadable(string message) => new(FileReadStatus.Unreadable, null, "unreadable: " + message);
}
