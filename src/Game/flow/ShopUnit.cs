using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Flow;

/// <summary>
/// The upgrade shop on the start screen: kick strength, top bonus multiplier, spare lives. It keeps no
/// progress of its own; prices follow from the stored counters each time.
/// </summary>
public class ShopUnit : Behaviour
{
    public static ShopUnit instance = null!;

    public int kickBase;
    public int kickScale;
    public int bonusBase;
    public int bonusScale;
    public int lifeCost;
    public Button kickButt = null!, bonusButt = null!, lifeButt = null!;
    public Label kickCostTxt = null!, bonusCostTxt = null!, lifeCostTxt = null!;
    /// <summary>The finish's bonus strip, rebuilt when a higher bonus is bought; handed over by the scene.</summary>
    public FinishTrackUnit finish = null!;

    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>kickBase + kickScale × (kick level − 1); saturates instead of wrapping at absurd levels.</summary>
    public int KickPrice() => Price(kickBase + (long)kickScale * Bought(StoredProgress.KickLevel));

    /// <summary>bonusBase + bonusScale × (highest bonus − 5), saturating.</summary>
    public int BonusPrice() => Price(bonusBase + (long)bonusScale * Bought(StoredProgress.MaxBonus));

    /// <summary>Upgrades bought: how far the counter is past a fresh game's value.</summary>
    private long Bought(StoredInt counter) => (long)counter.Read(Runtime.Store) - counter.Default;

    // A counter below its first value (only a damaged store holds one) must not make a purchase pay out coins.
    private static int Price(long price) => StoredProgress.Saturate(Math.Max(0L, price));

    public void BuyKick() => Buy(KickPrice(), StoredProgress.KickLevel, "Kick Level Increased!", "Not enough coins!", null);

    public void BuyMaxBonus() => Buy(BonusPrice(), StoredProgress.MaxBonus, "Max Bonus Increased!", "Not enough coins!",
        () => finish.UpdateMaxBonus());

    public void BuyLifeCost() => Buy(lifeCost, StoredProgress.Lives, "Life Count Increased!", "Not Enough Coins!", null);

    /// <summary>Prices into the labels; each button enabled exactly when its price is owned.</summary>
    public void UpdateButtonStates()
    {
        var store = Runtime.Store;
        double coins = StoredProgress.Coins.Read(store, Runtime.Log);
        int bonus = BonusPrice();
        int kick = KickPrice();
        kickCostTxt.Text = kick.ToString(CultureInfo.InvariantCulture);
        bonusCostTxt.Text = bonus.ToString(CultureInfo.InvariantCulture);
        lifeCostTxt.Text = lifeCost.ToString(CultureInfo.InvariantCulture);
        State(kickButt, coins, kick, StoredProgress.KickLevel);
        State(bonusButt, coins, bonus, StoredProgress.MaxBonus);
        State(lifeButt, coins, lifeCost, StoredProgress.Lives);
    }

    /// <summary>Enabled when the price is owned; otherwise the focus tells the player why not.</summary>
    private void State(Button buy, double coins, int price, StoredInt counter)
    {
        bool top = AtLimit(counter);
        buy.Interactable = coins >= price && !top;
        buy.DisabledReason = top ? "As high as it goes"
            : string.Create(CultureInfo.InvariantCulture, $"Not enough coins: {price} needed, {StoredProgress.Format(coins)} owned");
    }

    private void Buy(int price, StoredInt counter, string success, string failure, Action? extra)
    {
        var store = Runtime.Store;
        // A counter already at the 32-bit limit cannot grow: taking the coins would sell nothing.
        if (AtLimit(counter))
        {
            LevelUnit.instance.UpdateUI();
            return;
        }
        double remainder = StoredProgress.Coins.Read(store, Runtime.Log) - price;
        if (remainder >= 0)
        {
            StoredProgress.Coins.Write(store, remainder);
            counter.Add(store, 1);
            PopupUnit.instance.ShowPop("Success", success);
            extra?.Invoke();
        }
        else
        {
            PopupUnit.instance.ShowPop("Failed", failure);
        }
        LevelUnit.instance.UpdateUI();
    }

    private bool AtLimit(StoredInt counter) => counter.Read(Runtime.Store) == int.MaxValue;
}
