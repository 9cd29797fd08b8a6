/*
 * Runs FinishBuild on a bare generator and checks three visible effects through one shared list. A
 * Probe on the loader and another on the play screen append their text when switched off or on,
 * and a masterColorSet handler appends the runner's new colour. Comparing the whole list checks
 * the order as well as the events.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Tests.LevelGen;

/// <summary>The last step of the build: what the player sees change, and in which order.</summary>
public class BuildEndTests
{
    private sealed class Probe : Behaviour
    {
        public List<string>? log;
        public string shown = "", hidden = "";

        protected override void OnEnable()
        {
            if (shown != "") log?.Add(shown);
        }

        protected override void OnDisable()
        {
            if (hidden != "") log?.Add(hidden);
        }
    }

    [Fact]
    public void FinishingTheBuild_HidesTheLoader_ThenShowsThePlayScreen_ThenPaintsTheRunnerRed()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true, Seed = 1 });
        var gen = TrackFixture.BareGenerator(rt, 12);
        var log = new List<string>();

        var loader = rt.CreateObject("Loading");
        gen.lu = loader.AddComponent<LoaderUnit>();
        var lp = loader.AddComponent<Probe>();
        lp.hidden = "loader hidden";
        lp.log = log;

        var level = rt.CreateObject("Level").AddComponent<LevelUnit>();
        level.playUI = rt.CreateObject("PlayUI");
        // The screen is switched off before its probe is added, so that the later activation is a
        // real change that runs OnEnable and reaches the log.
        level.playUI.SetActive(false);
        var pp = level.playUI.AddComponent<Probe>();
        pp.shown = "play screen shown";
        pp.log = log;

        var player = rt.CreateObject("Runner").AddComponent<PlayerUnit>();
        Assert.Same(player, PlayerUnit.instance);
        player.masterColorSet += c => log.Add($"runner {c}");

        gen.FinishBuild();

        Assert.Equal(["loader hidden", "play screen shown", "runner Red"], log);
        Assert.False(loader.ActiveSelf);
        Assert.True(level.playUI.ActiveSelf);
        Assert.Equal(StackColor.Red, player.currentColor);
    }
}
