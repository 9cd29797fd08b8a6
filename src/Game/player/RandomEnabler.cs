using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Player;

/// <summary>Shows one randomly chosen object of a list (variety of looks), drawn from the level's looks.</summary>
public sealed class RandomEnabler : Behaviour
{
    public List<GameObject> randos = new();

    protected override void Start()
    {
        if (randos.Count == 0) return;
        randos[LevelGeneratorUnit.LooksRandomOf(Runtime).Range(0, randos.Count)].SetActive(true);
    }
}
