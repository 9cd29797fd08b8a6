using System.Runtime.ExceptionServices;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// The files of one settings folder and the crash-safe ways to touch them. Anything that replaces or moves
/// settings.json runs while holding settings.lock, so that processes sharing a folder take turns. Every file
/// made here is the owner's alone (0600), whatever the umask.
/// </summary>
internal sealed class SettingsFiles
{
    public const string FileName = "settings.json";
    private const string TempMarker = ".tmp-";

    /// <summary>Damaged copies kept per file; older ones are deleted as new ones are set aside.</summary>
    public const int DamagedCopiesKept = 5;

    /// <summary>Far above any real store (a few hundred bytes); a bigger file is garbage, not worth reading.</summary>
    public const int MaxFileBytes = BoundedFileReader.DefaultLimit;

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

    /// <summary>
    /// Test seam: called on the writing thread at each step of a save ("temp-written", "backup-written",
    /// "backup-renamed", "renamed"), with the lock held, so that a test process can be killed exactly there.
    /// </summary>
    internal static Action<string>? StepReached { get; set; }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }
    public string TempPath { get; }
    public string BackupTempPath { get; }

    /// <summary>
    /// Takes the folder's lock, retrying briefly while another process holds it; throws when it stays taken, and
    /// at once when the lock file cannot be opened at all (a read-only disk). Something else in the lock's place
    /// (a folder, a pipe, a file that cannot be opened) would stop every save for good: it is set aside once, as
    /// a damaged store is, with one warning, and a fresh lock file is made.
    /// </summary>
    public FileStream AcquireLock(ILog? log = null)
    {
        var setAside = false;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return OwnerOnlyFiles.Open(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (OwnerOnlyFiles.IsLockedElsewhere(e))
            {
                if (attempt >= LockAttempts) throw;
                Thread.Sleep(LockRetryMilliseconds);
            }
            catch (Exception e) when (!setAside && e is IOException or UnauthorizedAccessException && UnusableLock(e) is { } what)
            {
                setAside = true;
                string aside;
                try
                {
                    aside = SetAside(LockPath);
                }
                catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
                {
                    // Nothing can be moved either (a read-only disk): the first failure is the one to report.
                    ExceptionDispatchInfo.Capture(e).Throw();
                    throw;
                }
                log?.Warn($"settings: {LockPath} cannot be used as the lock ({what}); moved it to {aside}");
            }
        }
    }

    /// <summary>What is in the lock's place when it cannot be opened; none when nothing is there (a missing folder).</summary>
    private string? UnusableLock(Exception failure)
    {
        if (!UnixFile.Available)
            return Directory.Exists(LockPath) ? "not a regular file but a folder" : null;
        if (!UnixFile.TryStat(LockPath, followLinks: false, out var kind, out _, out _) || kind == FileKind.Missing) return null;
        return kind == FileKind.Regular
            ? $"it cannot be opened: {failure.Message}"
            : $"not a regular file but {BoundedFileReader.Name(kind)}";
    }

    /// <summary>
    /// Replaces settings.json with <paramref name="bytes"/>; call with the lock held. The new text is on disk
    /// before the rename, and the rename is atomic, so a kill at any point leaves the old or the new file whole.
    /// A failure leaves the old files as they were and no temporary file behind (a full disk gets its space back).
    /// </summary>
    public void WriteLocked(byte[] bytes, bool backUpCurrent = true)
    {
        try
        {
            WriteDurably(TempPath, bytes);
            StepReached?.Invoke("temp-written");
            if (backUpCurrent) BackUpMain();
            File.Move(TempPath, MainPath, overwrite: true);
            StepReached?.Invoke("renamed");
        }
        catch
        {
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            throw;
        }
    }

    /// <summary>
    /// Copies settings.json to the backup when it is a sound store, by way of a temporary file flushed to disk,
    /// so that a kill mid-copy cannot spoil the backup either. Whatever else is found there (a damaged file,
    /// a pipe, a device) is not worth keeping over the backup already there.
    /// </summary>
    private void BackUpMain()
    {
        var current = BoundedFileReader.Read(MainPath, MaxFileBytes);
        if (!current.IsRead || !SettingsFormat.TryDecode(current.Bytes!, out _, out _)) return;
        WriteDurably(BackupTempPath, current.Bytes!);
        StepReached?.Invoke("backup-written");
        File.Move(BackupTempPath, BackupPath, overwrite: true);
        StepReached?.Invoke("backup-renamed");
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        // A leftover of a killed process would keep its old permissions: start afresh.
        if (File.Exists(path)) File.Delete(path);
        using var stream = OwnerOnlyFiles.Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Moves a damaged file (or a pipe, a device, a folder found in its place) out of the way, keeping it for
    /// inspection under the next free number; only the newest <see cref="DamagedCopiesKept"/> stay. Returns the new name.
    /// </summary>
    public string SetAside(string path) => DamagedCopies.SetAside(path, DamagedCopiesKept);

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

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's clean-up.
        }
    }
}
