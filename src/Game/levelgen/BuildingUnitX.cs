using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>A building with several looks: one of them is shown, chosen at random before the first frame.</summary>
public class BuildingUnitX : Behaviour
{
    public List<GameObject> buildings = new();

    /// <summary>Before the first frame: show one look; the others stay as the template left them.</summary>
    protected override void Start()
    {
        buildings[EffectsRandom.Range(0, buildings.Count)].SetActive(true);
    }
}
