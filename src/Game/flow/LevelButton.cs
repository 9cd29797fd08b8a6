using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Flow;

/// <summary>A level-select button: records its choice and opens the level-select overlay on top of the game.</summary>
public class LevelButton : Behaviour
{
    public const int LevelSelectScene = 1;

    public void StartLevel(int index)
    {
        MasterUnit.instance.currentLevel = index;
        Runtime.LoadScene(LevelSelectScene, additive: true);
    }
}
