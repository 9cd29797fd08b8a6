using System.Collections;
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

    private bool _faded, _again;

    /// <summary>True once the fade has ended and the object is hidden, ready to be shown again.</summary>
    public bool Faded => _faded && !GameObject.ActiveSelf;

    /// <summary>Before its first frame: starts the fade.</summary>
    protected override void Start() => StartRoutine(Fade());

    /// <summary>Shown again after its fade: it fades again from its next frame, as a fresh copy would from its first.</summary>
    protected override void OnEnable()
    {
        if (_faded) _again = true;
    }

    /// <summary>Every frame: a fade asked for by a new showing starts here.</summary>
    protected override void Update()
    {
        if (!_again) return;
        _again = false;
        _faded = false;
        StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        float p = 0f;
        while (p < 1f)
        {
            Node.LocalPosition = Mathx.Lerp(initialLpos, finalLPos, p);
            target.Color = Color.Lerp(initColor, finalColor, p);
            p += fadeSpeed * Time.DeltaTime;
            yield return null;
        }
        if (!reuse) { Destroy(GameObject); yield break; }
        _faded = true;
        GameObject.SetActive(false);
    }
}
