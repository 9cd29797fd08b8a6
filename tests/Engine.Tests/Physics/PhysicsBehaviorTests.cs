/*
 * Checks how bodies, triggers and ray casts behave over many steps: resting, driving, climbing,
 * tumbling, contact calls and continuous detection. Each test builds a scene in its own
 * PhysicsFixture, at the default step of 0.02 s or a given one, runs it with Steps, Seconds or
 * RunUntil, and compares positions with values worked out by hand. Contacts are read from Recorder
 * components, which count enters and exits, and from the fixture's Log, whose lines read "who
 * enter whom@step". Since that log keeps the order of calls, several tests compare whole lists
 * rather than counts.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Engine.Tests.Physics;

public class PhysicsBehaviorTests
{
    // columns: step length, shape
    [Theory]
    [InlineData(0.02f, "box")]
    [InlineData(0.01f, "box")]
    [InlineData(0.02f, "sphere")]
    [InlineData(0.02f, "capsule")]
    public void DroppedBodyComesToRestOnTheFloorAtItsHalfHeight(float step, string shape)
    {
        var f = new PhysicsFixture(step);
        f.Floor(top: 0f);
        var g = f.Obj("body", new Vector3(0, 3, 0));
        // The height of the centre at rest: half the box, the sphere's radius, or half of the
        // default capsule's total height of 2.
        float half;
        switch (shape)
        {
            case "box": g.AddComponent<BoxCollider>(); half = 0.5f; break;
            case "sphere": g.AddComponent<SphereCollider>().Radius = 0.5f; half = 0.5f; break;
            default: g.AddComponent<CapsuleCollider>(); half = 1f; break;
        }
        var rb = f.Body(g);
        // A capsule balanced on its round end would tip over at the least push and come to rest
        // lower, so its rotation is locked.
        rb.FreezeRotation = shape == "capsule";
        f.Seconds(3f);
        Assert.InRange(g.Node.Position.Y, half - 0.02f, half + 0.02f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        // Nothing pushes the body sideways, so any drift in X or Z would come from the contact
        // with the floor.
        Assert.InRange(MathF.Abs(g.Node.Position.X) + MathF.Abs(g.Node.Position.Z), 0f, 0.01f);
    }

    [Fact]
    public void KinematicBodyDrivenByVelocityEntersAndLeavesTenTriggerBoxesOnceEachInOrder()
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, 0));
        var rb = f.Body(mover.GameObject, kinematic: true);
        f.Record(mover.GameObject);
        var boxes = new List<Recorder>();
        // Unit boxes 3 m apart: the mover meets box i at z = 2 + 3i and leaves it at 4 + 3i,
        // before it meets the next at 5 + 3i. Enter and exit therefore alternate without overlap.
        for (int i = 0; i < 10; i++)
            boxes.Add(f.Record(f.Box($"t{i}", new Vector3(0, 0.5f, 3 + 3 * i), trigger: true).GameObject));

        rb.Velocity = new Vector3(0, 0, 5);
        // 7 s at 5 m/s is 35 m, past the last exit at z = 31, so no contact may still be open at
        // the end.
        f.Seconds(7f);

        // Keeps the mover's own lines and cuts the step number after the "@", since only the order
        // matters here.
        var mine = f.Log.Where(l => l.StartsWith("mover ")).Select(l => l[..l.IndexOf('@')]).ToList();
        var expected = Enumerable.Range(0, 10).SelectMany(i => new[] { $"mover enter t{i}", $"mover exit t{i}" }).ToList();
        Assert.Equal(expected, mine);
        Assert.All(boxes, b => { Assert.Equal(1, b.Enters); Assert.Equal(1, b.Exits); });
        Assert.InRange(mover.Node.Position.Z, 34.9f, 35.1f);
        Assert.Equal(0, f.Rt.Physics.ContactCount);
    }

    [Fact]
    public void EntersAndExitsOfOneStepComeInCreationOrderNotInTheOrderTheTreeFindsThem()
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, -20));
        f.Body(mover.GameObject, kinematic: true);
        f.Record(mover.GameObject);
        // Scattered about the spot the mover jumps to, made in an order unrelated to where they lie.
        float[] xs = [0.9f, -0.7f, 0.3f, -1.0f, 0.6f, -0.2f, 1.0f, -0.5f];
        // The index in the name is the creation order. Each box is 0.8 m to a side from its centre
        // and the mover 0.5 m, so with centres at most 1 m apart in X and 0.6 m in Z every one
        // overlaps the mover at the origin.
        for (int i = 0; i < xs.Length; i++)
            f.Box($"t{i}", new Vector3(xs[i], 0.5f, (i % 3 - 1) * 0.6f), new Vector3(1.6f, 1f, 1.6f), trigger: true);
        // The boxes and the mover join the world while still apart, so the enters all fall in the
        // one step after the jump.
        f.Steps(2);

        mover.Node.Position = new Vector3(0, 0.5f, 0);
        f.Steps(1);
        // This jump clears every box at once, which puts the eight exits into a single step as
        // well.
        mover.Node.Position = new Vector3(0, 0.5f, 20);
        f.Steps(1);

        var calls = f.Log.Where(l => l.StartsWith("mover ")).Select(l => l[..l.IndexOf('@')]).ToList();
        var expected = Enumerable.Range(0, xs.Length).Select(i => $"mover enter t{i}")
            .Concat(Enumerable.Range(0, xs.Length).Select(i => $"mover exit t{i}")).ToList();
        Assert.Equal(expected, calls);
    }

    // columns: the child has a body of its own (a tower block) or is part of the parent's body
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerUnderAMovingKinematicParentReportsItsContacts(bool childHasOwnBody)
    {
        var f = new PhysicsFixture();
        var parent = f.Obj("parent", new Vector3(0, 0.5f, 0));
        var prb = f.Body(parent, kinematic: true);
        var child = f.Box("child", new Vector3(0, 2f, 0), trigger: true, parent: parent.Node);
        if (childHasOwnBody) f.Body(child.GameObject, kinematic: true);
        f.Record(child.GameObject);
        var target = f.Record(f.Box("target", new Vector3(0, 2f, 10)).GameObject);

        // Only the parent is given a velocity; the child moves because it hangs under it. 4 s at 5
        // m/s take it 20 m, well past the target at z = 10, so both the enter and the exit must
        // have come.
        prb.Velocity = new Vector3(0, 0, 5);
        f.Seconds(4f);

        Assert.Equal(1, target.Enters);
        Assert.Equal(1, target.Exits);
        Assert.Contains(f.Log, l => l.StartsWith("child enter target"));
        Assert.Contains(f.Log, l => l.StartsWith("child exit target"));
    }

    [Fact]
    public void TriggerOnAChildObjectAlsoCallsTheBehavioursOnTheBodyObject()
    {
        var f = new PhysicsFixture();
        var runner = f.Obj("runner", new Vector3(0, 0.5f, 0));
        var rb = f.Body(runner, kinematic: true);
        var onBody = f.Record(runner);
        // The runner has no collider of its own. This child's trigger is the only shape of its
        // body, so a call on the runner must have been passed on from the child.
        var collector = f.Box("collector", new Vector3(0, 0.5f, 0), trigger: true, parent: runner.Node);
        var onCollector = f.Record(collector.GameObject);
        f.Box("coin", new Vector3(0, 0.5f, 3));
        rb.Velocity = new Vector3(0, 0, 5);
        // 5 m of travel: the collector meets the coin at z = 2 and leaves it at z = 4.
        f.Seconds(1f);
        Assert.Equal(1, onBody.Enters);
        Assert.Equal(1, onCollector.Enters);
        Assert.Equal(1, onBody.Exits);
    }

    // columns: what is done to which side once the contact is open
    [Theory]
    [InlineData("hide", "mover")]
    [InlineData("hide", "box")]
    [InlineData("destroy", "mover")]
    [InlineData("destroy", "box")]
    [InlineData("disable", "mover")]
    [InlineData("disable", "box")]
    public void HidingDisablingOrDestroyingOneSideEndsTheContactSilently(string action, string side)
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, 0), trigger: true);
        var rb = f.Body(mover.GameObject, kinematic: true);
        var mr = f.Record(mover.GameObject);
        // The box is 4 m deep, from z = 1 to 5, so the mover touches it from z = 0.5 to 5.5 and
        // the contact is still open when one side is taken away.
        var box = f.Box("box", new Vector3(0, 0.5f, 3), size: new Vector3(1, 1, 4));
        var br = f.Record(box.GameObject);
        rb.Velocity = new Vector3(0, 0, 2);
        Assert.True(f.RunUntil(() => mr.Enters == 1, 200));
        Assert.Equal(1, br.Enters);
        Assert.Equal(1, f.Rt.Physics.ContactCount);

        var target = side == "mover" ? mover : box;
        switch (action)
        {
            case "hide": target.GameObject.SetActive(false); break;
            case "destroy": f.Rt.Destroy(target.GameObject); break;
            default: target.Enabled = false; break;
        }
        // Checked before another step runs: the contact is dropped by the call itself, not found
        // missing later.
        Assert.Equal(0, f.Rt.Physics.ContactCount);
        // 4 s at 2 m/s would carry a mover that is still in the world 8 m, beyond the far end of
        // the box, so an exit that was merely delayed would show up here.
        f.Seconds(4f);
        Assert.Equal(1, mr.Enters);
        Assert.Equal(1, br.Enters);
        Assert.Equal(0, mr.Exits);
        Assert.Equal(0, br.Exits);
        Assert.Equal(0, f.Rt.Physics.ContactCount);
    }

    [Fact]
    public void AHiddenSideShownAgainInsideTheVolumeEntersAgain()
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, 0), trigger: true);
        f.Body(mover.GameObject, kinematic: true);
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var br = f.Record(box.GameObject);
        f.Steps(2);
        Assert.Equal(1, br.Enters);
        // Hiding forgets the pair without an exit, so when the mover is shown again in the same
        // place the overlap counts as new: two enters, no exits.
        mover.GameObject.SetActive(false);
        f.Steps(2);
        mover.GameObject.SetActive(true);
        f.Steps(2);
        Assert.Equal(2, br.Enters);
        Assert.Equal(0, br.Exits);
    }

    [Fact]
    public void BlockSwitchedToDynamicAndKickedForwardFliesAndLandsOnTheFloorAtSmallSteps()
    {
        var f = new PhysicsFixture(0.01f);
        f.Floor(top: 0f, thickness: 0.5f);
        var block = f.Box("block", new Vector3(0, 1.5f, 0), trigger: true);
        var rb = f.Body(block.GameObject, kinematic: true);
        // With its spin held this low the block hardly tumbles in flight, which keeps the landing
        // height predictable.
        rb.MaxAngularVelocity = 0.5f;
        f.Steps(5);
        // Kinematic, so gravity has not moved it: the later flight starts from exactly this
        // height.
        Assert.Equal(1.5f, block.Node.Position.Y, 3);

        // All three settings change between two steps, so the impulse meets a solid, dynamic body.
        // While it was kinematic, an impulse would have had no effect to show.
        block.IsTrigger = false;
        rb.IsKinematic = false;
        rb.ContinuousCollision = true;
        // At a mass of 1 this gives 4 m/s up and 12 m/s forward: a rise of about 0.8 m, from 1.5
        // to 2.3, and roughly a second in the air, enough for some 12 m.
        rb.AddImpulse(new Vector3(0, 4f, 12f));
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            f.Steps(1);
            minY = MathF.Min(minY, block.Node.Position.Y);
            maxY = MathF.Max(maxY, block.Node.Position.Y);
        }
        Assert.True(maxY > 2f, $"rose to {maxY}");
        Assert.True(block.Node.Position.Z > 8f, $"flew to z={block.Node.Position.Z}");
        Assert.True(minY > 0.3f, $"sank to {minY}");
        // Lying flat the centre is at 0.5; the upper limit leaves room for a block still resting
        // at a tilt.
        Assert.InRange(block.Node.Position.Y, 0.45f, 0.75f);
    }

    // columns: slope shape
    [Theory]
    [InlineData("rotated box")]
    [InlineData("mesh")]
    public void RayCastDownOntoATwentyDegreeSlopeReturnsItsPointAndNormal(string kind)
    {
        var f = new PhysicsFixture();
        float a = 20f * MathF.PI / 180f;
        // The slope rises along +Z: its normal leans back towards -Z.
        var normal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        if (kind == "rotated box")
        {
            var g = f.Obj("slope", Vector3.Zero);
            // A negative angle about X turns +Z upwards, which is what makes the slope rise along
            // +Z and match the normal above.
            g.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            var c = g.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 1, 20);
            c.Center = new Vector3(0, -0.5f, 0); // top face through the node's origin
        }
        else
        {
            // The same plane as the box's top face, y = z × tan(a), given by its corners at z =
            // -10 and 10.
            float t = MathF.Tan(a);
            var verts = new[] { new Vector3(-2, -10 * t, -10), new Vector3(2, -10 * t, -10), new Vector3(2, 10 * t, 10), new Vector3(-2, 10 * t, 10) };
            var mesh = Mesh.Custom("ramp", verts, new[] { 0, 1, 2, 0, 2, 3 });
            Assert.True(Vector3.Dot(mesh.Normals[0], Vector3.UnitY) > 0.9f); // the mesh's front faces up
            var g = f.Obj("slope", Vector3.Zero);
            g.AddComponent<MeshCollider>().Mesh = mesh;
        }

        Assert.True(f.Rt.Physics.Raycast(new Vector3(0.5f, 10, 2), -Vector3.UnitY, out var hit));
        // At z = 2 the plane is 2 × tan 20°, about 0.73, high, so the ray from 10 travels about
        // 9.27.
        float expectY = 2f * MathF.Tan(a);
        Assert.Equal(expectY, hit.Point.Y, 3);
        Assert.Equal(0.5f, hit.Point.X, 3);
        Assert.Equal(2f, hit.Point.Z, 3);
        Assert.Equal(10f - expectY, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal("slope", hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void AngularVelocityStaysWithinItsCapAlsoWhenTumblingOffAnEdge()
    {
        var f = new PhysicsFixture();
        f.Floor(top: 0f);
        var g = f.Box("block", new Vector3(0, 2f, 0)).GameObject;
        // Tilted on all axes so that it lands on a corner; the push of the floor then tries to
        // spin it faster, on top of the 11.6 rad/s asked for at the start.
        g.Node.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0.4f);
        var rb = f.Body(g);
        rb.MaxAngularVelocity = 0.5f;
        rb.AngularVelocity = new Vector3(10, 3, -5);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            // The worst value over all steps is kept, because a cap broken for one step at the
            // impact would be gone again by the end.
            worst = MathF.Max(worst, rb.AngularVelocity.Length());
        }
        Assert.InRange(worst, 0f, 0.5f + 1e-4f);
    }

    [Fact]
    public void WithAutomaticSteppingOffNothingMovesAndNoContactArrives()
    {
        var f = new PhysicsFixture();
        f.Rt.Time.AutoSimulation = false;
        var falling = f.Box("falling", new Vector3(0, 5, 0));
        f.Body(falling.GameObject);
        var mover = f.Box("mover", new Vector3(5, 0.5f, 0), trigger: true);
        var mrb = f.Body(mover.GameObject, kinematic: true);
        var rec = f.Record(mover.GameObject);
        f.Box("overlapping", new Vector3(5, 0.5f, 0));
        mrb.Velocity = new Vector3(0, 0, 3);
        f.Seconds(1f);
        // Exact equality is meant: with no step run, not even a rounding error may reach the
        // nodes.
        Assert.Equal(new Vector3(0, 5, 0), falling.Node.Position);
        Assert.Equal(new Vector3(5, 0.5f, 0), mover.Node.Position);
        Assert.Equal(0, rec.Enters);
        Assert.Equal(0L, f.Rt.Physics.StepCount);

        f.Rt.Time.AutoSimulation = true;
        // The overlap was there all along, yet it is reported once only now, since contacts are
        // found by stepping.
        f.Steps(2);
        Assert.Equal(1, rec.Enters);
        Assert.True(falling.Node.Position.Y < 5f);
    }

    [Fact]
    public void RunnerWithVelocitySetEveryStepKeepsItsSpeedAndHeightOnAFloor()
    {
        var f = new PhysicsFixture();
        f.Floor(top: 0f);
        var g = f.Obj("runner", new Vector3(0, 1f, 0));
        g.AddComponent<CapsuleCollider>();
        var rb = f.Body(g);
        rb.FreezeRotation = true;
        // A contact uses the smaller of the two frictions, so zero here keeps the floor from
        // slowing the runner.
        rb.Friction = 0f;
        f.Seconds(1f); // settle
        Assert.Equal(1f, g.Node.Position.Y, 2);

        var drive = g.AddComponent<VelocityDriver>();
        // Set after the second of settling, so the distance and height below are measured on a
        // runner that already stands.
        drive.Velocity = new Vector3(0, 0, 8);
        float z0 = g.Node.Position.Z;
        var ys = new List<float>();
        for (int i = 0; i < 100; i++) { f.Steps(1); ys.Add(g.Node.Position.Y); }
        float travelled = g.Node.Position.Z - z0;
        // 100 steps of 0.02 s at 8 m/s make 16 m; 2% either way gives 15.68 to 16.32.
        Assert.InRange(travelled, 8f * 2f * 0.98f, 8f * 2f * 1.02f);
        Assert.InRange(ys.Max() - ys.Min(), 0f, 0.01f);
        Assert.Equal(Quaternion.Identity, g.Node.Rotation);
    }

    [Fact]
    public void RunnerClimbsARamp()
    {
        var f = new PhysicsFixture();
        f.Floor(top: 0f);
        float a = 15f * MathF.PI / 180f;
        var ramp = f.Obj("ramp", new Vector3(0, 0, 10));
        ramp.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var rc = ramp.AddComponent<BoxCollider>();
        rc.Size = new Vector3(6, 1, 10);
        // Puts the near top edge of the box on the node, at ground level at z = 10, so the floor
        // leads onto the slope without a ledge. A runner stopped at the foot would stay near 0.5 m
        // high and fail the check below.
        rc.Center = new Vector3(0, -0.5f, 5);

        var g = f.Obj("runner", new Vector3(0, 0.5f, 0));
        g.AddComponent<BoxCollider>();
        var rb = f.Body(g);
        rb.FreezeRotation = true;
        rb.Friction = 0f;
        g.AddComponent<VelocityDriver>().Velocity = new Vector3(0, 0, 6);
        f.Seconds(2.5f);
        // Roughly 15 m along: about 5 m up the ramp, so about 1.3 m high.
        Assert.True(g.Node.Position.Y > 1f, $"y={g.Node.Position.Y} z={g.Node.Position.Z}");
    }

    [Fact]
    public void RunnerStandingStillDoesNotCreepOrJitter()
    {
        var f = new PhysicsFixture();
        f.Floor(top: 0f);
        var g = f.Obj("runner", new Vector3(0, 0.5f, 0));
        g.AddComponent<BoxCollider>();
        var rb = f.Body(g);
        rb.FreezeRotation = true;
        rb.Friction = 0f;
        f.Seconds(1f);
        // Taken after a second, so that the first sinking onto the floor is not counted as creep.
        var p0 = g.Node.Position;
        f.Seconds(3f);
        Assert.True(Vector3.Distance(p0, g.Node.Position) < 1e-3f, $"{p0} -> {g.Node.Position}");
    }

    // columns: mover kind, mover trigger, other kind, other trigger, expect a contact
    [Theory]
    [InlineData("kinematic", false, "static", true, true)]
    [InlineData("kinematic", true, "static", false, true)]
    [InlineData("kinematic", false, "static", false, false)]
    [InlineData("static", true, "static", false, false)]
    [InlineData("static", true, "static", true, false)]
    [InlineData("kinematic", true, "kinematic", false, true)]
    [InlineData("kinematic", true, "kinematic", true, true)]
    [InlineData("dynamic", true, "static", false, true)]
    [InlineData("dynamic", false, "kinematic", true, true)]
    public void ContactsFollowTheTriggerRule(string aKind, bool aTrigger, string bKind, bool bTrigger, bool expected)
    {
        // The cases add up to one rule: a pair reports when at least one side is a trigger and at
        // least one side has a body. Two solids do not report, nor do two static colliders, even
        // if both are triggers.
        var f = new PhysicsFixture();
        var a = f.Box("a", new Vector3(0, 5, 0), trigger: aTrigger);
        var b = f.Box("b", new Vector3(0, 5, 0.5f), trigger: bTrigger);
        // Gravity is off so that a dynamic body stays in the overlap for the three steps instead
        // of falling out of it.
        foreach (var (c, kind) in new[] { (a, aKind), (b, bKind) })
            if (kind != "static") { var rb = f.Body(c.GameObject, kinematic: kind == "kinematic"); rb.UseGravity = false; }
        var ra = f.Record(a.GameObject);
        var rbRec = f.Record(b.GameObject);
        f.Steps(3);
        Assert.Equal(expected ? 1 : 0, ra.Enters);
        Assert.Equal(expected ? 1 : 0, rbRec.Enters);
    }

    [Fact]
    public void ContactsArriveInsideTheFixedStepAfterThePhysicsStepEntersBeforeExits()
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, 0), trigger: true, size: new Vector3(1, 1, 0.5f));
        var rb = f.Body(mover.GameObject, kinematic: true);
        f.Record(mover.GameObject);
        f.Box("first", new Vector3(0, 0.5f, 0), size: new Vector3(1, 1, 0.5f));
        // At the start the mover ends at z = 0.25 and this box begins at 0.75, so the first step
        // opens only the contact with "first".
        f.Box("second", new Vector3(0, 0.5f, 1f), size: new Vector3(1, 1, 0.5f));
        var probe = mover.GameObject.AddComponent<StepProbe>();
        // The probe writes to the same list as the recorders, which is how the order of
        // FixedUpdate and the contact calls can be compared. It must be set before the first step,
        // as FixedUpdate uses it at once.
        probe.Log = f.Log;
        f.Steps(1);
        Assert.Equal(new[] { "fixed", "mover enter first@1" }, f.Log);
        f.Log.Clear();
        rb.Velocity = new Vector3(0, 0, 50); // one step: 1 m, out of the first and into the second
        f.Steps(1);
        Assert.Equal(new[] { "fixed", "mover enter second@2", "mover exit first@2" }, f.Log);
    }

    private sealed class StepProbe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void FixedUpdate() => Log.Add("fixed");
    }

    [Fact]
    public void SettingANodeMovesItsBodyAndKinematicBodiesFollowMovedParents()
    {
        var f = new PhysicsFixture();
        var dyn = f.Box("dyn", new Vector3(0, 10, 0));
        var drb = f.Body(dyn.GameObject);
        // Without gravity the body has no reason to leave the spot it is put at, so the comparison
        // can be tight.
        drb.UseGravity = false;
        f.Steps(1);
        dyn.Node.Position = new Vector3(3, 4, 5);
        // The step must take the node's new position into the body; writing the body's old one
        // back would undo the move.
        f.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), dyn.Node.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), drb.Position) < 1e-4f);

        var parent = f.Obj("tower", Vector3.Zero);
        var block = f.Box("block", new Vector3(0, 1, 0), trigger: true, parent: parent.Node);
        var brb = f.Body(block.GameObject, kinematic: true);
        f.Steps(1);
        parent.Node.Position = new Vector3(0, 0, 7);
        f.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 7), brb.Position) < 1e-4f);
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("block", hit.Collider!.GameObject.Name);
        // The block's centre went to z = 7 with its parent, and its near face is half a metre
        // before that.
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void RayCastsRespectTheLayerMaskAndLength()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor(top: 0f);
        floor.GameObject.Layer = 8;
        // Seen from above: the zone's top at 4.5, the crate's at 2.5, the floor at 0. Each ray
        // below leaves out one more by mask or by the trigger switch, so the collider returned
        // shows which filter worked.
        var crate = f.Box("crate", new Vector3(0, 2, 0));
        var trigger = f.Box("zone", new Vector3(0, 4, 0), trigger: true);
        trigger.GameObject.Layer = 3;

        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, layerMask: LayerMask.Of(8)));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f);

        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(trigger, hit.Collider);
        f.Rt.Physics.QueriesHitTriggers = false;
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(crate, hit.Collider);
        Assert.Equal(2.5f, hit.Point.Y, 3);

        // 5 m from y = 10 end at y = 5, short of the floor, though its layer is in the mask.
        Assert.False(f.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, maxDistance: 5f, layerMask: LayerMask.Of(8)));
        Assert.False(f.Rt.Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, out _));
        // From inside the crate the ray ignores it and finds the floor.
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out hit));
        Assert.Same(floor, hit.Collider);
    }

    // columns: speed (m/s), spin (rad/s), swept in the next 0.01 s step
    [Theory]
    [InlineData(10f, 0f, false)]   // 0.10 m a step: under half of the block's 0.5 m
    [InlineData(30f, 0f, true)]    // 0.30 m a step
    [InlineData(0f, 40f, true)]    // standing still, its corners sweep 0.27 m a step
    [InlineData(0f, 20f, false)]   // 0.14 m
    public void ContinuousDetectionSweepsABodyOnlyInStepsItMovesMoreThanHalfItsThinnestSize(float speed, float spin, bool swept)
    {
        var f = new PhysicsFixture(0.01f);
        f.Rt.Physics.Gravity = Vector3.Zero;
        // The thinnest side is 0.5, so the limit is 0.25 m a step. A corner lies √(0.45² + 0.25² +
        // 0.45²), about 0.68 m, from the centre: 40 rad/s over 0.01 s sweeps 0.4 × 0.68 = 0.27 m,
        // 20 rad/s half of that.
        var block = f.Box("block", new Vector3(0, 5f, 0), new Vector3(0.9f, 0.5f, 0.9f));
        var rb = f.Body(block.GameObject);
        rb.ContinuousCollision = true;
        rb.Velocity = new Vector3(0, 0, speed);
        rb.AngularVelocity = new Vector3(0, spin, 0);
        f.Steps(1);
        Assert.Equal(swept ? 1 : 0, f.Rt.Physics.SweptBodies);

        // Off by request, for a kinematic body, and once it has stopped.
        rb.ContinuousCollision = false;
        f.Steps(1);
        // The count is that of the latest step, so it drops back to 0 although the body is still
        // as fast as before.
        Assert.Equal(0, f.Rt.Physics.SweptBodies);
        rb.ContinuousCollision = true;
        rb.IsKinematic = true;
        f.Steps(1);
        Assert.Equal(0, f.Rt.Physics.SweptBodies);
    }

    // columns: continuous detection on
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlockShotAtAThinWallStopsAtItWithContinuousDetectionAndPassesThroughWithout(bool continuous)
    {
        var f = new PhysicsFixture(0.01f);
        f.Rt.Physics.Gravity = Vector3.Zero;
        f.Box("wall", new Vector3(0, 0, 3f), new Vector3(10f, 10f, 0.25f));
        var block = f.Box("block", new Vector3(0, 0, 0), new Vector3(0.9f, 0.5f, 0.9f));
        var rb = f.Body(block.GameObject);
        rb.ContinuousCollision = continuous;
        rb.Velocity = new Vector3(0, 0, 150f); // 1.5 m a step: more than the block and the wall together
        f.Steps(20);
        float z = block.Node.Position.Z;
        // A block held at the wall's near face, z = 2.875, has its centre near 2.4. With nothing
        // in its way it would travel 30 m in the 20 steps, so the middle of the wall separates the
        // two outcomes clearly.
        if (continuous) Assert.True(z < 3f, $"the block went through the wall to z={z}");
        else Assert.True(z > 3f, $"the block stopped at z={z}: this case should show the pass-through");
    }
}
