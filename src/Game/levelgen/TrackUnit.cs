using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Game.LevelGen;

/// <summary>
/// A track piece: its far end (<see cref="spawn"/>), its rows of lane points and two building slots.
/// Buildings are borrowed from the pool while the vision zone overlaps the piece's trigger volume.
/// </summary>
public class TrackUnit : Behaviour
{
    public const string VisionZoneTag = "visionZone";

    /// <summary>The far end: the next piece (or the finish line) starts at its position and forward direction.</summary>
    public Node spawn = null!;
    /// <summary>This piece's rows of lane points. Only straight pieces' rows are used.</summary>
    public LevelRefs points = new();
    /// <summary>Building slots: position, forward direction and local scale of a lent building.</summary>
    public Node b1 = null!, b2 = null!;

#pragma warning disable IDE1006 // the documented names
    private GameObject? bu1, bu2;
    private bool triggered;
#pragma warning restore IDE1006

    internal GameObject? Bu1 => bu1;
    internal GameObject? Bu2 => bu2;
    internal bool Triggered => triggered;

    /// <summary>Contact start: the vision zone reaching the piece lends it buildings.</summary>
    protected override void OnTriggerEnter(Collider other) => VisionEnter(other);

    /// <summary>Contact end: the vision zone leaving the piece takes its buildings back.</summary>
    protected override void OnTriggerExit(Collider other) => VisionExit(other);

    internal void VisionEnter(Collider other)
    {
        if (other.GameObject.CompareTag(VisionZoneTag)) SetBuilding();
    }

    internal void VisionExit(Collider other)
    {
        if (other.GameObject.CompareTag(VisionZoneTag)) ReturnBuilding();
    }

    /// <summary>Borrows up to two buildings; with an empty pool the piece stays bare until it leaves and enters again.</summary>
    public void SetBuilding()
    {
        if (triggered) return;
        var provider = BuildingProviderUnit.instance;
        bu1 = provider.GetBuilding();
        if (bu1.Alive()) PlaceAt(bu1!, b1);
        bu2 = provider.GetBuilding();
        if (bu2.Alive()) PlaceAt(bu2!, b2);
        triggered = true;
    }

    /// <summary>Hands the borrowed buildings back. The references stay until the next borrow replaces them.</summary>
    public void ReturnBuilding()
    {
        if (!triggered) return;
        var provider = BuildingProviderUnit.instance;
        if (bu1.Alive()) provider.ReturnBuilding(bu1!);
        if (bu2.Alive()) provider.ReturnBuilding(bu2!);
        triggered = false;
    }

    private static void PlaceAt(GameObject building, Node slot)
    {
        var n = building.Node;
        n.Position = slot.Position;
        n.Forward = slot.Forward;
        n.LocalScale = slot.LocalScale;
    }
}
