using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Flow;

/// <summary>The loss screen: set up afresh each time it is shown; reviving by a stored life.</summary>
public class GameoverUnit : Behaviour
{
    public Label currentLives = null!;
    public Button lifeButton = null!;

    /// <summary>The loss screen was shown: never leave it over a stopped or paused game; show the lives.</summary>
    protected override void OnEnable()
    {
        LevelUnit.instance.Resume();
        int lives = StoredProgress.Lives.Read(Runtime.Store);
        currentLives.Text = lives.ToString(CultureInfo.InvariantCulture);
        lifeButton.Interactable = lives > 0;
        lifeButton.DisabledReason = "No lives left: buy them in the shop";
    }

    /// <summary>The revive-by-life button.</summary>
    public void Revive()
    {
        int lives = StoredProgress.Lives.Read(Runtime.Store);
        if (lives < 1) return;
        StoredProgress.Lives.Write(Runtime.Store, lives - 1);
        LevelUnit.instance.StartIt();
    }
}
