using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// What a tap of the kick bar looks and sounds like: the bar jumps and glows, and the tick rises in pitch as
/// the bar fills, so every tap is felt even while the charge is still under zero and the bar shows empty.
/// Bound to the tap controls after the tap itself, so it reads the fill the tap left. Real time: the kick's
/// slow motion does not slow the answer to a finger.
/// </summary>
public sealed class TapBarUnit : Behaviour
{
    /// <summary>The bar's fill (the tap bar of the finish).</summary>
    public Image filler = null!;
    /// <summary>The element that jumps: the bar's back, with the fill inside it.</summary>
    public UIElement bar = null!;
    public AudioSource tick = null!;
    /// <summary>Tick pitch at an empty bar and at a full one.</summary>
    public float lowPitch = 0.85f, highPitch = 1.5f;
    /// <summary>How much bigger the bar is right after a tap.</summary>
    public float jump = 0.12f;
    /// <summary>Seconds the jump and the glow take to settle.</summary>
    public float settleSeconds = 0.1f;
    /// <summary>The fill's colour at rest and at the peak of a glow.</summary>
    public Color restColor, glowColor;

    private float _left;

    /// <summary>Before the first frame: the fill's own colour is the resting one.</summary>
    protected override void Start()
    {
        if (restColor.A <= 0f) restColor = filler.Color;
    }

    /// <summary>One tap: the tick at the pitch of the fill, the bar jumps.</summary>
    public void Tapped()
    {
        tick.Pitch = Mathx.Lerp(lowPitch, highPitch, filler.FillAmount);
        tick.Play();
        _left = settleSeconds;
        Show(1f);
    }

    /// <summary>Every frame: the jump and the glow settle.</summary>
    protected override void Update()
    {
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        Show(settleSeconds > 0f ? _left / settleSeconds : 0f);
    }

    /// <summary>Hidden with the tap bar: the next showing starts at rest.</summary>
    protected override void OnDisable()
    {
        _left = 0f;
        Show(0f);
    }

    private void Show(float k)
    {
        float s = 1f + jump * k * k;
        bar.Node.LocalScale = new Vector3(s, s, 1f);
        filler.Color = Color.Lerp(restColor, glowColor, k);
    }
}
