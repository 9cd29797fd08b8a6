using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

/// <summary>Shows one randomly chosen object of a list (variety of looks).</summary>
public sealed class RandomEnabler : Behaviour
{
    public List<GameObject> randos = new();

    protected override void Start()
    {
        if (randos.Count == 0) return;
        randos[EffectsRandom.Range(0, randos.Count)].SetActive(true);
    }
}
