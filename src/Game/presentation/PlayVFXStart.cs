using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

/// <summary>Plays an effect and a sound once, before its object's first frame.</summary>
public sealed class PlayVFXStart : Behaviour
{
    public ParticleEffect ps = null!;
    public BoopUnit bu = null!;

    /// <summary>Before its first frame.</summary>
    protected override void Start()
    {
        ps.Play();
        bu.PlayRandom();
    }
}
