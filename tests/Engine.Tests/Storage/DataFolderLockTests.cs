/*
 * Checks the lock that lets one game at a time use a data folder, and how the lock follows the
 * folder when it is renamed during a run. The first tests claim a folder, claim it again, release
 * it, and try it with a leftover or unusable lock file. The later ones start from
 * GameOnAFolderThenRenamed, which returns a game whose folder has moved away, and then save
 * through the old path. StoredLevel and LockedByAnyone look at the files directly, so the results
 * do not rest on the store or the lock reporting on themselves.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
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

        // The second claim comes from the same process as the first, and must be refused all the
        // same.
        Assert.Equal(DataFolderLockStatus.InUse, DataFolderLock.TryAcquire(folder.Path, out var second, out var problem));
        Assert.Null(second);
        Assert.Equal("another game is already running on this data folder", problem);

        first!.Dispose();
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(folder.Path, out var third, out _));
        third!.Dispose();
        // Read after the last release: the lock file stays in the folder, open to its owner alone,
        // and only the hold on it is gone.
        Assert.Equal("600", SpecialFiles.Mode(folder.File(DataFolderLock.FileName)));
    }

    [Fact]
    public void ALockFileLeftBehind_DoesNotKeepANewGameOut()
    {
        using var folder = new TempFolder();
        // The file's mere presence, or what is written in it, must not count as a lock; only a
        // live holder does.
        File.WriteAllText(folder.File(DataFolderLock.FileName), "left by a game that crashed");
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(folder.Path, out var held, out _));
        held!.Dispose();
    }

    [Fact]
    public void AFolderWhereTheLockCannotBeMade_FailsWithItsReason()
    {
        using var folder = new TempFolder();
        // A folder under the lock's name cannot be opened as a file. That must come out as Failed,
        // since InUse would tell the player of another game that does not exist.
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
        // The default asked for is 1, so getting 2 proves that the value was saved while the lock
        // was held.
        Assert.Equal(2, SettingsStore.Open(folder.Path, new TowerRunner.Engine.Core.MemoryLog()).GetInt("cl", 1));
    }

    /// <summary>
    /// Decodes settings.json itself instead of opening a store, so that looking at the level sets
    /// off none of a store's own work on the folder.
    /// </summary>
    private static int StoredLevel(string folder)
    {
        Assert.True(SettingsFormat.TryDecode(File.ReadAllBytes(Path.Combine(folder, "settings.json")), out var values, out var problem), problem);
        return values["cl"].Int;
    }

    /// <summary>
    /// Tries to open the lock file with no sharing, which fails with an IOException while another
    /// handle holds it. FileMode.Open keeps the probe from creating the file, and a successful open
    /// is closed again before false is returned.
    /// </summary>
    private static bool LockedByAnyone(string folder)
    {
        try
        {
            using (new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>A game's hold on temp/data and its store, which saved level 1 there before the folder was renamed to temp/moved.</summary>
    private static (string Data, DataFolderLock Held, SettingsStore Store, MemoryLog Log) GameOnAFolderThenRenamed(TempFolder temp)
    {
        var data = temp.File("data");
        Assert.True(DataFolder.TryPrepare(data, out _, out _));
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(data, out var held, out _));
        var log = new MemoryLog();
        var store = SettingsStore.Open(data, log);
        store.SetInt("cl", 1);
        // Level 1 has to be on the disk before the move, because the tests later look for it in
        // the moved folder.
        store.Flush();
        // The lock and the store stay open across the rename. The lock's open file now lies under
        // temp/moved, while the store still saves to a path that no longer exists. The caller must
        // dispose both.
        Directory.Move(data, temp.File("moved"));
        return (data, held!, store, log);
    }

    [Fact]
    public void AFolderRenamedMidRun_IsMadeAgainWithItsLockTakenFirst_SoNoSecondGameCanStartOnIt()
    {
        using var temp = new TempFolder();
        var (data, held, store, log) = GameOnAFolderThenRenamed(temp);
        using (held)
        using (store)
        using (var events = new EventLogFile(data, "analytics.jsonl", log))
        {

            events.Append(new TrackedEvent("Next Level", DateTimeOffset.UnixEpoch, "s"));
            // Waits up to 20 seconds for the event to be written, so the file can be looked for
            // below without a race.
            Assert.True(events.Flush(TimeSpan.FromSeconds(20)));
            store.SetInt("cl", 2);
            store.Flush();

            Assert.True(LockedByAnyone(data), "the folder made again is not locked");
            // Asks again through the lock's own call, which is what a second game would meet.
            Assert.Equal(DataFolderLockStatus.InUse, DataFolderLock.TryAcquire(data, out _, out _));
            Assert.Equal(2, StoredLevel(data));
            Assert.True(File.Exists(Path.Combine(data, "analytics.jsonl")));
            // The folder moved away keeps what it had, and is free for a game of its own.
            Assert.Equal(1, StoredLevel(temp.File("moved")));
            // The first hold has not been disposed yet, so this shows that the hold itself left
            // the old folder for the new one.
            Assert.False(LockedByAnyone(temp.File("moved")));
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void WhenAnotherGameHoldsTheFolderMadeAtTheOldPath_NothingIsWrittenThere_AndSavingSaysSoOnce()
    {
        using var temp = new TempFolder();
        var (data, held, store, log) = GameOnAFolderThenRenamed(temp);
        using (held)
        using (store)
        {
            // As a second game process does: it makes the folder and takes its lock.
            Directory.CreateDirectory(data);
            // An unshared handle on the lock file plays the other game; it must stay open through
            // the saves below.
            using (new FileStream(Path.Combine(data, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            {
                // Three saves fail in a row, with levels 2, 3 and 4, yet only one line may reach
                // the log.
                for (var level = 2; level <= 4; level++)
                {
                    store.SetInt("cl", level);
                    store.Flush();
                }

                // The lock file is the only entry, so neither settings nor a temporary file was
                // put into the other game's folder.
                Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
                Assert.Equal(1, StoredLevel(temp.File("moved")));
                var error = Assert.Single(log.Lines);
                Assert.StartsWith("error: settings: cannot save", error);
                Assert.Contains("another game now runs on the folder made in its place", error);
            }

            // That game has ended: the folder is this one's now, and the newest values reach it.
            store.Flush();
            // No value was set since the failed saves, so the store must have kept level 4 as
            // unsaved for this flush to write it.
            Assert.Equal(4, StoredLevel(data));
            Assert.True(LockedByAnyone(data));
        }
    }
}
