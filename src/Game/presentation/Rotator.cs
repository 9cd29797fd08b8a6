// STUB (owner: ui)
using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Holds a direction and a speed, with no per-frame step here.
/// </summary>
public class Rotator : Behaviour
{
    public Vector3 direction;
    public float speed;
}
