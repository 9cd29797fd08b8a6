/*
 * Exercises DataFolderLock.TryAcquire, which answers with a status and hands out the lock and a
 * problem text. The tests claim a temporary folder, then claim it again, or first put something at
 * the lock file's path. A lock that was handed out must be disposed before the folder can be
 * claimed anew.
 */
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>One game per data folder: the lock is exclusive, goes with its holder, and tells a busy folder from a bad one.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void ASecondClaim_FindsTheFolderInUse_UntilTheFirstIsReleased()
    {
        using var folder = new TempFolder();
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(folder.Path, out var first, out _));

        // Both claims come from this one process, so the lock must exclude a second holder here
        // too, not just another process.
        Assert.Equal(DataFolderLockStatus.InUse, DataFolderLock.TryAcquire(folder.Path, out var second, out var problem));
        Assert.Null(second);
        Assert.Equal("another game is already running on this data folder", problem);

        first!.Dispose();
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(folder.Path, out var third, out _));
        third!.Dispose();
        // The lock file outlives its release, readable and writable by its owner alone.
        Assert.Equal("600", SpecialFiles.Mode(folder.File(DataFolderLock.FileName)));
    }

    [Fact]
    public void ALockFileLeftBehind_DoesNotKeepANewGameOut()
    {
        using var folder = new TempFolder();
        // What counts is a live hold on the file, not that the file exists or what it says.
        File.WriteAllText(folder.File(DataFolderLock.FileName), "left by a game that crashed");
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(folder.Path, out var held, out _));
        held!.Dispose();
    }

    [Fact]
    public void AFolderWhereTheLockCannotBeMade_FailsWithItsReason()
    {
        using var folder = new TempFolder();
        // A folder under the lock file's name can't be opened as a file, so the claim fails
        // without any change of permissions.
        Directory.CreateDirectory(folder.File(DataFolderLock.FileName));
        Assert.Equal(DataFolderLockStatus.Failed, DataFolderLock.TryAcquire(folder.Path, out var held, out var problem));
        Assert.Null(held);
        Assert.StartsWith("nothing can be written in it", problem);
    }

    [Fact]
    public void StoresAreNotKeptOutByTheLock_ItIsTheProgramsNotTheStores()
    {
        using var folder = new TempFolder();
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(folder.Path, out var held, out _));
        using (held)
        using (var store = SettingsStore.Open(folder.Path, new TowerRunner.Engine.Core.MemoryLog()))
        {
            store.SetInt("cl", 2);
            store.Flush();
        }
        // The default is 1, so reading 2 proves the value was saved while the lock was held.
        Assert.Equal(2, SettingsStore.Open(folder.Path, new TowerRunner.Engine.Core.MemoryLog()).GetInt("cl", 1));
    }
}
