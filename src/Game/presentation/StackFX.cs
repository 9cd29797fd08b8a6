using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The pop of a block joining or leaving the tower: on its first showing it plays its sound and, with a
/// renderer, grows to <see cref="maxScale"/> over 1 / <see cref="pulseSpeed"/> seconds of game time and hides.
/// </summary>
public sealed class StackFX : Behaviour
{
    public MeshRenderer? mr;
    /// <summary>Pulse rate per second.</summary>
    public float pulseSpeed;
    /// <summary>Scale factor at the end of the pulse.</summary>
    public float maxScale;
    public BoopUnit? explosound;

    /// <summary>Before its first frame, which is its first showing.</summary>
    protected override void Start()
    {
        if (explosound.Alive()) explosound!.PlayRandom();
        if (mr.Alive()) StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        var from = Node.LocalScale;
        var to = from * maxScale;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime * pulseSpeed;
            Node.LocalScale = Mathx.Lerp(from, to, t);
            yield return null;
        }
        GameObject.SetActive(false);
    }
}
