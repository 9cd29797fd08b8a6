using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Player;

/// <summary>
/// Poses the runner figure from its animation flags: run (limbs swing with the animator's phase), idle
/// (breathing), kick (one leg winds up and swings through) and drop (falls onto its back). Each limb is a
/// pivot node at its shoulder or hip; the pose eases toward its target so that switching flags blends.
/// Its animation events (the swing, the impact, each footfall) are what the scene binds sounds and
/// effects to.
/// </summary>
public sealed class FigurePoseUnit : Behaviour
{
    public Animator anim = null!;
    /// <summary>Torso pivot at the hips; it leans and falls.</summary>
    public Node body = null!;
    public Node head = null!;
    public Node leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;

    /// <summary>Run cycles per second of animator time at speed 1.</summary>
    public float strideRate = 1.7f;
    /// <summary>Leg swing either way while running, degrees.</summary>
    public float legSwing = 48f;
    /// <summary>Arm swing either way while running, degrees.</summary>
    public float armSwing = 55f;
    /// <summary>Forward lean while running, degrees.</summary>
    public float runLean = 12f;
    /// <summary>How fast the pose follows its target, per second.</summary>
    public float blendRate = 14f;
    /// <summary>Animator seconds from the kick's start to the foot meeting the tower (the scene sets the kick's delay).</summary>
    public float kickImpactTime = 0.35f;

    /// <summary>The kick's leg starts its swing through, after the wind-up.</summary>
    public event Action? SwingStarted;
    /// <summary>The kicking foot meets the tower.</summary>
    public event Action? KickLanded;
    /// <summary>A foot comes down while running: twice per stride.</summary>
    public event Action? FootDown;

    // Share of the time to the impact spent winding up; the follow-through after it takes this share again.
    private const float WindUp = 0.4f;

    private Vector3 _bodyBase;
    private float _kickTime = -1f;
    private int _footfall = int.MinValue;

    protected override void Start() => _bodyBase = body.LocalPosition;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float phase = anim.Phase * strideRate * MathF.Tau;
        float s = MathF.Sin(phase);

        float lean = 0f, bob = 0f, lArm = 0f, rArm = 0f, lLeg = 0f, rLeg = 0f, armOut = 8f, headNod = 0f;
        if (anim.GetBool("drop"))
        {
            // Fallen on its back, arms and legs thrown up.
            lean = -80f; lArm = -150f; rArm = -140f; lLeg = -30f; rLeg = -45f; armOut = 30f; bob = -0.55f;
            _kickTime = -1f;
            _footfall = int.MinValue;
        }
        else if (anim.GetBool("kick"))
        {
            _footfall = int.MinValue;
            if (_kickTime < 0f) _kickTime = 0f;
            float before = _kickTime / kickImpactTime;
            _kickTime += dt * Math.Max(anim.Speed, 0.1f);
            // Wind up, swing through to the tower, follow through; it holds the follow-through.
            float k = _kickTime / kickImpactTime;
            float swing = k < WindUp ? Mathx.Lerp(0f, -45f, k / WindUp)
                : k < 1f ? Mathx.Lerp(-45f, 70f, (k - WindUp) / (1f - WindUp))
                : Mathx.Lerp(70f, 100f, (k - 1f) / WindUp);
            rLeg = swing; lLeg = 5f; lean = -8f; lArm = -60f; rArm = 40f; armOut = 25f;
            if (before < WindUp && k >= WindUp) SwingStarted?.Invoke();
            if (before < 1f && k >= 1f) KickLanded?.Invoke();
        }
        else if (anim.GetBool("run"))
        {
            _kickTime = -1f;
            // A foot comes down at each end of the legs' swing.
            int footfall = (int)MathF.Floor(phase / MathF.PI + 0.5f);
            if (_footfall != int.MinValue && footfall != _footfall) FootDown?.Invoke();
            _footfall = footfall;
            lean = runLean;
            lLeg = s * legSwing; rLeg = -s * legSwing;
            lArm = -s * armSwing; rArm = s * armSwing;
            bob = MathF.Abs(MathF.Cos(phase)) * 0.08f;
            headNod = -runLean * 0.5f;
        }
        else
        {
            _kickTime = -1f;
            _footfall = int.MinValue;
            float breath = MathF.Sin(anim.Phase * 2f);
            bob = breath * 0.015f; lArm = 4f + breath * 2f; rArm = 4f + breath * 2f;
        }

        float a = Mathx.Clamp01(dt * blendRate);
        // Torso and head point up from their pivots, limbs down: the same pitch tilts them opposite ways.
        Ease(body, -lean, 0f, a);
        Ease(head, -headNod, 0f, a);
        Ease(leftArm, lArm, -armOut, a);
        Ease(rightArm, rArm, armOut, a);
        Ease(leftLeg, lLeg, -2f, a);
        Ease(rightLeg, rLeg, 2f, a);
        body.LocalPosition = Mathx.Lerp(body.LocalPosition, _bodyBase + new Vector3(0f, bob, 0f), a);
    }

    private static void Ease(Node n, float pitch, float roll, float a)
    {
        // Pitch swings the limb forward and back about the shoulder or hip; roll holds it off the body.
        var goal = Mathx.Euler(new Vector3(-pitch, 0f, roll));
        n.LocalRotation = Mathx.Nlerp(n.LocalRotation, goal, a);
    }
}
