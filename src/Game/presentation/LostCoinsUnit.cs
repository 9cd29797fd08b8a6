using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// On the loss screen, what becomes of the run's coins: a run's coins are only banked when the level is
/// completed, so a revive keeps them and a retry starts without them.
/// </summary>
public sealed class LostCoinsUnit : Behaviour
{
    public Label note = null!;
    /// <summary>The level controller counting the run's coins; handed over by the scene.</summary>
    public LevelUnit level = null!;

    protected override void OnEnable() => note.Text = Note(level.Alive() ? level.coinsCollected : 0);

    public static string Note(double coins) => coins switch
    {
        <= 0 => "No coins in this run yet.\nRETRY starts the level again.",
        1 => "Revive to keep your coin.\nRETRY starts without it.",
        _ => "Revive to keep your " + Math.Round(coins).ToString("0", CultureInfo.InvariantCulture) + " coins.\nRETRY starts without them.",
    };
}
