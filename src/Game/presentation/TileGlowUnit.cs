using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A bonus tile lighting up: when a flying block makes it the best tile yet, its panel flares, pops up a
/// little and stays lit, bursting into sparks of its colour; the strip's earlier best settles to a softer glow.
/// Runs on real time, so the kick's slow motion does not drag the flare out.
/// </summary>
public sealed class TileGlowUnit : Behaviour
{
    /// <summary>The tile's coloured panel (its material is the tile's own).</summary>
    public MeshRenderer panel = null!;
    public ParticleEffect? sparks;
    /// <summary>Glow at the flare's peak, while the best, and once passed (0 to 1: the tile's colour washed toward white and self-lit).</summary>
    public float peak = 1f, best = 0.7f, passed = 0.35f;
    /// <summary>How far the colour goes toward white at full glow.</summary>
    public float whiten = 0.6f;
    /// <summary>Seconds of the flare.</summary>
    public float flareSeconds = 0.5f;
    /// <summary>How much the panel grows at the flare's peak, as a share of its height.</summary>
    public float pop = 1.5f;

    /// <summary>Whether this tile is the best one reached.</summary>
    public bool IsBest { get; private set; }
    public bool IsLit { get; private set; }

    private float _t = -1f;
    private float _settle;
    private System.Numerics.Vector3 _restScale;
    private Color _colour;

    protected override void Awake()
    {
        if (panel != null) _restScale = panel.Node.LocalScale;
    }

    /// <summary>The tile became the best one reached: it lights up, and the earlier best steps down.</summary>
    public void Light()
    {
        var strip = GetComponentInParent<ConfettiUnit>();
        foreach (var other in Node.Parent?.GameObject.GetComponentsInChildren<TileGlowUnit>() ?? [])
            if (other != this && other.IsBest) other.StepDown();
        if (!IsLit && panel?.Material is { } own) _colour = own.Color;
        IsBest = IsLit = true;
        _t = 0f;
        _settle = best;
        if (panel?.Material is { } m)
        {
            if (sparks != null)
            {
                sparks.Color = Color.Lerp(_colour, Color.White, 0.3f);
                sparks.Play();
            }
            strip?.Burst(panel.Node.Position);
        }
    }

    /// <summary>A further tile took over as the best: this one glows on, softer.</summary>
    public void StepDown()
    {
        IsBest = false;
        _settle = passed;
        if (_t < 0f && panel?.Material is { } m) Glow(m, passed);
    }

    private void Glow(Material m, float glow)
    {
        m.Emissive = glow;
        m.Color = Color.Lerp(_colour, Color.White, whiten * glow);
    }

    protected override void Update()
    {
        if (_t < 0f || panel?.Material is not { } m) return;
        _t += Time.UnscaledDeltaTime;
        float k = Mathx.Clamp01(_t / flareSeconds);
        // Up fast to the peak, then ease down to the settled glow.
        float up = Mathx.Clamp01(k * 4f);
        float glow = k < 0.25f ? up * peak : Mathx.Lerp(peak, _settle, (k - 0.25f) / 0.75f);
        Glow(m, glow);
        float grow = 1f + (pop - 1f) * MathF.Sin(MathF.PI * k);
        panel.Node.LocalScale = _restScale with { Y = _restScale.Y * grow };
        if (k >= 1f)
        {
            Glow(m, _settle);
            panel.Node.LocalScale = _restScale;
            _t = -1f;
        }
    }
}
