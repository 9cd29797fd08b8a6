using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Game.Player;

/// <summary>
/// Poses the runner figure from its animation flags: run (limbs swing with the animator's phase), idle
/// (breathing), kick (one leg swings through) and drop (falls onto its back). Each limb is a pivot node at
/// its shoulder or hip; the pose eases toward its target so that switching flags blends.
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

    private Vector3 _bodyBase;
    private float _kickTime = -1f;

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
        }
        else if (anim.GetBool("kick"))
        {
            if (_kickTime < 0f) _kickTime = 0f;
            _kickTime += dt * Math.Max(anim.Speed, 0.1f);
            // Wind up, then the swing through; it holds the follow-through.
            float k = Mathx.Clamp01(_kickTime / 0.35f);
            float swing = k < 0.4f ? Mathx.Lerp(0f, -45f, k / 0.4f) : Mathx.Lerp(-45f, 100f, (k - 0.4f) / 0.6f);
            rLeg = swing; lLeg = 5f; lean = -8f; lArm = -60f; rArm = 40f; armOut = 25f;
        }
        else if (anim.GetBool("run"))
        {
            _kickTime = -1f;
            lean = runLean;
            lLeg = s * legSwing; rLeg = -s * legSwing;
            lArm = -s * armSwing; rArm = s * armSwing;
            bob = MathF.Abs(MathF.Cos(phase)) * 0.08f;
            headNod = -runLean * 0.5f;
        }
        else
        {
            _kickTime = -1f;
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
