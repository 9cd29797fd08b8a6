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
        highScore.Text = StoredProgress.DisplayNumber(store, PC.highScore, Runtime.Log);
        stacks.Text = store.GetInt(PC.totalStacks, 0).ToString(CultureInfo.InvariantCulture);
        fever.Text = store.GetInt(PC.feverCount, 0).ToString(CultureInfo.InvariantCulture);
        attempts.Text = store.GetInt(PC.attempsCount, 0).ToString(CultureInfo.InvariantCulture);
        deaths.Text = store.GetInt(PC.deaths, 0).ToString(CultureInfo.InvariantCulture);
    }
}
