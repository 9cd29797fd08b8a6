// STUB (owner: ui)
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

public class StackFX : Behaviour
{
    public MeshRenderer mr = null!;
    public float pulseSpeed;
    public float maxScale;
    public BoopUnit explosound = null!;
}
