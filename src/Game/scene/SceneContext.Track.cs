// STUB (owner: gen)
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Scene;

public sealed partial class SceneContext
{
    public Node? TrackOrigin { get; set; }
    public GameObject? FinishLine { get; set; }
    public LoaderUnit? Loader { get; set; }
    public Label? CurrentLevelTxt { get; set; }
    public Label? CurrentLevelTxt2 { get; set; }
    public GameObject? AdFever { get; set; }
    public GameObject? AdDoubleScore { get; set; }
    public GameObject? X2Vier { get; set; }
    public GameObject? X2Vier2 { get; set; }
}
