using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>Real processes against one folder: killed mid-save, and two saving at once.</summary>
public class SettingsStoreProcessTests
{
    private const int KillRounds = 32;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly string[] ExpectedFiles = ["settings.json", "settings.json.bak", "settings.lock"];

    [Fact]
    public void AProcessKilledAtAnyMoment_LeavesAWholeStore_ThatNeverGoesBack()
    {
        using var folder = new TempFolder();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var seen = 0;
        var roundsWithProgress = 0;

        for (var round = 1; round <= KillRounds; round++)
        {
            var context = $"seed {seed}, round {round}";
            using (var probe = StoreProbe.Start(folder.Path))
            {
                // Mostly kill while it saves; now and then while it is still starting and loading.
                if (random.Next(4) == 0)
                {
                    Thread.Sleep(random.Next(150));
                }
                else
                {
                    Assert.True(probe.WaitReady(Patience), $"{context}: the probe never got ready; it said: {probe.Errors}");
                    Assert.Equal(seen, probe.ReadyValue);
                    Thread.Sleep(random.Next(120));
                }
                probe.Kill();
                var backedUp = ReadBackup(folder);

                var log = new MemoryLog();
                int n;
                using (var store = SettingsStore.Open(folder.Path, log))
                    n = store.GetInt("n", 0);

                Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
                Assert.True(probe.Errors.Length == 0, $"{context}: the probe said: {probe.Errors}");
                Assert.True(n >= seen, $"{context}: the counter went back from {seen} to {n}");
                Assert.True(n >= probe.LastFlushed, $"{context}: flushed {probe.LastFlushed} but found {n}");
                Assert.True(backedUp <= n, $"{context}: the backup holds {backedUp}, ahead of {n}");
                if (n > seen) roundsWithProgress++;
                seen = n;
            }
        }

        // Otherwise the kills all landed before any save and proved nothing.
        Assert.True(roundsWithProgress >= KillRounds / 2, $"seed {seed}: only {roundsWithProgress} rounds saved anything");
        Assert.Equal(ExpectedFiles, folder.FileNames());
    }

    /// <summary>The counter in the backup, which must be whole whenever it exists; 0 without one.</summary>
    private static int ReadBackup(TempFolder folder)
    {
        var path = folder.File("settings.json.bak");
        if (!File.Exists(path)) return 0;
        Assert.True(SettingsFormat.TryDecode(File.ReadAllBytes(path), out var values, out var problem), "backup: " + problem);
        return values.TryGetValue("n", out var n) ? n.Int : 0;
    }

    [Fact]
    public void TwoProcessesSavingToOneFolder_LeaveTheLastWritersStore()
    {
        using var folder = new TempFolder();
        using var first = StoreProbe.Start(folder.Path, frames: 1000);
        using var second = StoreProbe.Start(folder.Path, frames: 1000);

        foreach (var probe in new[] { first, second })
        {
            Assert.True(probe.WaitForExit(Patience), "a probe did not finish");
            Assert.Equal(0, probe.ExitCode);
            // No damage found and no save failed, not even for want of the lock.
            Assert.Equal("", probe.Errors);
        }

        var log = new MemoryLog();
        using var store = SettingsStore.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        var owner = store.GetString("owner", "");
        var last = owner == first.Id.ToString() ? first : second;
        Assert.Equal(last.Id.ToString(), owner);
        Assert.Equal(last.DoneValue, store.GetInt("n", 0));
        Assert.Equal(ExpectedFiles, folder.FileNames());
    }
}
