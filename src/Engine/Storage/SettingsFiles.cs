namespace TowerRunner.Engine.Storage;

/// <summary>
/// The files of one settings folder and the crash-safe ways to touch them. Anything that replaces or moves
/// settings.json runs while holding settings.lock, so that game processes sharing a folder take turns.
/// </summary>
internal sealed class SettingsFiles
{
    public const string FileName = "settings.json";
    private const string TempMarker = ".tmp-";

    // A write holds the lock for a few milliseconds, so two seconds of retries only fail on a stuck holder.
    private const int LockAttempts = 200;
    private const int LockRetryMilliseconds = 10;

    public SettingsFiles(string folder)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
        LockPath = Path.Combine(Folder, "settings.lock");
        // One temporary name per process: the lock keeps this process's writers apart.
        TempPath = MainPath + TempMarker + Environment.ProcessId;
        BackupTempPath = TempPath + ".bak";
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }
    public string TempPath { get; }
    public string BackupTempPath { get; }

    /// <summary>Takes the folder's lock, retrying briefly while another process holds it; throws when it stays taken.</summary>
    public FileStream AcquireLock()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e is not DirectoryNotFoundException && attempt < LockAttempts)
            {
                Thread.Sleep(LockRetryMilliseconds);
            }
        }
    }

    /// <summary>
    /// Replaces settings.json with <paramref name="bytes"/>; call with the lock held. The new text is on disk
    /// before the rename, and the rename is atomic, so a kill at any point leaves the old or the new file whole.
    /// </summary>
    public void WriteLocked(byte[] bytes, bool backUpCurrent = true)
    {
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (backUpCurrent && File.Exists(MainPath))
        {
            // Copied, not moved, so that settings.json never goes missing; copied by way of a temporary
            // file, so that a kill mid-copy cannot spoil the backup either.
            File.Copy(MainPath, BackupTempPath, overwrite: true);
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        File.Move(TempPath, MainPath, overwrite: true);
    }

    /// <summary>Moves a damaged file out of the way, keeping it for inspection; returns its new name.</summary>
    public string SetAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.damaged-{n}";
            if (File.Exists(aside)) continue;
            File.Move(path, aside);
            return aside;
        }
    }

    /// <summary>Deletes temporary files left by killed processes; call with the lock held, when no write can be under way.</summary>
    public void DeleteLeftoverTemps()
    {
        try
        {
            foreach (var temp in Directory.EnumerateFiles(Folder, FileName + TempMarker + "*"))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: they are never read, and the next start tries again.
        }
    }
}
