using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Desktop;

/// <summary>
/// The program's hold on its data folder, taken before any window opens: the folder must be a folder the
/// game can write in and nobody else can (else one line and exit code 2; a folder of the player's own that
/// others may write in is made 0700, with one warning), and no other game may be running on it (else one line
/// and exit code 3). The lock is held until the program ends; two games on one folder would each overwrite
/// the other's progress.
/// </summary>
public static class DataFolderClaim
{
    public const int BadDataFolderExitCode = 2;
    public const int FolderInUseExitCode = 3;

    public static bool TryClaim(string? dataDir, out DataFolderLock? claim, out int exitCode)
    {
        claim = null;
        exitCode = 0;
        if (!DataFolder.TryPrepare(dataDir, out var folder, out var problem))
        {
            exitCode = BadDataFolderExitCode;
            Say($"[error] Cannot use {Printable(folder)} as the data folder: {problem}.");
            return false;
        }
        switch (DataFolderLock.TryAcquire(folder, out claim, out problem))
        {
            case DataFolderLockStatus.Held:
                break;
            case DataFolderLockStatus.InUse:
                exitCode = FolderInUseExitCode;
                Say($"[error] Another Tower Runner is already running on the data folder {Printable(folder)}; close it first or pass another --data-dir.");
                return false;
            default:
                exitCode = BadDataFolderExitCode;
                Say($"[error] Cannot use {Printable(folder)} as the data folder: {problem}.");
                return false;
        }
        // Once the lock has shown that the folder takes writes (a read-only one is nobody's to change), and before
        // anything in it is read.
        if (!PrivateFolder.TryClaim(folder, out problem, out var notice))
        {
            claim!.Dispose();
            claim = null;
            exitCode = BadDataFolderExitCode;
            Say($"[error] Cannot use {Printable(folder)} as the data folder: {problem}.");
            return false;
        }
        if (notice != null) Say($"[warn] The data folder {Printable(folder)}: {notice}.");
        return true;
    }

    internal static void Say(string line) => ConsoleOutput.Write(Console.Error, line);

    /// <summary>A path as one line: control characters (a newline in a folder name) shown as '?'.</summary>
    internal static string Printable(string path)
    {
        var text = new StringBuilder(path.Length);
        foreach (var c in path) text.Append(char.IsControl(c) ? '?' : c);
        return text.ToString();
    }
}
