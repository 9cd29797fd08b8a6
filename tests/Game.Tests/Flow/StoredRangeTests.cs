/*
 * Checks that stored numbers outside their valid range do not stop the game and are gone by the
 * next launch. Some tests call StoredProgress.Repair on an in-memory store and compare the value
 * and the warnings; others run the whole scene on a store seeded before its first frame. The last
 * one opens the same folder three times in turn: to damage it, to launch on it and to read back
 * what was saved.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Scene;

namespace TowerRunner.Game.Tests.Flow;

/// <summary>A damaged or hand-edited store can hold values the game never writes; none of them may stop the game.</summary>
public class StoredRangeTests
{
    // Columns: key, stored value (ints as numbers, texts quoted), value read after the repair, warnings.
    [Theory]
    [InlineData(PC.currentLevel, -5, 1, 1)]
    [InlineData(PC.currentLevel, 0, 1, 1)]
    [InlineData(PC.currentLevel, int.MinValue, 1, 1)]
    [InlineData(PC.currentLevel, 1, 1, 0)]
    [InlineData(PC.currentLevel, int.MaxValue, int.MaxValue, 0)]
    [InlineData(PC.kickLevel, -2, 1, 1)]
    [InlineData(PC.kickLevel, 3, 3, 0)]
    [InlineData(PC.maxBonus, 4, 5, 1)]
    [InlineData(PC.maxBonus, 5, 5, 0)]
    [InlineData(PC.lives, -1, 0, 1)]
    [InlineData(PC.lives, 0, 0, 0)]
    [InlineData(PC.coins, "-40", "0", 1)]
    [InlineData(PC.coins, "-0.5", "0", 1)]
    [InlineData(PC.coins, "40", "40", 0)]
    // Not a number: left to the readers, which read it as 0 with their own warning (and the next write replaces it).
    [InlineData(PC.coins, "12ab!", "12ab!", 0)]
    [InlineData(PC.highScore, "-3", "0", 1)]
    // Statistics and switches: out-of-range values stop nothing, so they are kept.
    [InlineData(PC.deaths, -4, -4, 0)]
    [InlineData(PC.tutorial, -1, -1, 0)]
    public void Repair_ReadsAValueBelowItsRange_AsTheNearestValidOne_WithOneWarning(string key, object stored, object expected, int warnings)
    {
        var store = SettingsStore.InMemory();
        if (stored is int i) store.SetInt(key, i); else store.SetString(key, (string)stored);
        var log = new MemoryLog();

        // The second pass must add nothing: for a level of -5 the first pass leaves 1 and logs one
        // line, the second finds 1 in range and stays silent, so the exact count below covers
        // both.
        StoredProgress.Repair(store, log);
        StoredProgress.Repair(store, log);

        // No row expects these fallbacks, so a key removed instead of corrected fails the
        // comparison.
        object read = stored is int ? store.GetInt(key, -999) : store.GetString(key, "absent");
        Assert.Equal(expected, read);
        Assert.Equal(warnings, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith($"warn: Stored value under \"{key}\"", l));
    }

    // Columns: the counter, what adds one to it, the stored value before, after.
    [Theory]
    [InlineData(PC.totalStacks, "block joins the tower", int.MaxValue - 1, int.MaxValue)]
    [InlineData(PC.totalStacks, "block joins the tower", int.MaxValue, int.MaxValue)]
    [InlineData(PC.feverCount, "fever starts", int.MaxValue - 1, int.MaxValue)]
    [InlineData(PC.feverCount, "fever starts", int.MaxValue, int.MaxValue)]
    public void TheStatisticsCounters_StopAtTheirMaximum_InsteadOfWrappingRound(string key, string step, int before, int after)
    {
        // From int.MaxValue - 1 one step reaches int.MaxValue; from int.MaxValue a plain increment
        // would wrap to int.MinValue, so the same value is expected back.
        using var fx = GameSceneFixture.AtStartLine(rt => rt.Store.SetInt(key, before));
        if (step == "fever starts") fx.Player.GoSuperStack();
        else fx.Player.AddStack(fx.Block(fx.Player.currentColor));

        Assert.Equal(after, fx.Rt.Store.GetInt(key, 0));
    }

    [Fact]
    public void Repair_LeavesAFreshStoreEmpty()
    {
        var store = SettingsStore.InMemory();
        var log = new MemoryLog();
        // Absent keys must stay absent: writing defaults for them would put entries in the
        // snapshot.
        StoredProgress.Repair(store, log);
        Assert.Empty(store.Snapshot());
        Assert.Empty(log.Lines);
    }

    // Columns: stored level.
    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    public void AStoredLevelBelowOne_BuildsLevelOne_AndTheNextLevelIsTwo(int stored)
    {
        using var s = GameSceneFixture.ForFlow(st => { st.SetInt(PC.currentLevel, stored); st.SetInt(PC.tutorial, 6); }).ReachStartScreenHeld();
        Assert.Equal(1, LevelGeneratorUnit.instance.currentLevel);
        Assert.Equal("1", LevelGeneratorUnit.instance.currentLevelTxt2.Text);
        Assert.Single(s.Log.Lines, l => l.StartsWith("warn: Stored value under \"cl\""));

        s.Play();
        s.Level.GoRestart();
        // The next level counts from the repaired 1; counting from a raw -5 would store -4. The
        // fallback of 1 differs from the expected 2, so a missing key fails too.
        Assert.Equal(2, s.Store.GetInt(PC.currentLevel, 1));
    }

    [Fact]
    public void TheRepairedValues_AreSavedWithTheNextWrite_SoTheNextLaunchHasNothingToSay()
    {
        var folder = Directory.CreateTempSubdirectory("tr-range-").FullName;
        try
        {
            using (var damaged = SettingsStore.Open(folder, new MemoryLog()))
            {
                damaged.SetInt(PC.currentLevel, -5);
                damaged.SetInt(PC.lives, -2);
            }

            // The test does not call Repair on this store, so the two warnings counted below, for
            // the level and the lives, come from the launch itself.
            var log = new MemoryLog();
            var store = SettingsStore.Open(folder, log);
            using (var host = new HeadlessHost(rt =>
            {
                PlatformServices.InstallDefaults(rt, null, new PlatformSettings { Ads = GameSceneFixture.FlowAds, DependencyCheckDelay = TimeSpan.Zero });
                GameScene.Register(rt);
            }, new RuntimeOptions { RethrowErrors = true, Store = store, Log = log }))
            {
                host.Step();
                host.Step();
            }
            // Closed before the folder is opened again, so the values below come from disk and not
            // from this instance.
            store.Dispose();
            Assert.Equal(2, log.Lines.Count(l => l.StartsWith("warn: Stored value under")));

            var relaunch = new MemoryLog();
            using var reopened = SettingsStore.Open(folder, relaunch);
            // Read before Repair runs on this store, so 1 and 0 are what the previous launch
            // saved.
            Assert.Equal(1, reopened.GetInt(PC.currentLevel, -999));
            Assert.Equal(0, reopened.GetInt(PC.lives, -999));
            StoredProgress.Repair(reopened, relaunch);
            Assert.Empty(relaunch.Lines);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
