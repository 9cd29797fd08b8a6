using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.LevelGen;

/// <summary>A pooled building: picks its floor count once and keeps that height for the whole level.</summary>
public class BuildingUnit : Behaviour
{
    /// <summary>Per-floor lights; the first n are shown for an n-floor building (needs at least maxFloors − 1).</summary>
    public List<GameObject> lights = new();
    /// <summary>The node stretched to the building's height.</summary>
    public Node root = null!;
    /// <summary>Height scale added per floor.</summary>
    public float floorSize;
    /// <summary>Height scale of the base.</summary>
    public float bassSize;
    /// <summary>Floor count range [min, max).</summary>
    public int minFloors, maxFloors;

    internal int Floors { get; private set; }

    /// <summary>Before the first frame: draw the floor count, stretch the root, light the floors.</summary>
    protected override void Start()
    {
        int n = EffectsRandom.Range(minFloors, maxFloors);
        Floors = n;
        root.LocalScale = new Vector3(1f, 1f + ((bassSize - 1f) + floorSize * n), 1f);
        for (int i = 0; i < n; i++) lights[i].SetActive(true);
    }
}
