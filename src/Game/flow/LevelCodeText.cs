using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Flow;

/// <summary>
/// The level code of the layout being played, on the results and the loss screens ("CODE 05F-GYD-AKX"): the
/// seed changes with every launch, so the code is how a player comes back to this very track. Written each
/// time its screen is shown.
/// </summary>
public sealed class LevelCodeText : Behaviour
{
    public Label label = null!;
    public string caption = "CODE ";
    /// <summary>The generator whose layout the code names; handed over by the scene once the track is built.</summary>
    public LevelGeneratorUnit? generator;

    /// <summary>Each time its screen is shown: the code of the layout the generator built.</summary>
    protected override void OnEnable()
    {
        var gen = generator;
        if (label == null || !gen.Alive() || gen!.currentLevel < 1) return;
        label.Text = caption + gen.Layout.Text;
    }
}
