using TowerRunner.Engine.Core;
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
    // The message steps in LateUpdate, where a routine would have stepped (after the frame's routines), so that
    // showing one makes no garbage: held until the due time (game time), then one fade step a frame.
    private enum Stage { Idle, Holding, Fading }
    private Stage _stage;
    private double _due;
    private float _t;
    private long _shownFrame;

    /// <summary>When created: publishes the message line.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Shows <paramref name="value"/>; a message still on screen is cut short.</summary>
    public void ShowFeedback(string value)
    {
        message.Text = value;
        message.Color = c1;
        window.SetActive(true);
        _t = 0f;
        _due = Time.TimeAsDouble + feedbackDelay;
        _shownFrame = Time.FrameCount;
        _stage = Stage.Holding;
    }

    protected override void LateUpdate()
    {
        if (_stage == Stage.Idle || _shownFrame == Time.FrameCount) return;
        if (_stage == Stage.Holding)
        {
            if (feedbackDelay > 0f && Time.TimeAsDouble < _due - 1e-6) return;
            _stage = Stage.Fading;
        }
        else if (_t >= 1f)
        {
            message.Color = c2;
            window.SetActive(false);
            _stage = Stage.Idle;
            return;
        }
        _t += Time.DeltaTime * fadeSpeed;
        message.Color = Color.Lerp(c1, c2, _t);
    }

    /// <summary>Hidden: a message on screen stops where it is, as its routine would.</summary>
    protected override void OnDisable() => _stage = Stage.Idle;
}
