using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A short random jitter of the node that carries it, with a device vibration. The shake runs on game time:
/// it lasts longer in slow motion and jitters on without end while time stands still.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public static CameraShake _instance = null!;

    /// <summary>The shake of a blow (an obstacle broken, the last block lost, the kick), s of game time.</summary>
    public const float BlowDuration = 0.3f;
    /// <summary>The blow's reach, m.</summary>
    public const float BlowAmount = 0.5f;
    /// <summary>The local position the shaken node returns to.</summary>
    public Vector3 _originalPos;

    /// <summary>When created: the last shaker created is the one that shakes.</summary>
    protected override void Awake() => _instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref _instance, this);

    /// <summary>
    /// Vibrates, then shakes for <paramref name="duration"/> seconds of game time within a sphere of radius
    /// <paramref name="amount"/>. A running shake is dropped where it stands: the new one rests on that spot.
    /// </summary>
    public static void Shake(float duration, float amount)
    {
        JukeBoxUnit.instance.IJustWannaVibrate();
        var s = _instance;
        s.StopAllRoutines();
        s.StartRoutine(s.ShakeRoutine(duration, amount));
    }

    private IEnumerator ShakeRoutine(float duration, float amount)
    {
        double end = Time.TimeAsDouble + duration;
        _originalPos = Node.LocalPosition;
        while (Time.TimeAsDouble < end)
        {
            Node.LocalPosition = _originalPos + EffectsRandom.InsideUnitSphere() * amount;
            yield return null;
        }
        Node.LocalPosition = _originalPos;
    }
}
