using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>Sound hooks for moments of the character's animations (the swing, the impact, the footsteps).</summary>
public sealed class KickFXUnit : Behaviour
{
    public AudioSource swoosh = null!;
    public AudioSource kick = null!;
    public BoopUnit footBu = null!;

    public void SwooshFX() => swoosh.Play();
    public void KickFX() => kick.Play();
    public void FootStepFX() => footBu.PlayRandom();
}
