/*
 * Runs a settings store against a real temporary folder and checks what ends up on disk. A change
 * goes from SetInt or SetString into memory, EndFrame passes it to a background writer, and Flush
 * waits for the save, so the file is read back only after a Flush or Dispose, or while the writer
 * is held off. ReadFile decodes the bytes without going through the store. Failures are real ones:
 * a held lock file, a folder in the way of the temporary file, a full or read-only tmpfs. A
 * MemoryLog then shows how often each outage was reported.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>How changes reach the disk: EndFrame hands them over, the writer coalesces, Flush waits.</summary>
public class SettingsStoreSavingTests
{
    /// <summary>
    /// Decodes the raw bytes instead of opening a second store, so a half-written file fails here
    /// with the decoder's own problem text.
    /// </summary>
    private static Dictionary<string, SettingValue> ReadFile(string path)
    {
        Assert.True(SettingsFormat.TryDecode(File.ReadAllBytes(path), out var values, out var problem), problem);
        return values;
    }

    [Fact]
    public void ManyFramesOfChanges_ThenFlush_SaveTheNewestValues()
    {
        using var folder = new TempFolder();
        using (var store = SettingsStore.Open(folder.Path, new MemoryLog()))
        {
            // The last frame that divides by 3 is 1998, so "fever" ends at 1998 / 3 = 666, while
            // "tstacks" ends at 2000 and "hs" at "20000".
            for (var frame = 1; frame <= 2000; frame++)
            {
                store.SetInt("tstacks", frame);
                store.SetString("hs", (frame * 10).ToString());
                if (frame % 3 == 0) store.SetInt("fever", frame / 3);
                store.EndFrame();
            }
            store.Flush();

            var saved = ReadFile(store.FilePath!);
            Assert.Equal(2000, saved["tstacks"].Int);
            Assert.Equal("20000", saved["hs"].Text);
            Assert.Equal(666, saved["fever"].Int);
            // How many frames share one save depends on timing, so only the bounds are fixed: at
            // least one save, and no more than one per EndFrame.
            Assert.InRange(store.Writer!.Attempts, 1, 2000);
        }

        // The first store is disposed by now. A fresh log shows that loading the saved file raised
        // no complaint.
        var log = new MemoryLog();
        using var reopened = SettingsStore.Open(folder.Path, log);
        Assert.Equal(2000, reopened.GetInt("tstacks", 0));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FlushAndDispose_AlsoSaveChangesMadeSinceTheLastEndFrame()
    {
        using var folder = new TempFolder();
        using var store = SettingsStore.Open(folder.Path, new MemoryLog());

        store.SetInt("cl", 2);
        // There is no EndFrame before this: Flush must hand over the pending change itself, which
        // also clears IsDirty.
        store.Flush();
        Assert.Equal(2, ReadFile(store.FilePath!)["cl"].Int);
        Assert.False(store.IsDirty);

        store.SetInt("cl", 3);
        // The using declaration disposes the store again at the end of the test, so a second
        // Dispose must do no harm.
        store.Dispose();
        Assert.Equal(3, ReadFile(store.FilePath!)["cl"].Int);
    }

    [Fact]
    public void FramesWithoutChanges_WriteNothing()
    {
        using var folder = new TempFolder();
        using var store = SettingsStore.Open(folder.Path, new MemoryLog());
        store.SetInt("kick", 2);
        store.EndFrame();
        store.Flush();
        Assert.Equal(1, store.Writer!.Attempts);

        for (var frame = 0; frame < 100; frame++)
        {
            // Writes back the stored 2. The default of 1 would come back only if the key were
            // lost, and would then count as a change and raise Attempts.
            store.SetInt("kick", store.GetInt("kick", 1));
            store.EndFrame();
        }
        store.Flush();
        Assert.Equal(1, store.Writer.Attempts);
    }

    [Fact]
    public void EachSave_KeepsThePreviousFileAsTheBackup()
    {
        using var folder = new TempFolder();
        using var store = SettingsStore.Open(folder.Path, new MemoryLog());
        for (var level = 1; level <= 3; level++)
        {
            store.SetInt("cl", level);
            // A Flush per level forces one save each; with EndFrame alone the writer could merge
            // levels and the backup would skip some. At level 3 the main file holds 3 and the
            // backup 2. Level 1 has no earlier file to keep.
            store.Flush();
            Assert.Equal(level, ReadFile(folder.File("settings.json"))["cl"].Int);
            if (level > 1) Assert.Equal(level - 1, ReadFile(folder.File("settings.json.bak"))["cl"].Int);
        }
    }

    [Fact]
    public void EndFrame_LeavesTheSaveToTheWriter_WhichWaitsWhileTheFolderIsLocked()
    {
        using var folder = new TempFolder();
        using var store = SettingsStore.Open(folder.Path, new MemoryLog());
        store.SetInt("cl", 1);
        // This save puts level 1 on disk for the later comparison and leaves settings.lock behind,
        // which FileMode.Open below needs to exist.
        store.Flush();

        // As another game process would while it saves.
        using (new FileStream(folder.File("settings.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            for (var level = 2; level <= 50; level++)
            {
                store.SetInt("cl", level);
                store.EndFrame();
            }
            // All 49 EndFrame calls have returned although the lock is held, and the file still
            // has level 1.
            Assert.Equal(1, ReadFile(store.FilePath!)["cl"].Int);
        }

        // Must stay outside the using block above: the save that Flush waits for needs the lock
        // this thread was holding.
        store.Flush();
        // Level 1 was the first attempt. Levels 2 to 50 add two when the writer took one early, or
        // one when it took only the newest.
        Assert.Equal(50, ReadFile(store.FilePath!)["cl"].Int);
        // 49 snapshots were handed over while the writer waited; it kept only the newest, not a queue of them:
        // the one it had taken before the wait, then level 50.
        Assert.InRange(store.Writer!.Attempts, 2, 3);
    }

    [Fact]
    public void FailingSaves_AreLoggedOnce_NeverThrown_AndRetriedByFlush()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var store = SettingsStore.Open(folder.Path, log);
        // A folder where the temporary file should go makes every save fail.
        var blocker = Directory.CreateDirectory(folder.File("settings.json.tmp-" + Environment.ProcessId));

        for (var frame = 1; frame <= 20; frame++)
        {
            store.SetInt("deaths", frame);
            store.EndFrame();
            // Flushes at frames 5, 10, 15 and 20 force several failed saves, yet the log must hold
            // a single error.
            if (frame % 5 == 0) store.Flush();
        }
        var error = Assert.Single(log.Lines);
        Assert.StartsWith("error: settings: cannot save", error);
        Assert.False(File.Exists(store.FilePath));

        // No new change: Flush alone tries the failed save again.
        blocker.Delete();
        store.Flush();
        Assert.Equal(20, ReadFile(store.FilePath!)["deaths"].Int);
        // The second line reports that saving works again; the 20 it wrote had been kept through
        // all the failures.
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("info: ", log.Lines[1]);
    }

    [Fact]
    public void TwoStoresOfOneProcess_OnOneFolder_TakeTurns()
    {
        using var folder = new TempFolder();
        using var first = SettingsStore.Open(folder.Path, new MemoryLog());
        using var second = SettingsStore.Open(folder.Path, new MemoryLog());
        for (var frame = 1; frame <= 300; frame++)
        {
            first.SetInt("a", frame);
            second.SetInt("b", frame);
            first.EndFrame();
            second.EndFrame();
        }
        first.Flush();
        second.Flush();

        // Either store's view, whole, never a mix.
        var saved = ReadFile(first.FilePath!);
        // Each store knows only its own key and saves its whole view, so the file holds either "a"
        // or "b", whichever store saved last, at 300.
        Assert.Single(saved);
        Assert.Equal(300, saved.GetValueOrDefault("a", saved.GetValueOrDefault("b")).Int);

        // Last writer wins.
        second.SetInt("b", 301);
        // The first store has no new change, so this save is the last one. It replaces the whole
        // file, and no "a" is merged in.
        second.Flush();
        Assert.Equal(new Dictionary<string, SettingValue> { ["b"] = SettingValue.Of(301) }, ReadFile(first.FilePath!));
    }

    [Fact]
    public void EveryFileAndFolderTheStoreMakes_IsTheOwnersAlone()
    {
        using var temp = new TempFolder();
        // Two missing levels, so that the parent folder's mode is checked as well as the store's
        // own.
        var folder = Path.Combine(temp.Path, "made", "here");
        using (var store = SettingsStore.Open(folder, new MemoryLog()))
        {
            store.SetInt("cl", 1);
            store.Flush();
            // The second save is what creates settings.json.bak, whose mode is checked below.
            store.SetInt("cl", 2);
            store.Flush();
        }

        Assert.Equal(["700", "700"], new[] { Path.Combine(temp.Path, "made"), folder }.Select(SpecialFiles.Mode));
        Assert.Equal(["600", "600", "600"], new[] { "settings.json", "settings.json.bak", "settings.lock" }
            .Select(name => SpecialFiles.Mode(Path.Combine(folder, name))));
    }

    [MountFact]
    public void AFullOrReadOnlyDisk_IsReportedOnce_KeepsTheOldStore_AndSavingResumesWhenItWorks()
    {
        using var temp = new TempFolder();
        var disk = Directory.CreateDirectory(temp.File("disk")).FullName;
        Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk);
        var main = Path.Combine(disk, "settings.json");
        var log = new MemoryLog();
        try
        {
            using var store = SettingsStore.Open(disk, log);
            store.SetInt("cl", 1);
            store.Flush();
            var saved = File.ReadAllBytes(main);

            // Full: the temporary file cannot be written; the old store stays, and so does the game's value.
            FillUp(Path.Combine(disk, "filler"));
            for (var level = 2; level <= 40; level++)
            {
                store.SetInt("cl", level);
                store.EndFrame();
                // Four flushes, at levels 10, 20, 30 and 40, all fail on the full disk but add one
                // error line between them.
                if (level % 10 == 0) store.Flush();
            }
            Assert.Equal(saved, File.ReadAllBytes(main));
            Assert.Equal(40, store.GetInt("cl", 1));
            // No temporary file is left after the failed saves, and there is no backup because
            // only one save has succeeded so far.
            Assert.Equal(["filler", "settings.json", "settings.lock"], Directory.GetFileSystemEntries(disk).Select(Path.GetFileName).Order());
            Assert.StartsWith("error: settings: cannot save", Assert.Single(log.Lines));

            File.Delete(Path.Combine(disk, "filler"));
            // Nothing was set since level 40, so this Flush has to retry the failed save.
            store.Flush();
            Assert.Equal(40, ReadFile(main)["cl"].Int);
            Assert.StartsWith("info: settings: saving", log.Lines[^1]);

            // Read-only: the same, once more.
            Run("mount", "-o", "remount,ro", disk);
            store.SetInt("cl", 41);
            store.Flush();
            store.SetInt("cl", 42);
            store.Flush();
            Assert.Equal(40, ReadFile(main)["cl"].Int);
            Run("mount", "-o", "remount,rw", disk);
            store.Flush();
            Assert.Equal(42, ReadFile(main)["cl"].Int);
        }
        finally
        {
            // The lazy unmount detaches the disk even if a file on it is still open, and it must
            // come before TempFolder deletes the folder it is mounted on.
            Run("umount", "-l", disk);
        }
        // Two outages, each with one error when it starts and one info when saving resumes.
        Assert.Equal(["error", "info", "error", "info"], log.Lines.Select(l => l[..l.IndexOf(':')]));
    }

    private static void FillUp(string path)
    {
        // A buffer size of 1 turns off FileStream's buffering, so each block goes straight to the
        // disk and the lack of space surfaces as an IOException from Write, which ends the loop.
        // The file stays behind to hold the space.
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static void Run(string program, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(program, args);
        // Checked before ExitCode, which throws while the process is still running.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"{program} hung");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed with {process.ExitCode}");
    }
}
