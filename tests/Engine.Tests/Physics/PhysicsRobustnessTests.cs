/*
 * Puts the physics world through degenerate shapes, invalid values, repeated registration, objects
 * destroyed during contact and a changing step length, and checks that its state stays finite and
 * consistent. Each test builds its own PhysicsFixture, so no runtime or log is shared between
 * them. The simulated cases place objects first, advance frames of one fixed step each through
 * Steps or Seconds, and then read positions, Recorder counters and the world's body and contact
 * counts.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Engine.Tests.Physics;

public class PhysicsRobustnessTests
{
    [Fact]
    public void ZeroSizeShapesAndZeroScaleKeepTheWorldFinite()
    {
        var f = new PhysicsFixture();
        f.Floor(top: 0f);
        var flat = f.Box("flat", new Vector3(0, 2, 0), size: Vector3.Zero);
        var frb = f.Body(flat.GameObject);
        var shrunk = f.Obj("shrunk", new Vector3(2, 2, 0));
        shrunk.Node.LocalScale = Vector3.Zero;
        shrunk.AddComponent<SphereCollider>();
        var srb = f.Body(shrunk);
        var cap = f.Obj("cap", new Vector3(4, 2, 0)).AddComponent<CapsuleCollider>();
        cap.Radius = 0f; cap.Height = 0f;
        f.Body(cap.GameObject);
        // Two seconds are 100 steps at the fixture's default of 0.02. Shapes without extent should
        // come to rest with their centres at the floor's top, hence a range around 0 and not half
        // a unit above it.
        f.Seconds(2f);
        foreach (var rb in new[] { frb, srb, cap.GameObject.GetComponent<RigidBody>()! })
        {
            Assert.True(float.IsFinite(rb.Position.Y) && float.IsFinite(rb.Velocity.Y));
            Assert.InRange(rb.Position.Y, -0.05f, 0.05f);
        }
        shrunk.Node.LocalScale = Vector3.One; // pops in: the sphere grows to full size and is pushed out
        // Another 50 steps give the push-out time to settle. The range below fits a sphere of
        // radius 0.5 resting on a floor at y 0.
        f.Seconds(1f);
        Assert.InRange(shrunk.Node.Position.Y, 0.45f, 0.55f);
    }

    // columns: member, action
    [Theory]
    [InlineData("Velocity")]
    [InlineData("AngularVelocity")]
    [InlineData("impulse")]
    [InlineData("Position")]
    public void NaNInputFailsAtTheCallNamingItAndLeavesTheBodyAsItWas(string member)
    {
        var f = new PhysicsFixture();
        var rb = f.Body(f.Box("b", new Vector3(0, 1, 0)).GameObject);
        // Without gravity nothing else changes the velocity, so it can be compared exactly after
        // the steps.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        var nan = new Vector3(float.NaN, 0, 0);
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException; Throws would
        // demand the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() =>
        {
            switch (member)
            {
                case "Velocity": rb.Velocity = nan; break;
                case "AngularVelocity": rb.AngularVelocity = nan; break;
                case "impulse": rb.AddImpulse(nan); break;
                default: rb.Position = nan; break;
            }
        });
        // A setter has to report its property's name and not the implicit "value", while "impulse"
        // is the name expected from the AddImpulse call.
        Assert.Equal(member, e.ParamName);
        // A NaN that had been stored despite the exception would show up in the velocity or
        // position once the body is stepped.
        f.Steps(5);
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
        Assert.True(float.IsFinite(rb.Position.X));
    }

    /// <summary>
    /// A negative extent, a NaN radius, zero mass and a restitution of 2 must be refused by the
    /// setter itself: no step runs here, so a check put off until the simulation would fail the
    /// test.
    /// </summary>
    [Theory]
    [InlineData("Size")]
    [InlineData("Radius")]
    [InlineData("Mass")]
    [InlineData("Restitution")]
    public void OutOfRangeSettingsFailAtTheCallNamingThem(string member)
    {
        var f = new PhysicsFixture();
        var g = f.Obj("g", Vector3.Zero);
        var e = Assert.ThrowsAny<ArgumentException>(() =>
        {
            switch (member)
            {
                case "Size": g.AddComponent<BoxCollider>().Size = new Vector3(-1, 1, 1); break;
                case "Radius": g.AddComponent<SphereCollider>().Radius = float.NaN; break;
                case "Mass": g.AddComponent<RigidBody>().Mass = 0f; break;
                default: g.AddComponent<RigidBody>().Restitution = 2f; break;
            }
        });
        Assert.Equal(member, e.ParamName);
    }

    [Fact]
    public void ImpulseOnAKinematicBodyIsIgnored()
    {
        var f = new PhysicsFixture();
        var rb = f.Body(f.Box("k", new Vector3(0, 1, 0)).GameObject, kinematic: true);
        rb.AddImpulse(new Vector3(0, 100, 0));
        f.Steps(10);
        // Exact equality holds only if neither the impulse nor gravity moved the kinematic body
        // during the ten steps.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(0, 1, 0), rb.Position);
    }

    [Fact]
    public void EnablingAColliderOrBodyTwiceAddsItOnce()
    {
        var f = new PhysicsFixture();
        var c = f.Box("b", new Vector3(0, 0.5f, 0));
        var rb = f.Body(c.GameObject, kinematic: true);
        var zone = f.Box("zone", new Vector3(0, 0.5f, 0), trigger: true);
        var rec = f.Record(zone.GameObject);
        f.Steps(1);
        // The baseline is taken after one step, when the zone has already heard its first enter.
        int bodies = f.Rt.Physics.BodyCount;
        c.Enabled = true;
        rb.Enabled = true;
        // Direct registration of what is already registered must leave both the body count and the
        // contact as they are.
        f.Rt.Physics.AddCollider(c);
        f.Rt.Physics.AddBody(rb);
        // Going off and on between two steps must still end the old contact, which gives the
        // second enter; the repeated enable after it adds none.
        c.Enabled = false;
        c.Enabled = true;
        c.Enabled = true;
        f.Steps(3);
        Assert.Equal(bodies, f.Rt.Physics.BodyCount);
        Assert.Equal(2, rec.Enters); // once at the start, once after the collider came back
        Assert.Equal(1, f.Rt.Physics.ContactCount);
    }

    [Fact]
    public void AContactHandlerThatDestroysTheOtherSideGetsNoFurtherCallsFromIt()
    {
        var f = new PhysicsFixture();
        var mover = f.Box("mover", new Vector3(0, 0.5f, 0), trigger: true);
        var rb = f.Body(mover.GameObject, kinematic: true);
        var rec = f.Record(mover.GameObject);
        var coins = new List<Recorder>();
        for (int i = 0; i < 5; i++) coins.Add(f.Record(f.Box($"coin{i}", new Vector3(0, 0.5f, 2 + 2 * i)).GameObject));
        // The mover's handler runs first (lower id): it destroys the coin, so the coin hears nothing.
        rec.OnEnter = other => f.Rt.Destroy(other.GameObject);
        // At speed 5 for 3 seconds the mover covers 15 units, which takes it past the last coin at
        // z 10.
        rb.Velocity = new Vector3(0, 0, 5);
        f.Seconds(3f);
        Assert.Equal(5, rec.Enters);
        // Destroying the other side ends the contact without an exit call.
        Assert.Equal(0, rec.Exits);
        Assert.All(coins, c => Assert.Equal(0, c.Enters + c.Exits));
        Assert.Equal(0, f.Rt.Physics.ContactCount);
    }

    [Fact]
    public void DestroyingABodyWithChildCollidersMidContactAndUnloadingLeavesNothingBehind()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var root = f.Obj("root", new Vector3(0, 0.5f, 0));
        f.Body(root, kinematic: true);
        // The child has no body of its own, only the one on its parent, so destroying the root
        // must also unregister this collider and drop its contact.
        var child = f.Box("child", new Vector3(0, 0.5f, 0), trigger: true, parent: root.Node);
        var zone = f.Record(f.Box("zone", new Vector3(0, 0.5f, 0)).GameObject);
        f.Steps(2);
        Assert.Equal(1, zone.Enters);
        f.Rt.Destroy(root);
        f.Steps(3);
        Assert.Equal(0, zone.Exits);
        Assert.Equal(0, f.Rt.Physics.ContactCount);
        Assert.False(child.Registered);
        f.Rt.Physics.Clear();
        Assert.Equal(0, f.Rt.Physics.BodyCount);
        // Nothing is asserted after this: stepping the emptied world only has to finish without an
        // exception.
        f.Steps(2);
    }

    [Fact]
    public void ChangingTheStepLengthAtRunTimeKeepsContactsAndBodiesConsistent()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Body(f.Box("b", new Vector3(0, 3, 0)).GameObject);
        f.Steps(20);
        // Steps reads the step length anew for each frame, so every frame still holds one fixed
        // step: 0.4 s at 0.02, 2 s at 0.01, then 1 s at 0.02. The unit box must end at rest half a
        // unit above the floor.
        f.Rt.Time.FixedDeltaTime = 0.01f;
        f.Steps(200);
        f.Rt.Time.FixedDeltaTime = 0.02f;
        f.Steps(50);
        Assert.InRange(rb.Position.Y, 0.48f, 0.52f);
    }
}
