using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// Reads the store at start-up and recovers from whatever a crash, a full disk or a stray edit left behind.
/// Never throws: the worst case is a fresh store and one line in the log.
/// </summary>
internal static class SettingsLoader
{
    public static Dictionary<string, SettingValue> Load(SettingsFiles files, ILog log)
    {
        try
        {
            return LoadOrThrow(files, log);
        }
        catch (Exception e)
        {
            // Whatever was missed below: a game that starts fresh beats one that does not start.
            log.Error($"settings: cannot load {files.MainPath} ({e.GetType().Name}: {e.Message}); starting from defaults");
            return new Dictionary<string, SettingValue>();
        }
    }

    private static Dictionary<string, SettingValue> LoadOrThrow(SettingsFiles files, ILog log)
    {
        try
        {
            OwnerOnlyFiles.CreateFolder(files.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: cannot create the folder {files.Folder} ({e.Message}); settings will not be kept");
            return new Dictionary<string, SettingValue>();
        }

        FileStream? folderLock = null;
        try
        {
            folderLock = files.AcquireLock(log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reading needs no lock (renames are atomic); only the clean-up waits for a turn.
        }
        using (folderLock)
        {
            if (folderLock is not null) files.DeleteLeftoverTemps();
            return Recover(files, folderLock is not null, log);
        }
    }

    private static Dictionary<string, SettingValue> Recover(SettingsFiles files, bool locked, ILog log)
    {
        var main = Read(files.MainPath);
        if (main.Values is not null)
        {
            ClearBackupPlace(files, log);
            return main.Values;
        }

        var backup = Read(files.BackupPath);
        string report;
        if (main.Missing)
        {
            if (backup.Missing) return new Dictionary<string, SettingValue>(); // first launch
            report = $"settings: {files.MainPath} is missing";
        }
        else
        {
            report = $"settings: {files.MainPath} is damaged ({main.Problem}); {MoveAside(files, files.MainPath)}";
        }

        if (backup.Values is not null)
        {
            log.Warn($"{report}; restored the values from {files.BackupPath}");
            Restore(files, backup.Values, locked, log);
            return backup.Values;
        }
        if (backup.Missing)
            log.Warn($"{report}; there is no backup, starting from defaults");
        else
            log.Warn($"{report}; the backup is damaged too ({backup.Problem}); {MoveAside(files, files.BackupPath)}; starting from defaults");
        return new Dictionary<string, SettingValue>();
    }

    /// <summary>
    /// A folder where the backup goes would fail every save (a file cannot be renamed over it), so anything but a
    /// file there is set aside now, with one warning, although the backup is not needed this time.
    /// </summary>
    private static void ClearBackupPlace(SettingsFiles files, ILog log)
    {
        if (!UnixFile.Available || !UnixFile.TryStat(files.BackupPath, followLinks: false, out var kind, out _, out _)) return;
        if (kind is FileKind.Missing or FileKind.Regular or FileKind.SymbolicLink) return;
        log.Warn($"settings: {files.BackupPath} is not a regular file but {BoundedFileReader.Name(kind)}; {MoveAside(files, files.BackupPath)}");
    }

    private readonly record struct ReadResult(Dictionary<string, SettingValue>? Values, bool Missing, string Problem);

    /// <summary>A pipe, a device or a folder in the file's place, or an oversized file, is damage like any other.</summary>
    private static ReadResult Read(string path)
    {
        var file = BoundedFileReader.Read(path, SettingsFiles.MaxFileBytes);
        if (file.IsMissing) return new ReadResult(null, true, "");
        if (!file.IsRead) return new ReadResult(null, false, file.Problem);
        return SettingsFormat.TryDecode(file.Bytes!, out var values, out var problem)
            ? new ReadResult(values, false, "")
            : new ReadResult(null, false, problem);
    }

    private static string MoveAside(SettingsFiles files, string path)
    {
        try
        {
            return "moved it to " + files.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    /// <summary>Puts the recovered values back in settings.json at once, so the next launch starts clean.</summary>
    private static void Restore(SettingsFiles files, Dictionary<string, SettingValue> values, bool locked, ILog log)
    {
        try
        {
            using var folderLock = locked ? null : files.AcquireLock(log);
            // The backup is the good copy here: leave it, whatever is still at the main path.
            files.WriteLocked(SettingsFormat.Encode(values), backUpCurrent: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: cannot rewrite {files.MainPath} ({e.Message}); the next save will");
        }
    }
}
