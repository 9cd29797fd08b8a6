namespace TowerRunner.Engine.Storage;

/// <summary>
/// Small files written whole and crash-safely, as the store is: a temporary file (0600) is written and flushed
/// to disk, then renamed over the old one, in a folder made 0700 if missing. A kill at any moment leaves the old
/// file or the new one, never half of one. The new file is always a file of its own: a link in its place is
/// replaced, not followed, and another name for the old file (a hard link) keeps the old bytes.
/// </summary>
public static class DurableFile
{
    /// <summary>Folders found in a file's place are kept (as NAME.damaged-N) up to this many.</summary>
    private const int FoldersKept = 5;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws on a disk that refuses. A folder in
    /// the file's place would refuse every write: it is moved aside whole, and its new name returned (else none).
    /// </summary>
    public static string? Replace(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) OwnerOnlyFiles.CreateFolder(folder);
        var temp = FreeTempName(full);
        string? setAside = null;
        try
        {
            using (var stream = OwnerOnlyFiles.Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (OwnerOnlyFiles.IsFolder(full)) setAside = DamagedCopies.SetAside(full, FoldersKept);
            File.Move(temp, full, overwrite: true);
            return setAside;
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Opens a new, empty file of the owner's alone (0600) at <paramref name="path"/>, for a file written as it goes
    /// (a recording, a sound file), in folders made 0700 if missing. It is made under a temporary name and renamed
    /// into place at once, so whatever was there is replaced, never written through: a link's target and another
    /// name of the old file keep their bytes, and the old file's looser mode does not carry over.
    /// </summary>
    public static FileStream CreateReplacing(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) OwnerOnlyFiles.CreateFolder(folder);
        var temp = FreeTempName(full);
        var stream = OwnerOnlyFiles.Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        try
        {
            File.Move(temp, full, overwrite: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// A temporary name of this process's own beside <paramref name="full"/>: two games (on two data folders) may
    /// save the same window state at once. A leftover file of a killed process of the same number is removed
    /// (it would keep its old permissions); a folder or anything else under the name is passed over.
    /// </summary>
    private static string FreeTempName(string full)
    {
        var stem = full + ".tmp-" + Environment.ProcessId;
        for (var n = 0; n < 10; n++)
        {
            var candidate = n == 0 ? stem : stem + "-" + n;
            var kind = Kind(candidate);
            if (kind == FileKind.Missing) return candidate;
            if (kind is FileKind.Regular or FileKind.SymbolicLink)
            {
                File.Delete(candidate);
                return candidate;
            }
        }
        throw new IOException($"no temporary name is free beside {full}");
    }

    private static FileKind Kind(string path)
    {
        if (UnixFile.Available && UnixFile.TryFacts(path, followLinks: false, out var facts, out _)) return facts.Kind;
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }
}
