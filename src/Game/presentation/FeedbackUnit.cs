using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The floating message line: shows a text in <see cref="c1"/>, holds it <see cref="feedbackDelay"/>
/// seconds of game time, fades it to <see cref="c2"/> and hides <see cref="window"/>. Lives on an object
/// that stays shown; <see cref="window"/> is the part that comes and goes.
/// </summary>
public sealed class FeedbackUnit : Behaviour
{
    public static FeedbackUnit instance = null!;

    public Label message = null!;
    /// <summary>Fade rate per second.</summary>
    public float fadeSpeed;
    /// <summary>Seconds of game time the message is held before it fades.</summary>
    public float feedbackDelay;
    public GameObject window = null!;
    public Color c1;
    public Color c2;
    public Routine? trans;

    /// <summary>When created: publishes the message line.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Shows <paramref name="value"/>; a message still on screen is cut short.</summary>
    public void ShowFeedback(string value)
    {
        if (trans != null) StopRoutine(trans);
        trans = StartRoutine(Message(value));
    }

    private IEnumerator Message(string value)
    {
        message.Text = value;
        message.Color = c1;
        window.SetActive(true);
        float t = 0f;
        yield return Wait.Seconds(feedbackDelay);
        while (t < 1f)
        {
            t += Time.DeltaTime * fadeSpeed;
            message.Color = Color.Lerp(c1, c2, t);
            yield return null;
        }
        message.Color = c2;
        window.SetActive(false);
    }
}
