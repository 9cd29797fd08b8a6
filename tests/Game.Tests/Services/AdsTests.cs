/*
 * Drives the game scene through a test fixture with a local advert service, and checks what
 * banners, post-match adverts and rewarded videos do to the store, the screens and the log. A
 * typical test builds the fixture with stored values and advert settings, reaches the start
 * screen, plays, ends the level and presses an offer. Adverts and rewards arrive as events over
 * later frames, so Settle must run before the results are read. Completed and
 * RewardArrivesAfterTheReload hold the longer sequences that several tests share.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Services;
using TowerRunner.Game.Tests.Flow;

namespace TowerRunner.Game.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Event subscriptions the service holds while one controller is alive. The reload test
    /// compares against it: a controller that left its handlers behind would push the count above
    /// 34, and one that failed to subscribe would leave it below.
    /// </summary>
    private const int HandlersOfOneController = 34;

    /// <summary>
    /// Plays one level to its results. The level score is twice the blocks, because BonusTriggered
    /// gets a factor of 2: 3 blocks give 6. Coins and best score are stored as strings, so they are
    /// passed and compared as strings. With AutoWatch off, the post-match advert is still open on
    /// return. The caller disposes the fixture.
    /// </summary>
    private static GameSceneFixture Completed(string coins, string highScore, int collected, int blocks, AdSettings? ads = null)
    {
        var s = GameSceneFixture.ForFlow(st => { st.SetString(PC.coins, coins); st.SetString(PC.highScore, highScore); st.SetInt(PC.tutorial, 6); }, ads)
            .ReachStartScreenHeld();
        s.Play();
        for (int i = 0; i < collected; i++) s.Level.AddCoin();
        s.GiveBlocks(blocks);
        s.Level.BonusTriggered(2f, s.Level.end);
        s.Level.GoRestart();
        s.Settle(); // the advert after the level plays and closes by itself
        return s;
    }

    [Fact]
    public void StartUp_ShowsTheBannerOnTheStartScreen_AndPlayHidesIt()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        Assert.True(s.Ads.IsInitialised);
        Assert.Equal(s.Ads.Settings.AppKey, s.Ads.AppKey);
        Assert.True(s.Ads.IsBannerShown);
        Assert.Contains(s.Log.Lines, l => l.Contains(LocalAdService.Version));
        s.Play();
        Assert.False(s.Ads.IsBannerShown);
        Assert.True(s.AdsUnit.hideBannerino);
    }

    /// <summary>
    /// The load finishes after play has begun. Asserting that the banner is loaded as well as not
    /// shown proves that play held it back, and not that the load was still pending.
    /// </summary>
    [Fact]
    public void PlayBeforeTheBannerLoads_MeansNoBannerThatLevel()
    {
        var slow = GameSceneFixture.FlowAds with { LoadDelaySeconds = 0.3 };
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6), slow);
        s.Host.Step();              // the controller starts and asks for the banner
        // The play UI is switched on by hand because the test presses the button after a single
        // frame, without going through ReachStartScreenHeld, which would give the banner time to
        // load.
        s.Level.playUI.SetActive(true);
        s.Press("PlayButton");      // before it has loaded
        s.Host.Advance(0.3f);       // the load takes 0.3 s of the game's clock
        s.Settle();
        Assert.True(s.Ads.IsBannerLoaded);
        Assert.False(s.Ads.IsBannerShown);
    }

    [Fact]
    public void CompletedLevel_ShowsThePostMatchAdvert()
    {
        // With AutoWatch off nothing closes the advert, so the test can inspect it and must click
        // the close button itself.
        var manual = GameSceneFixture.FlowAds with { AutoWatch = false };
        using var s = Completed("0", "0", 1, 1, manual);
        Assert.True(s.Ads.IsInterstitialShowing);
        Assert.Equal("PostMatch", s.Ads.ShowingPlacement);
        Assert.True(s.Ads.CloseButton!.Click());
        s.Settle();
        Assert.False(s.Ads.IsInterstitialShowing);
        Assert.Contains(s.Log.Lines, l => l.Contains("InterstitialAdClosedEvent"));
    }

    [Fact]
    public void ALevelCompletedInANewPlayersFirstMinutes_StillAsksForThePostMatchAdvert_ButTheServiceHasNoneReady()
    {
        // The level ends long before 300 s of play, so the pacing refuses the show. The advert has
        // loaded all the same, which is why the test expects it to be held and the failure line to
        // say "paced", unlike a failure to fill.
        var paced = GameSceneFixture.FlowAds with { AutoWatch = false, InterstitialDelaySeconds = 300, InterstitialIntervalSeconds = 180 };
        using var s = Completed("0", "0", 1, 1, paced);
        Assert.False(s.Ads.IsInterstitialShowing);
        Assert.True(s.Ads.IsInterstitialHeld); // loaded, and held back by the pacing
        Assert.Contains(s.Log.Lines, l => l.Contains("InterstitialAdShowFailedEvent") && l.Contains("paced"));
        Assert.True(s.Level.rest.ActiveInHierarchy); // the results are what the player sees
    }

    [Fact]
    public void DoubleScore_CreditsTheCoinsOnceMore_AndDoublesTheShownResults_OnlyOnce()
    {
        // C = 100 owned, c = 5 collected, S = 2 × 3 = 6; the stored best (1000) stays.
        using var s = Completed("100", "1000", 5, 3);
        // 100 owned plus 5 collected: the level's own coins are already stored before any
        // doubling, so the reward has to add just another 5, giving 110.
        Assert.Equal("105", s.Store.GetString(PC.coins, ""));
        Assert.Equal("6", s.Level.bonusText.Text);

        s.Press("AdDoubleScore");
        s.Settle();
        // A second reward for the same level, posted straight to the service without a video. The
        // log must show two rewards while the coins stay at 110, which proves the second one was
        // heard and refused, not lost on the way.
        s.Ads.PostRewarded(new AdPlacement("DoubleScore", "Double", 2));
        s.Settle();

        Assert.Equal("110", s.Store.GetString(PC.coins, ""));
        Assert.Equal("12", s.Level.bonusText.Text);
        Assert.Equal("10", s.Level.coinsAchievedText.Text);
        Assert.Equal("1000", s.Store.GetString(PC.highScore, ""));
        Assert.True(s.Level.normalObject.ActiveSelf);
        Assert.True(s.Find("X2Score").ActiveSelf && s.Find("X2Coins").ActiveSelf);
        Assert.False(s.Find("AdDoubleScore").ActiveSelf);
        Assert.Equal(2, s.Log.Lines.Count(l => l.Contains("YOYO RewardedVideoAdRewardedEvent DoubleScore")));
    }

    [Fact]
    public void DoubleScore_ThatBeatsTheStoredBest_BecomesTheHighScore_AndSwitchesTheHeading()
    {
        // 3 blocks score 6, below the stored 10, so the level ends under the normal heading.
        // Doubled to 12 it passes 10, and the best score, the heading and the analytics event must
        // all follow at that moment.
        using var s = Completed("0", "10", 0, 3);
        Assert.Equal("10", s.Store.GetString(PC.highScore, ""));
        Assert.True(s.Level.normalObject.ActiveSelf);
        s.AdsUnit.PlayRewardedAdFor2xScore();
        s.Settle();
        Assert.Equal("12", s.Store.GetString(PC.highScore, ""));
        Assert.True(s.Level.hsObject.ActiveSelf);
        Assert.False(s.Level.normalObject.ActiveSelf);
        Assert.Single(s.AnalyticsNames, n => n == "New Highscore");
    }

    /// <summary>
    /// Four rounds of losing and reviving in one level. The life button stays disabled throughout,
    /// so the video is what brings the player back, and the stored death count still rises by one
    /// per loss, to 4.
    /// </summary>
    [Fact]
    public void ReviveByVideo_WorksAnyNumberOfTimes_WithoutLives()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Play();
        for (int i = 0; i < 4; i++)
        {
            s.Host.Advance(3.2f); // past the last revive's invulnerability
            s.Level.EndIt();
            Assert.True(s.Level.lost.ActiveSelf);
            Assert.False(s.Button("LifeButton").Interactable);
            s.Press("VideoReviveButton");
            s.Settle();
            Assert.False(s.Level.lost.ActiveSelf);
            Assert.True(s.Player.isInvulnerable);
        }
        Assert.Equal(4, s.Store.GetInt(PC.deaths, 0));
    }

    [Fact]
    public void AVideoClosedBeforeItsEnd_PaysNothing_AndTheLossScreenStays()
    {
        var manual = GameSceneFixture.FlowAds with { VideoSeconds = 5, AutoWatch = false };
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6), manual).ReachStartScreenHeld();
        s.Play();
        s.Level.EndIt();
        s.Press("VideoReviveButton");
        s.Host.Advance(1f);
        Assert.True(s.Ads.IsRewardedVideoShowing);
        // One second of a 5-second video is a fill of 0.2; the margin of 0.05 either way absorbs
        // the rounding to whole frames.
        Assert.InRange(s.Ads.VideoProgress!.FillAmount, 0.15f, 0.25f);
        Assert.True(s.Ads.CloseButton!.Click());
        s.Settle();
        Assert.True(s.Level.lost.ActiveSelf);
        Assert.Contains(s.Log.Lines, l => l.Contains("RewardedVideoAdClosedEvent"));
        // The controller logs "YOYO" with the event name when a reward reaches it, so the absence
        // of that text shows that no reward was sent at all.
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("YOYO"));
    }

    [Fact]
    public void AVideoWatchedToTheEnd_PaysWhenItEnds_BeforeItIsClosed()
    {
        var manual = GameSceneFixture.FlowAds with { VideoSeconds = 2, AutoWatch = false };
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6), manual).ReachStartScreenHeld();
        s.Play();
        s.Level.EndIt();
        s.Press("VideoReviveButton");
        // Just past the 2-second video. AutoWatch is off, so the video remains open after its end,
        // and the loss screen must already be gone while it is still showing.
        s.Host.Advance(2.1f);
        s.Settle();
        Assert.True(s.Ads.IsRewardedVideoShowing);
        Assert.False(s.Level.lost.ActiveSelf);
        s.Ads.CloseButton!.Click();
        s.Settle();
        Assert.False(s.Ads.IsRewardedVideoShowing);
    }

    [Fact]
    public void FeverReward_MarksTheOfferAndStartsTheRunInFever()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        s.Find("AdFever").SetActive(true);
        s.Press("FeverButton");
        s.Settle();
        Assert.True(PlayerUnit.instance.startFever);
        Assert.True(s.AdsUnit.feverTick.ActiveSelf);
        Assert.False(s.AdsUnit.feverButton.Interactable);
    }

    [Fact]
    public void AnUnknownPlacement_PaysNothing()
    {
        using var s = Completed("0", "0", 2, 2);
        // Opens the loss screen so that a wrongly matched placement could show itself as a revive,
        // besides extra coins, a doubled score or a fever start.
        s.Level.EndIt();
        s.Ads.PostRewarded(new AdPlacement("MainMenu", "Reward", 1));
        // Differs from the real placement in letter case alone: names are matched exactly, so this
        // must not double the 4 points or the 2 coins.
        s.Ads.PostRewarded(new AdPlacement("doublescore", "Reward", 1));
        s.Settle();
        Assert.Equal("4", s.Level.bonusText.Text);
        Assert.Equal("2", s.Store.GetString(PC.coins, ""));
        Assert.True(s.Level.lost.ActiveSelf);
        Assert.False(PlayerUnit.instance.startFever);
        Assert.Contains(s.Log.Lines, l => l.EndsWith("YOYO RewardedVideoAdRewardedEvent MainMenu"));
    }

    [Fact]
    public void EventsAfterASceneReload_ReachNoDestroyedController()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        Assert.Equal(HandlersOfOneController, s.Ads.HandlerCount);
        for (int i = 0; i < 3; i++)
        {
            var old = s.AdsUnit;
            s.Level.OnRestart();
            // The reload takes effect during this frame; before it, the old controller is still
            // the live one.
            s.Host.Step();
            Assert.False(old.Alive());
            // The destroyed controller's fields can still be read, so its flag is noted before the
            // reward and compared after it. A handler left subscribed would change the flag.
            bool oldDoubled = old.scoreDoubled;
            s.Ads.PostRewarded(new AdPlacement("DoubleScore", "Double", 2));
            s.Settle();
            Assert.Equal(oldDoubled, old.scoreDoubled);
            Assert.Equal(HandlersOfOneController, s.Ads.HandlerCount);
        }
    }

    [Fact]
    public void ADoubleScoreRewardArrivingAfterNextLevel_PaysTheEndedLevelsCoinsOnce_AndLeavesTheNewLevelUnmarked()
    {
        // C = 100 owned, c = 5 collected, S = 2 × 10 = 20 beats the stored 30 only doubled.
        using var s = Completed("100", "30", 5, 10);
        Assert.Equal("105", s.Store.GetString(PC.coins, ""));
        var old = s.AdsUnit;
        // The late reward must be paid from the ended level's figures: 5 more coins make 110, and
        // 20 doubled to 40 beats the stored 30. The new controller must pay it without setting its
        // own scoreDoubled, or the new level would lose its offer.
        RewardArrivesAfterTheReload(s, "AdDoubleScore", "NextLevelButton");

        Assert.Contains(s.Log.Lines, l => l.EndsWith("YOYO RewardedVideoAdRewardedEvent DoubleScore"));
        Assert.Equal("110", s.Store.GetString(PC.coins, ""));
        Assert.Equal("40", s.Store.GetString(PC.highScore, ""));
        var fresh = s.AdsUnit;
        Assert.NotSame(old, fresh);
        Assert.False(fresh.scoreDoubled);
        Assert.False(s.Find("X2Score").ActiveSelf || s.Find("X2Coins").ActiveSelf);

        // The new level's own double score still pays in full, once.
        Assert.True(s.Host.RunUntil(() => s.Level.playUI.ActiveInHierarchy, 60f));
        s.Player.zInput = 0f;
        s.Play();
        for (int i = 0; i < 3; i++) s.Level.AddCoin();
        // No bonus is triggered this time, so 4 blocks score 4 and show 8 once doubled. Coins go
        // from 110 to 113 at the level's end and to 116 with the reward.
        s.GiveBlocks(4);
        s.Level.GoRestart();
        s.Settle();
        Assert.Equal("113", s.Store.GetString(PC.coins, ""));
        s.Press("AdDoubleScore");
        s.Settle();
        Assert.True(fresh.scoreDoubled);
        Assert.Equal("116", s.Store.GetString(PC.coins, ""));
        Assert.Equal("8", s.Level.bonusText.Text);
    }

    /// <summary>
    /// A fever reward earned before a retry must not start the next run in fever, tick its offer or
    /// disable its button, although the log shows that the new controller heard it.
    /// </summary>
    [Fact]
    public void AFeverRewardArrivingAfterARetry_LeavesTheNewLevelsOfferAlone()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        LevelGeneratorUnit.instance.adFever.SetActive(true); // offered this level
        RewardArrivesAfterTheReload(s, "FeverButton", null);

        Assert.Contains(s.Log.Lines, l => l.EndsWith("YOYO RewardedVideoAdRewardedEvent StartFever"));
        Assert.False(s.Player.startFever);
        Assert.False(s.AdsUnit.feverTick.ActiveSelf);
        Assert.True(s.AdsUnit.feverButton.Interactable);
    }

    /// <summary>
    /// Presses <paramref name="offer"/> and lets its video play to its end; before the reward arrives (the
    /// service sends it from a worker) the scene reloads, by <paramref name="leave"/> or a retry, so the
    /// next level's controller is the one that hears it.
    /// </summary>
    private static void RewardArrivesAfterTheReload(GameSceneFixture s, string offer, string? leave)
    {
        var old = s.AdsUnit;
        s.Press(offer);
        // Waits in real time for the service's worker to finish the request; the video can open in
        // the next frame only once that work is done.
        Assert.True(s.Ads.WaitForIdle(TimeSpan.FromSeconds(5)));
        s.Host.Step(); // the video opens and is watched to its end: the reward is on its way
        // Must come before the second wait and the reload frame. Left enabled, the old controller
        // could deliver the queued reward itself, and the test would no longer cover a late
        // arrival.
        old.Enabled = false; // the old controller delivers no more events
        Assert.True(s.Ads.WaitForIdle(TimeSpan.FromSeconds(5)));
        if (leave != null) s.Press(leave);
        else s.Level.OnRestart();
        s.Host.Step();
        Assert.False(old.Alive());
        // Gives the new controller the frames it needs to deliver the reward that was left
        // waiting.
        s.Settle();
    }

    [Fact]
    public void EveryServiceEvent_IsDeliveredOnTheMainThread()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        // Subscribed once start-up is over, so the list should hold exactly two entries, one for
        // the banner load and one for the reward requested below. Each records the thread its
        // handler ran on.
        s.Ads.BannerAdLoaded += () => seen.Add(Environment.CurrentManagedThreadId);
        s.Ads.RewardedVideoAdRewarded += _ => seen.Add(Environment.CurrentManagedThreadId);
        s.Ads.LoadBanner(BannerSize.Banner, BannerPosition.Bottom, "MainMenu");
        s.Ads.ShowRewardedVideo("StartFever");
        s.Settle();
        Assert.Equal(new[] { main, main }, seen);
    }

    [Fact]
    public void AdsThatNeverFill_OnlyWriteLogLines_AndTheLevelPlaysOn()
    {
        // A fill rate of 0 makes each load fail. The single collected coin is still stored, and
        // asking for the double score adds nothing to it.
        var none = GameSceneFixture.FlowAds with { FillRate = 0 };
        using var s = Completed("0", "0", 1, 1, none);
        Assert.False(s.Ads.IsBannerShown);
        Assert.False(s.Ads.IsInterstitialShowing);
        s.AdsUnit.PlayRewardedAdFor2xScore();
        s.Settle();
        Assert.Equal("1", s.Store.GetString(PC.coins, ""));
        Assert.Contains(s.Log.Lines, l => l.Contains("BannerAdLoadFailedEvent"));
        Assert.Contains(s.Log.Lines, l => l.Contains("InterstitialAdShowFailedEvent"));
        Assert.Contains(s.Log.Lines, l => l.Contains("RewardedVideoAdShowFailedEvent"));
    }
}
