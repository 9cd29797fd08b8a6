using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

// Continuous collision detection as the conventional engine does it: a body asks for it, and the sweep runs
// only in the steps in which the body moves fast enough to pass through something. Sweeping every awake body
// of a kicked tower every step, touching its neighbours at walking pace, was a fifth of a headless run.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A body is swept in a step when it would move further in it than this share of its own thinnest size
    /// (its turning counted at its farthest point). Slower, a step carries it at most half its thickness into
    /// whatever it meets, short of the middle of the two together, so the step's own contact pushes it back
    /// out the way it came: a 0.5 m block is swept from 25 m/s at the kick's 0.01 s step.
    /// </summary>
    public const float SweepShare = 0.5f;

    private readonly List<RigidBody> _sweepable = new();

    /// <summary>Bodies whose sweep was on in the last step (tests and diagnostics).</summary>
    public int SweptBodies { get; private set; }

    internal void OnContinuousChanged(RigidBody rb)
    {
        bool want = rb.Registered && rb.ContinuousCollision;
        if (want == rb.InSweepList) return;
        rb.InSweepList = want;
        if (want) _sweepable.Add(rb);
        else
        {
            _sweepable.Remove(rb);
            if (rb.Body is { } body) body.EnableCcd = false;
        }
    }

    /// <summary>Before a step of <paramref name="dt"/> seconds: the sweep on for the bodies fast enough to need it, off for the rest.</summary>
    private void PickSweeps(float dt)
    {
        int swept = 0;
        var list = _sweepable;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            var body = rb.Body!;
            ref var data = ref body.Data;
            bool need = false;
            if (data.MotionType == MotionType.Dynamic && data.IsActive)
            {
                if (rb.SweepSizeStale) MeasureForSweep(rb);
                float travel = dt * (data.Velocity.Length() + data.AngularVelocity.Length() * rb.SweepReach);
                need = travel > SweepShare * rb.SweepThickness;
            }
            if (body.EnableCcd != need) body.EnableCcd = need;
            if (need) swept++;
        }
        SweptBodies = swept;
    }

    /// <summary>The body's thinnest size and its farthest point from its centre, from its solid shapes as they stand in its own frame.</summary>
    private static void MeasureForSweep(RigidBody rb)
    {
        rb.SweepSizeStale = false;
        var body = rb.Body!;
        var box = JBoundingBox.SmallBox;
        bool any = false;
        foreach (var s in body.Shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var b);
            box = any ? JBoundingBox.CreateMerged(box, b) : b;
            any = true;
        }
        if (!any)
        {
            rb.SweepThickness = float.PositiveInfinity; // nothing solid to pass through anything
            rb.SweepReach = 0f;
            return;
        }
        var size = box.Max - box.Min;
        rb.SweepThickness = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        rb.SweepReach = JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length();
    }
}
