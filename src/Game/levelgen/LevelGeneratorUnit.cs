// STUB (owner: gen)
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.LevelGen;

public partial class LevelGeneratorUnit : Behaviour
{
    public static LevelGeneratorUnit instance = null!;
    public GameObject adFever = null!;
    public int levelsInWorld;
    public int stageLevelCache;
    public int worldLevelCache;
    public Label currentLevelTxt = null!, currentLevelTxt2 = null!;
    public GameObject adDoubleScore = null!, x2Vier = null!, x2Vier2 = null!;

    protected override void Awake() => instance = this;
}
