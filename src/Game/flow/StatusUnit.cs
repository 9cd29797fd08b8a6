/*
 * Fills five labels from the stored progress in a single pass on enable and writes nothing back,
 * so a counter that changes while the panel is up shows only after the next enable.
 */
using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Flow;

/// <summary>The statistics panel: the counters as stored when it opens.</summary>
public class StatusUnit : Behaviour
{
    public Label highScore = null!;
    public Label stacks = null!;
    public Label fever = null!;
    public Label attempts = null!;
    public Label deaths = null!;

    protected override void OnEnable()
    {
        var store = Runtime.Store;
        // The high score is stored as text, so it is shown as it stands; a text that is not a
        // finite number shows as "0".
        highScore.Text = StoredProgress.HighScore.Display(store, Runtime.Log);
        // Integer counters read 0 while their key is absent, so a fresh game shows "0" here.
        stacks.Text = StoredProgress.TotalStacks.Read(store).ToString(CultureInfo.InvariantCulture);
        fever.Text = StoredProgress.FeverCount.Read(store).ToString(CultureInfo.InvariantCulture);
        attempts.Text = StoredProgress.AttempsCount.Read(store).ToString(CultureInfo.InvariantCulture);
        deaths.Text = StoredProgress.Deaths.Read(store).ToString(CultureInfo.InvariantCulture);
    }
}
