using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// The fixed pool of buildings that every track piece borrows from. Buildings are made once, when the
/// provider is created, and only moved afterwards: idle ones wait at <see cref="spawn"/>.
/// </summary>
public class BuildingProviderUnit : Behaviour
{
    public static BuildingProviderUnit instance = null!;

    public ObjectTemplate buildingTemplate = null!;
    /// <summary>Pool size: buildings made at start.</summary>
    public int buildingMag;
    /// <summary>Idle buildings, first in first out.</summary>
    public Queue<GameObject> buildingQ = null!;
    /// <summary>Parking place of idle buildings.</summary>
    public Node spawn = null!;

    /// <summary>Created: publish the provider and fill the pool.</summary>
    protected override void Awake()
    {
        instance = this;
        buildingQ = new Queue<GameObject>();
        for (int i = 0; i < buildingMag; i++)
        {
            var b = Runtime.Spawn(buildingTemplate);
            b.Node.Position = spawn.Position;
            buildingQ.Enqueue(b);
        }
    }

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>The oldest idle building, or none when all are lent.</summary>
    public GameObject? GetBuilding() => buildingQ.Count == 0 ? null : buildingQ.Dequeue();

    /// <summary>Parks the building (rotation and scale stay as they were) and queues it again.</summary>
    public void ReturnBuilding(GameObject building)
    {
        building.Node.Position = spawn.Position;
        buildingQ.Enqueue(building);
    }
}
