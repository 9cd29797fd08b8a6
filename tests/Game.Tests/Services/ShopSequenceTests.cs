/*
 * Runs the shop against a full game scene and checks that prices, the settings store, the
 * on-screen labels and the bonus strip stay in step as upgrades are bought. Each test seeds a
 * store, brings the scene to the start screen, then reaches the shop, strip and popup through
 * static `instance` members, so these are read only after the fixture has been built. Purchases go
 * through a button click or a direct Buy call, and results are read back from both store and
 * labels.
 */
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Tests.Flow;
using TowerRunner.Game.Scene.Screens;

namespace TowerRunner.Game.Tests.Services;

public class ShopSequenceTests
{
    [Fact]
    public void RepeatedPurchases_EachPayThePriceShown_WhichGrowsByItsStep()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, "100000")).ReachStartScreenHeld();
        var shop = ShopUnit.instance;
        double coins = 100000;
        for (int n = 0; n < 4; n++)
        {
            // The step counts upgrades already bought, not the stored level: at n = 0 the level is
            // 1 and the price is the bare base.
            int kick = ScreensPart.KickBasePrice + n * ScreensPart.KickPriceStep;
            int bonus = ScreensPart.BonusBasePrice + n * ScreensPart.BonusPriceStep;
            Assert.Equal(kick.ToString(), shop.kickCostTxt.Text);
            Assert.Equal(bonus.ToString(), shop.bonusCostTxt.Text);
            Assert.Equal(ScreensPart.LifePrice.ToString(), shop.lifeCostTxt.Text);

            Assert.True(shop.kickButt.Click());
            Assert.True(shop.bonusButt.Click());
            Assert.True(shop.lifeButt.Click());
            // All three prices leave the balance each round; it stays a whole number, so its text
            // matches the stored string.
            coins -= kick + bonus + ScreensPart.LifePrice;
            Assert.Equal(coins.ToString(), s.Store.GetString(PC.coins, ""));
            Assert.Equal(coins.ToString(), s.Level.coinText.Text);
        }
        // Four rounds on top of the first values 1, 5 and 0. The fallbacks differ from the
        // expected numbers, so a missing key fails here.
        Assert.Equal(5, s.Store.GetInt(PC.kickLevel, 1));
        Assert.Equal(9, s.Store.GetInt(PC.maxBonus, 5));
        Assert.Equal(4, s.Store.GetInt(PC.lives, 0));
        Assert.Equal(new[] { "5", "9x", "4" }, new[] { s.Level.kickText.Text, s.Level.maxBonusText.Text, s.Level.livesText.Text });
    }

    [Fact]
    public void ABonusPurchase_RebuildsTheStripOfTheLevelAlreadyBuilt_AtOnce()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, ScreensPart.BonusBasePrice.ToString())).ReachStartScreenHeld();
        var strip = FinishTrackUnit.instance;
        Assert.Equal(5f, strip.bonusCache[^1].amount);
        Assert.Equal("MAX! ( 5)", strip.finalText.Text);

        ShopUnit.instance.BuyMaxBonus();
        Assert.Equal("Max Bonus Increased!", PopupUnit.instance.content.Text);
        // New tiles take a frame each; the rebuild began with the purchase, not with the next level.
        Assert.True(s.Host.RunUntil(() => strip.bonusCache.Count > 0 && strip.bonusCache[^1].amount == 6f, 1f),
            "the strip was not rebuilt for the new highest bonus");
        Assert.Equal("MAX! ( 6)", strip.finalText.Text);
        Assert.Equal("6x", s.Level.maxBonusText.Text);
    }

    [Fact]
    public void AFailedPurchase_LeavesTheStripAsItWas()
    {
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, "1")).ReachStartScreenHeld();
        var strip = FinishTrackUnit.instance;
        // A copy is needed: comparing the live list with itself would pass even after a rebuild.
        var before = strip.bonusCache.ToArray();
        ShopUnit.instance.BuyMaxBonus();
        // A rebuild spreads over frames, so time must pass before an unchanged strip proves
        // anything.
        s.Host.Advance(0.5f);
        Assert.Equal("Failed", PopupUnit.instance.heading.Text);
        Assert.Equal(before, strip.bonusCache);
        Assert.Equal("1", s.Store.GetString(PC.coins, ""));
    }

    // A damaged store can hold a counter below its first value (kick level 1, highest bonus 5): the formula
    // would go negative, and a negative price would pay coins out. The scene reads it as the first value, so
    // the shop shows and takes the first price, and the next save mends the store.
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-40)]
    [InlineData(0)]
    public void ACounterBelowItsFirstValue_IsReadAsTheFirst_SoAPurchasePaysTheFirstPrice(int stored)
    {
        // Exactly the two first prices, 30 + 50 = 80, so any other total charged would not leave
        // "0".
        int owned = ScreensPart.KickBasePrice + ScreensPart.BonusBasePrice;
        using var s = GameSceneFixture.ForFlow(st =>
        {
            st.SetString(PC.coins, owned.ToString());
            st.SetInt(PC.kickLevel, stored);
            st.SetInt(PC.maxBonus, stored);
        }).ReachStartScreenHeld();
        // One warning for each of the two damaged counters.
        Assert.Equal(2, s.Log.Lines.Count(l => l.StartsWith("warn: Stored value under")));
        var shop = ShopUnit.instance;
        Assert.Equal(ScreensPart.KickBasePrice.ToString(), shop.kickCostTxt.Text);
        Assert.Equal(ScreensPart.BonusBasePrice.ToString(), shop.bonusCostTxt.Text);
        shop.BuyKick();
        shop.BuyMaxBonus();
        Assert.Equal("0", s.Store.GetString(PC.coins, ""));
        // Counted up from the first value: a stored -40 ends as 2, not -39.
        Assert.Equal(2, s.Store.GetInt(PC.kickLevel, 1));
        Assert.Equal(6, s.Store.GetInt(PC.maxBonus, 5));
    }
}
