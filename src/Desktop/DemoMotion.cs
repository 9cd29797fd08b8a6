/*
 * Animates the objects that DemoScene hands over through the public fields, setting poses from
 * game time rather than from a count of frames.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Desktop;

/// <summary>Keeps the demo scene moving: the runner sways across the lanes, coins spin, sparks burst.</summary>
public sealed class DemoMotion : Behaviour
{
    public Node? runner;
    public readonly List<Node> spinners = new();
    public ParticleEffect? sparks;
    private float _nextBurst;

    protected internal override void Update()
    {
        float t = Time.GameTime;
        if (runner != null) runner.LocalPosition = new Vector3(MathF.Sin(t * 1.3f) * 1.2f, runner.LocalPosition.Y, runner.LocalPosition.Z);
        foreach (var s in spinners) s.LocalRotation = Mathx.Euler(new Vector3(90f, t * 120f, 0f));
        // _nextBurst starts at 0, so the first update plays the sparks at once; later bursts wait
        // at least 0.8 s of game time.
        if (sparks != null && t >= _nextBurst)
        {
            sparks.Play();
            _nextBurst = t + 0.8f;
        }
    }
}
