using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Rendering;

/// <summary>
/// An animation controller: named bool parameters and a playback speed. Pose behaviours read the
/// parameters and move the model's nodes; <see cref="Phase"/> advances with game time × speed.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;
    /// <summary>Animation clock in seconds, scaled by game time and <see cref="Speed"/>.</summary>
    public float Phase { get; private set; }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected internal override void Update() => Phase += Time.DeltaTime * Speed;
}
