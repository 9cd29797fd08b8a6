using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>Real processes against one folder: killed mid-save, and two saving at once.</summary>
public class SettingsStoreProcessTests
{
    private const int KillRounds = 40;
    // Generous: these only bound a wait for a healthy process, so a loaded machine takes longer but never fails.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static readonly string[] ExpectedFiles = ["settings.json", "settings.json.bak", "settings.lock"];

    /// <summary>
    /// Where each round's kill lands, fixed by the round number: stopped by the store itself at a step of a save
    /// (after the new text is flushed to its temporary file, after the backup's copy is flushed, after the backup
    /// is renamed into place, after the new file is), at the first to fourth time that step comes; or, with no
    /// step, just after the probe has reported that many saves, while it makes the next (it saves every frame).
    /// </summary>
    private static (string? Step, int Count) KillPoint(int round) =>
        (new[] { "temp-written", "backup-written", "backup-renamed", "renamed", null }[round % 5], 1 + round / 5 % 4);

    [Fact]
    public void AProcessKilledMidSave_LeavesAWholeStore_ThatNeverGoesBack()
    {
        using var folder = new TempFolder();
        var seen = 0;

        for (var round = 1; round <= KillRounds; round++)
        {
            var (step, count) = KillPoint(round);
            var context = step is null ? $"round {round}, killed after {count} saves" : $"round {round}, killed at {step} #{count}";
            using (var probe = StoreProbe.Start(folder.Path, flushEvery: 1, pauseAt: step is null ? null : (step, count)))
            {
                Assert.True(probe.WaitReady(Patience), $"{context}: the probe never got ready; it said: {probe.Errors}");
                Assert.Equal(seen, probe.ReadyValue);
                if (step is null)
                    Assert.True(probe.WaitFlushes(count, Patience), $"{context}: only {probe.Flushes} saves; it said: {probe.Errors}");
                else
                    Assert.True(probe.WaitPaused(Patience), $"{context}: the probe never got there; it said: {probe.Errors}");
                probe.Kill();

                // Killed mid-save for sure: its temporary file is still there.
                var temp = folder.File("settings.json.tmp-" + probe.Id);
                if (step == "temp-written") Assert.True(File.Exists(temp), context);
                if (step == "backup-written") Assert.True(File.Exists(temp + ".bak"), context);
                var backedUp = ReadBackup(folder);

                var log = new MemoryLog();
                int n;
                using (var store = SettingsStore.Open(folder.Path, log))
                    n = store.GetInt("n", 0);

                Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
                Assert.True(probe.Errors.Length == 0, $"{context}: the probe said: {probe.Errors}");
                Assert.True(n >= probe.LastFlushed, $"{context}: saved {probe.LastFlushed} but found {n}");
                // Each reported save counted one frame up from what the probe found, so every round moves on by them.
                Assert.True(n >= seen + probe.Flushes, $"{context}: the counter went from {seen} to {n} after {probe.Flushes} saves");
                Assert.True(backedUp <= n, $"{context}: the backup holds {backedUp}, ahead of {n}");
                // The reopen cleared what the kill left.
                Assert.Subset(ExpectedFiles.ToHashSet(), folder.FileNames().ToHashSet());
                seen = n;
            }
        }
        Assert.Equal(ExpectedFiles, folder.FileNames());
    }

    /// <summary>
    /// Killed at moments of no step's choosing: after a few saves, then a short wait drawn from a fixed
    /// stream. A store that wrote over its own file, or renamed one not yet whole, would be caught between.
    /// </summary>
    [Fact]
    public void AProcessKilledAtAnyMoment_LeavesAWholeStore_ThatNeverGoesBack()
    {
        const int Rounds = 60;
        using var folder = new TempFolder();
        var random = new Random(20270103);
        var seen = 0;
        for (var round = 1; round <= Rounds; round++)
        {
            var (saves, spinMicroseconds) = (random.Next(1, 4), random.Next(0, 3000));
            var context = $"round {round}, killed {spinMicroseconds} µs after {saves} saves";
            using var probe = StoreProbe.Start(folder.Path, flushEvery: 1);
            Assert.True(probe.WaitReady(Patience), $"{context}: the probe never got ready; it said: {probe.Errors}");
            Assert.True(probe.WaitFlushes(saves, Patience), $"{context}: only {probe.Flushes} saves; it said: {probe.Errors}");
            var spin = System.Diagnostics.Stopwatch.StartNew();
            while (spin.Elapsed.TotalMicroseconds < spinMicroseconds) Thread.SpinWait(20);
            probe.Kill();

            var main = folder.File("settings.json");
            Assert.True(File.Exists(main), $"{context}: no settings.json");
            Assert.True(SettingsFormat.TryDecode(File.ReadAllBytes(main), out var values, out var problem), $"{context}: {problem}");
            int n = values.TryGetValue("n", out var stored) ? stored.Int : 0;
            Assert.True(n >= probe.LastFlushed, $"{context}: saved {probe.LastFlushed} but found {n}");
            Assert.True(n >= seen, $"{context}: the counter went back from {seen} to {n}");
            ReadBackup(folder);

            var log = new MemoryLog();
            using (var store = SettingsStore.Open(folder.Path, log))
                Assert.Equal(n, store.GetInt("n", 0));
            Assert.True(log.Lines.Count == 0, $"{context}: {string.Join(" | ", log.Lines)}");
            seen = n;
        }
    }

    /// <summary>
    /// A kill is not the only end: on a power cut only what was flushed to the disk survives, so every file the
    /// store renames into place must have been flushed first. strace shows the calls as they were made.
    /// </summary>
    [StraceFact]
    public void EverySave_IsFlushedToTheDisk_BeforeItIsRenamedIntoPlace()
    {
        using var folder = new TempFolder();
        var log = Path.Combine(folder.Path, "..", Path.GetFileName(folder.Path) + ".strace");
        var start = new System.Diagnostics.ProcessStartInfo(SystemCallTrace.Strace!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-f", "-e", "trace=" + SystemCallTrace.Calls, "-o", log, "dotnet", StoreProbe.DllPath, folder.Path, "12", "1"])
            start.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(start)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(Patience), "the traced probe did not finish");
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output.Result} {errors.Result}");
            Assert.Contains("done 12", output.Result);
        }
        try
        {
            var renames = SystemCallTrace.Read(log).Renames
                .Where(r => r.To.StartsWith(folder.Path, StringComparison.Ordinal)).ToList();
            // Twelve saves, each renaming the new text over settings.json, and all but the first the backup's copy.
            Assert.True(renames.Count(r => r.To.EndsWith("/settings.json", StringComparison.Ordinal)) >= 12, string.Join("\n", renames));
            Assert.True(renames.Any(r => r.To.EndsWith("/settings.json.bak", StringComparison.Ordinal)), string.Join("\n", renames));
            Assert.All(renames, r => Assert.True(r.Synced, $"{r.From} was renamed to {r.To} before it reached the disk"));
        }
        finally
        {
            File.Delete(log);
        }
    }

    /// <summary>The counter in the backup, which must be whole whenever it exists; 0 without one.</summary>
    private static int ReadBackup(TempFolder folder)
    {
        var path = folder.File("settings.json.bak");
        if (!File.Exists(path)) return 0;
        Assert.True(SettingsFormat.TryDecode(File.ReadAllBytes(path), out var values, out var problem), "backup: " + problem);
        return values.TryGetValue("n", out var n) ? n.Int : 0;
    }

    // Columns: which of the two probes (by start order) is told to stop last, and so makes the last save.
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void TwoProcessesSavingToOneFolder_LeaveTheLastWritersStore(int last)
    {
        using var folder = new TempFolder();
        using var a = StoreProbe.Start(folder.Path, untilStop: true);
        using var b = StoreProbe.Start(folder.Path, untilStop: true);
        StoreProbe[] probes = [a, b];

        // Both saving in the same stretch of time: each makes five more saves after both have made five.
        foreach (var probe in probes)
            Assert.True(probe.WaitFlushes(5, Patience), $"a probe made only {probe.Flushes} saves; it said: {probe.Errors}");
        var counts = probes.Select(p => p.Flushes).ToArray();
        for (var i = 0; i < 2; i++)
            Assert.True(probes[i].WaitFlushes(counts[i] + 5, Patience), "a probe stopped saving while the other saved");

        // The order of the last saves is the test's doing: the other probe has exited before the last is told to
        // stop, and a stopped probe makes one more change and saves it.
        var writer = probes[last];
        var other = probes[1 - last];
        other.Stop();
        Assert.True(other.WaitForExit(Patience), "the first probe told to stop did not finish");
        writer.Stop();
        Assert.True(writer.WaitForExit(Patience), "the last probe did not finish");

        foreach (var probe in probes)
        {
            Assert.Equal(0, probe.ExitCode);
            // No damage found and no save failed, not even for want of the lock.
            Assert.Equal("", probe.Errors);
        }
        var log = new MemoryLog();
        using var store = SettingsStore.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(writer.Id.ToString(), store.GetString("owner", ""));
        Assert.Equal(writer.DoneValue, store.GetInt("n", 0));
        Assert.Equal(ExpectedFiles, folder.FileNames());
    }
}
