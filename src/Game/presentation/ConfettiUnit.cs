using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Confetti over the finish strip: each call throws a handful of every colour up from a point (where the
/// tower lands on a new best tile); pieces already in the air fly on.
/// </summary>
public sealed class ConfettiUnit : Behaviour
{
    /// <summary>One effect per confetti colour.</summary>
    public List<ParticleEffect> colours = new();
    /// <summary>Pieces of each colour per burst.</summary>
    public int perColour = 14;
    /// <summary>Metres above the point the confetti starts.</summary>
    public float lift = 1.5f;

    /// <summary>A burst of confetti from <paramref name="at"/>.</summary>
    public void Burst(Vector3 at)
    {
        foreach (var fx in colours)
        {
            fx.Node.Position = at + Vector3.UnitY * lift;
            fx.Emit(perColour);
        }
    }
}
