using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The full-screen damage flash: <see cref="fx"/> jumps to <see cref="from"/> and fades to <see cref="to"/>
/// over <see cref="dur"/> seconds of game time. A new flash restarts it.
/// </summary>
public sealed class DMGFX : Behaviour
{
    private const string Flash = "Byebye";

    public static DMGFX instance = null!;
    public Image fx = null!;
    public Color to;
    public Color from;
    /// <summary>Seconds of game time the flash takes.</summary>
    public float dur;

    /// <summary>When created: publishes the flash.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Starts the flash from the beginning.</summary>
    public void Go()
    {
        StopRoutine(Flash);
        StartRoutine(Flash, Byebye());
    }

    private IEnumerator Byebye()
    {
        fx.Color = from;
        float r = dur;
        while (r > 0f)
        {
            r -= Time.DeltaTime;
            fx.Color = Color.Lerp(from, to, 1f - r / dur);
            yield return null;
        }
        fx.Color = to;
    }
}
