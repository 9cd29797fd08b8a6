/*
 * Checks each shop upgrade on its own: its price, the effect of a successful or refused purchase,
 * and which buttons can be pressed afterwards. Small helpers map an upgrade to its Buy method, its
 * button and its store counter, so one theory body serves all three. Every test builds a scene
 * from a seeded store first, because the helpers find the shop through its static instance.
 */
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Tests.Flow;
using TowerRunner.Game.Scene.Screens;

namespace TowerRunner.Game.Tests.Services;

public class ShopTests
{
    public enum Upgrade { Kick, Bonus, Life }

    /// <summary>
    /// Calls the shop method directly rather than clicking, so the refusal path runs even when the
    /// button is not interactable.
    /// </summary>
    private static void Buy(Upgrade u)
    {
        var shop = ShopUnit.instance;
        if (u == Upgrade.Kick) shop.BuyKick();
        else if (u == Upgrade.Bonus) shop.BuyMaxBonus();
        else shop.BuyLifeCost();
    }

    private static TowerRunner.Engine.UI.Button BuyButton(Upgrade u) => u switch
    {
        Upgrade.Kick => ShopUnit.instance.kickButt,
        Upgrade.Bonus => ShopUnit.instance.bonusButt,
        _ => ShopUnit.instance.lifeButt,
    };

    /// <summary>
    /// Pairs the store key with the value a new game starts from, which callers use both as the
    /// read fallback and as the base for the expected result.
    /// </summary>
    private static (string key, int fresh) Counter(Upgrade u) => u switch
    {
        Upgrade.Kick => (PC.kickLevel, 1),
        Upgrade.Bonus => (PC.maxBonus, 5),
        _ => (PC.lives, 0),
    };

    [Fact]
    public void FreshStore_PricesAreTheBasePrices_AndNothingIsAffordable()
    {
        using var s = GameSceneFixture.ForFlow().ReachStartScreenHeld();
        var shop = ShopUnit.instance;
        // Literal numbers pin the base prices here; tests that build their expectations from the
        // constants would follow a changed constant without failing.
        Assert.Equal(new[] { "30", "50", "40" }, new[] { shop.kickCostTxt.Text, shop.bonusCostTxt.Text, shop.lifeCostTxt.Text });
        // The joined condition is false only when all three buttons are disabled.
        Assert.False(shop.kickButt.Interactable || shop.bonusButt.Interactable || shop.lifeButt.Interactable);
    }

    // upgrade, price owned exactly, success message
    [Theory]
    [InlineData(Upgrade.Kick, ScreensPart.KickBasePrice, "Kick Level Increased!")]
    [InlineData(Upgrade.Bonus, ScreensPart.BonusBasePrice, "Max Bonus Increased!")]
    [InlineData(Upgrade.Life, ScreensPart.LifePrice, "Life Count Increased!")]
    public void OwningExactlyThePrice_BuysTheUpgradeAndLeavesZero(Upgrade u, int price, string message)
    {
        // Owning the exact price is the boundary case: a shop that demanded more than the price
        // would refuse it.
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, price.ToString())).ReachStartScreenHeld();
        Assert.True(BuyButton(u).Click());
        var (key, fresh) = Counter(u);
        Assert.Equal("0", s.Store.GetString(PC.coins, ""));
        // With the starting value as fallback, a counter that was never written reads as `fresh`
        // and fails the check.
        Assert.Equal(fresh + 1, s.Store.GetInt(key, fresh));
        Assert.Equal("Success", PopupUnit.instance.heading.Text);
        Assert.Equal(message, PopupUnit.instance.content.Text);
        Assert.Equal("0", s.Level.coinText.Text);
        if (u == Upgrade.Bonus) Assert.Equal("6x", s.Level.maxBonusText.Text);
        if (u == Upgrade.Life) Assert.Equal("1", s.Level.livesText.Text);
        if (u == Upgrade.Kick) Assert.Equal("2", s.Level.kickText.Text);
    }

    // upgrades already bought
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void PricesAfterNUpgrades_GrowByTheirStep_AndALifeAlwaysCostsTheSame(int n)
    {
        using var s = GameSceneFixture.ForFlow(st =>
        {
            // Counters start at 1, 5 and 0, so n = 7 stores 8, 12 and 7, and the shop has to take
            // the starting value off again to price the next upgrade.
            st.SetInt(PC.kickLevel, 1 + n);
            st.SetInt(PC.maxBonus, 5 + n);
            st.SetInt(PC.lives, n);
        }).ReachStartScreenHeld();
        var shop = ShopUnit.instance;
        Assert.Equal((ScreensPart.KickBasePrice + n * ScreensPart.KickPriceStep).ToString(), shop.kickCostTxt.Text);
        Assert.Equal((ScreensPart.BonusBasePrice + n * ScreensPart.BonusPriceStep).ToString(), shop.bonusCostTxt.Text);
        Assert.Equal(ScreensPart.LifePrice.ToString(), shop.lifeCostTxt.Text);
    }

    // upgrade, failure message (the life's is spelt with capitals)
    [Theory]
    [InlineData(Upgrade.Kick, "Not enough coins!")]
    [InlineData(Upgrade.Bonus, "Not enough coins!")]
    [InlineData(Upgrade.Life, "Not Enough Coins!")]
    public void NotEnoughCoins_ShowsTheFailurePopupAndStoresNothing(Upgrade u, string message)
    {
        // One coin short of the cheapest price, 30, so the same balance fails for all three
        // upgrades.
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, "29")).ReachStartScreenHeld();
        Buy(u);
        Assert.Equal("Failed", PopupUnit.instance.heading.Text);
        Assert.Equal(message, PopupUnit.instance.content.Text);
        Assert.Equal("29", s.Store.GetString(PC.coins, ""));
        var snapshot = s.Store.Snapshot();
        // Looks for the key itself, since reading with a fallback could not tell an absent counter
        // from one written with its starting value.
        Assert.False(snapshot.ContainsKey(Counter(u).key));
    }

    [Fact]
    public void EachPurchase_RefreshesWhichButtonsAreAffordable()
    {
        // 90 covers any single first price but not all three together (30 + 50 + 40 = 120), so
        // purchases must change what is affordable.
        using var s = GameSceneFixture.ForFlow(st => st.SetString(PC.coins, "90")).ReachStartScreenHeld();
        var shop = ShopUnit.instance;
        Assert.True(shop.kickButt.Interactable && shop.bonusButt.Interactable && shop.lifeButt.Interactable);
        shop.BuyMaxBonus(); // 40 left: kick 30 and life 40 still affordable, the next bonus (85) not
        Assert.Equal(new[] { true, false, true }, new[] { shop.kickButt.Interactable, shop.bonusButt.Interactable, shop.lifeButt.Interactable });
        shop.BuyKick(); // 10 left
        // The life button turns off although its price never moved: 10 coins are below 40, so the
        // balance alone decides it.
        Assert.False(shop.kickButt.Interactable || shop.bonusButt.Interactable || shop.lifeButt.Interactable);
        Assert.Equal("10", s.Level.coinText.Text);
    }
}
