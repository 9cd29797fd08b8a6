using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The fever look's fire, while its object is shown: the flame tongues flicker, embers stream up from the
/// runner and the runner's clothes glow, so a fevered runner reads hot even small and far from the camera.
/// </summary>
public sealed class FeverFlameUnit : Behaviour
{
    /// <summary>The flame tongues; each flickers about the scale it was built with.</summary>
    public List<Node> tongues = new();
    public ParticleEffect? embers;
    /// <summary>Embers added per second.</summary>
    public float emberRate = 55f;
    /// <summary>Materials that glow while the fire burns (the shirt in every colour, the trousers).</summary>
    public List<Material> glowing = new();
    /// <summary>Their glow meanwhile, 0 to 1.</summary>
    public float glow = 0.6f;
    /// <summary>How much a tongue's height swings, as a share of it.</summary>
    public float flicker = 0.3f;

    private Vector3[] _rest = [];
    private float[] _glowBefore = [];
    private float _t, _emberDebt;

    protected override void Awake()
    {
        _rest = tongues.Select(t => t.LocalScale).ToArray();
        _glowBefore = new float[glowing.Count];
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < glowing.Count && i < _glowBefore.Length; i++)
        {
            _glowBefore[i] = glowing[i].Emissive;
            glowing[i].Emissive = MathF.Max(glowing[i].Emissive, glow);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < glowing.Count && i < _glowBefore.Length; i++) glowing[i].Emissive = _glowBefore[i];
    }

    /// <summary>Every frame while shown: the tongues' flicker and the ember stream, on game time.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _t += dt;
        for (int i = 0; i < tongues.Count && i < _rest.Length; i++)
        {
            // Two waves per tongue at different paces: the flames never move in step.
            float w = MathF.Sin(_t * (9f + 1.7f * i) + i * 1.3f) * 0.6f + MathF.Sin(_t * (23f + 3.1f * i) + i) * 0.4f;
            var r = _rest[i];
            tongues[i].LocalScale = new Vector3(r.X * (1f - 0.3f * flicker * w), r.Y * (1f + flicker * w), r.Z * (1f - 0.3f * flicker * w));
        }
        if (embers == null) return;
        _emberDebt += dt * emberRate;
        int n = (int)_emberDebt;
        if (n <= 0) return;
        _emberDebt -= n;
        embers.Emit(n);
    }
}
