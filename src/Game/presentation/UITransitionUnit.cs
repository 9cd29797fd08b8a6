using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Slides a panel from its rest position to <see cref="finalPosition"/> each time it is shown. The delay
/// runs on game time (it waits through a pause); the slide itself on real time.
/// </summary>
public sealed class UITransitionUnit : Behaviour
{
    public UIElement thisRect = null!;
    /// <summary>Where the panel rests; taken from the scene's placement on the first showing.</summary>
    public Vector2 initPosition;
    public Vector2 finalPosition;
    /// <summary>Slide rate per second: 4 makes a 0.25 s slide.</summary>
    public float speed = 4f;
    /// <summary>Seconds of game time before the slide starts.</summary>
    public float transitionDelay;
    public Routine? cor;
    public bool initized;

    /// <summary>Each time the panel is shown: replays the slide from the rest position.</summary>
    protected override void OnEnable()
    {
        thisRect = GetComponent<UIElement>()!;
        if (!initized)
        {
            initPosition = thisRect.AnchoredPosition;
            initized = true;
        }
        if (cor != null) StopRoutine(cor);
        cor = StartRoutine(Slide());
    }

    /// <summary>Each time the panel is hidden (which also ends a slide): back to rest.</summary>
    protected override void OnDisable() => thisRect.AnchoredPosition = initPosition;

    private IEnumerator Slide()
    {
        yield return Wait.Seconds(transitionDelay);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime * speed;
            thisRect.AnchoredPosition = Mathx.Lerp(initPosition, finalPosition, t);
            yield return null;
        }
        thisRect.AnchoredPosition = finalPosition;
    }
}
