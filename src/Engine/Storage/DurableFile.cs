namespace TowerRunner.Engine.Storage;

/// <summary>
/// Small files of the game's own written whole and crash-safely, as the store is: a temporary file (0600) is
/// written and flushed to disk, then renamed over the old one, in a folder made 0700 if missing. A kill at
/// any moment leaves the old file or the new one, never half of one.
/// </summary>
public static class DurableFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws on a disk that refuses.</summary>
    public static void Replace(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) OwnerOnlyFiles.CreateFolder(folder);
        var temp = full + ".tmp";
        try
        {
            // A leftover of a killed process would keep its old permissions: start afresh.
            if (File.Exists(temp)) File.Delete(temp);
            using (var stream = OwnerOnlyFiles.Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
