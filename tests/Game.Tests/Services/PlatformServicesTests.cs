using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Game.Tests.Services;

public class PlatformServicesTests
{
    [Fact]
    public void AdSettings_ParseEveryField_AndBringOutOfRangeValuesIntoRange()
    {
        // Two values are out of range and get pulled to the nearest limit, 1.7 to 1.0 and -2 to
        // 0.0, while 3.5 passes through unchanged.
        var s = AdSettings.Parse("""{"fillRate":1.7,"loadDelaySeconds":-2,"videoSeconds":3.5,"autoWatch":true,"appKey":"k-123","seed":9}""");
        Assert.Equal(1.0, s.FillRate);
        Assert.Equal(0.0, s.LoadDelaySeconds);
        Assert.Equal(3.5, s.VideoSeconds);
        Assert.True(s.AutoWatch);
        Assert.Equal("k-123", s.AppKey);
        Assert.Equal(9, s.Seed);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"fillRate":"lots"}""")]
    public void AdSettings_ADamagedFile_IsLoggedAndTheDefaultsHold(string content)
    {
        // The three rows break the file in different ways: text that is not JSON, an array where
        // an object is needed, and a field of the wrong type. A fresh folder for each row keeps
        // them apart, and the finally block removes it even after a failed assertion.
        var dir = Directory.CreateTempSubdirectory("tr-ads-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), content);
            var log = new MemoryLog();
            // Settings compare by value, so this covers all their fields at once, and the next
            // line allows exactly one warning.
            Assert.Equal(new AdSettings(), AdSettings.Load(dir, log));
            Assert.Single(log.Lines, l => l.StartsWith("warn:"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Analytics_WithoutAFolder_KeepsEventsInMemory_WithClockAndSession()
    {
        var t = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        // The fixed clock lets the stored event be compared whole, and the null folder means that
        // no file path is set.
        var a = new LocalAnalyticsService(null, () => t, "s1", new MemoryLog());
        a.LogEvent("Play Clicked");
        Assert.Equal(new TrackedEvent("Play Clicked", t, "s1"), Assert.Single(a.Events));
        Assert.Null(a.File.FilePath);
        // Pins the exact text of a line: field order, milliseconds, a numeric offset and the
        // closing newline that separates events.
        Assert.Equal("{\"name\":\"Play Clicked\",\"time\":\"2026-01-02T03:04:05.000+00:00\",\"session\":\"s1\"}\n", EventLogFile.ToJsonLine(a.Events[0]));
    }

    [Fact]
    public async Task DependencyCheck_CompletesOnAWorkerThread()
    {
        // A synchronous continuation attached to a running task runs on the thread that completes the task;
        // attached to a task already complete (the work was done on the calling thread) it runs at once, there.
        // The check's delay keeps it running while the continuation is attached, and the calling thread stays
        // busy until the check is over, so no worker can be that thread.
        var a = new LocalAnalyticsService(null, () => default, "s", new MemoryLog(), DependencyStatus.UnavailableOther,
            checkDelay: TimeSpan.FromMilliseconds(500));
        int caller = 0;
        int? completer = null;
        Task<DependencyStatus>? check = null;
        using var completed = new ManualResetEventSlim();
        // A thread of its own is used because it has to stay blocked until the check ends, which
        // keeps it from completing the task itself.
        var calling = new Thread(() =>
        {
            caller = Environment.CurrentManagedThreadId;
            check = a.CheckAndFixDependenciesAsync();
            // The completing thread's id is stored before the event is set, so it is there once
            // the wait returns. Naming the default scheduler keeps the test runner's own scheduler
            // out of it.
            check.ContinueWith(_ => { completer = Environment.CurrentManagedThreadId; completed.Set(); },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            completed.Wait(TimeSpan.FromSeconds(10));
        });
        calling.Start();
        // After the join, the values written by the other thread can be read here.
        calling.Join();

        Assert.True(completed.IsSet, "the check never completed");
        Assert.Equal(DependencyStatus.UnavailableOther, await check!);
        Assert.NotNull(completer);
        Assert.NotEqual(caller, completer);
    }

    [Fact]
    public void PartialFill_IsReproducibleForOneSeed()
    {
        // Builds a new runtime and service on each call, so the seed is the only thing two runs
        // share. Each request is finished before the next: the worker ends, then Pump delivers the
        // one event that adds true or false.
        static List<bool> Fills(int seed)
        {
            var rt = new Runtime(new RuntimeOptions { Log = new MemoryLog() });
            var ads = new LocalAdService(rt, new AdSettings { FillRate = 0.5, LoadDelaySeconds = 0, Seed = seed });
            var results = new List<bool>();
            ads.BannerAdLoaded += () => results.Add(true);
            ads.BannerAdLoadFailed += _ => results.Add(false);
            for (int i = 0; i < 12; i++)
            {
                ads.LoadBanner(BannerSize.Banner, BannerPosition.Bottom, "MainMenu");
                Assert.True(ads.WaitForIdle(TimeSpan.FromSeconds(5)));
                ads.Pump();
            }
            return results;
        }
        var first = Fills(3);
        Assert.Equal(12, first.Count);
        Assert.Equal(first, Fills(3));
        // Both outcomes must occur, or a service that ignored the fill rate would pass as
        // reproducible. This depends on the chosen seed, since another could in principle give
        // twelve equal results.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }
}
