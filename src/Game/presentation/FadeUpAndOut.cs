using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A text that drifts from <see cref="initialLpos"/> to <see cref="finalLPos"/> while its colour fades,
/// then destroys its object: it lives 1 / <see cref="fadeSpeed"/> seconds of game time. One kept for
/// <see cref="reuse"/> hides its object instead, and fades again each time it is shown.
/// </summary>
public sealed class FadeUpAndOut : Behaviour
{
    /// <summary>Progress rate per second.</summary>
    public float fadeSpeed;
    public Vector3 initialLpos;
    public Vector3 finalLPos;
    public Color initColor;
    public Color finalColor;
    public Label target = null!;
    /// <summary>Hidden, not destroyed, at the end of the fade: a pool shows it again (the runner's "+1").</summary>
    public bool reuse;

    private bool _faded, _again, _fading;
    private float _p;
    private long _steppedFrame = -1;

    /// <summary>True once the fade has ended and the object is hidden, ready to be shown again.</summary>
    public bool Faded => _faded && !GameObject.ActiveSelf;

    /// <summary>Before its first frame: starts the fade (a parked one fades when first shown).</summary>
    protected override void Start()
    {
        if (!_faded) BeginFade();
    }

    /// <summary>Made ahead for a pool: hidden as if it had faded, it fades when first shown.</summary>
    public void Park()
    {
        reuse = true;
        _faded = true;
        GameObject.SetActive(false);
    }

    /// <summary>Shown again after its fade: it fades again from its next frame, as a fresh copy would from its first.</summary>
    protected override void OnEnable()
    {
        if (_faded) _again = true;
    }

    /// <summary>
    /// Every frame, one step of the fade (a step a frame from the one it began in, as a routine waiting a frame
    /// would take; stepped here, not as a routine, a showing makes no garbage). A fade asked for by a new
    /// showing begins here.
    /// </summary>
    protected override void Update()
    {
        if (_again)
        {
            _again = false;
            _faded = false;
            BeginFade();
            return;
        }
        if (_fading && _steppedFrame != Time.FrameCount) Step();
    }

    private void BeginFade()
    {
        _p = 0f;
        _fading = true;
        Step();
    }

    private void Step()
    {
        _steppedFrame = Time.FrameCount;
        if (_p < 1f)
        {
            Node.LocalPosition = Mathx.Lerp(initialLpos, finalLPos, _p);
            target.Color = Color.Lerp(initColor, finalColor, _p);
            _p += fadeSpeed * Time.DeltaTime;
            return;
        }
        _fading = false;
        if (!reuse) { Destroy(GameObject); return; }
        _faded = true;
        GameObject.SetActive(false);
    }
}
