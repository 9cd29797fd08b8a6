/*
 * Checks the settings that game code changes on bodies, colliders and the physics world, by their
 * effect on motion and on ray casts. Each test builds its own PhysicsFixture, places objects with
 * Obj, Box or Floor, gives some of them a rigid body with Body, and moves time on with Steps or
 * Seconds. Ray casts need no step in between: they are expected to see the positions, layers and
 * shapes as they are at the call. BoxMesh supplies the closed mesh for the hull test.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;

namespace TowerRunner.Engine.Tests.Physics;

public class PhysicsApiTests
{
    [Fact]
    public void VelocitySetBeforeAndAfterJoiningTheWorldIsWhatTheBodyMovesBy()
    {
        var f = new PhysicsFixture();
        var g = f.Box("b", Vector3.Zero).GameObject;
        // The body is added while its object is inactive, so the velocity has to be kept by the
        // component and handed over when the object joins the world. At 1 m/s for 1 s it then
        // reaches X = 1.
        g.SetActive(false);
        var rb = f.Body(g, kinematic: true);
        rb.Velocity = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
        g.SetActive(true);
        f.Seconds(1f);
        Assert.Equal(1f, g.Node.Position.X, 3);
        rb.Velocity = new Vector3(0, 0, -2);
        f.Seconds(0.5f);
        Assert.Equal(-1f, g.Node.Position.Z, 3);
    }

    [Fact]
    public void GravityCanBeSwitchedOffPerBodyAndChangedForTheWorld()
    {
        var f = new PhysicsFixture();
        var floating = f.Body(f.Box("floating", new Vector3(0, 5, 0)).GameObject);
        floating.UseGravity = false;
        var falling = f.Body(f.Box("falling", new Vector3(3, 5, 0)).GameObject);
        f.Seconds(1f);
        Assert.Equal(5f, floating.Position.Y, 4);
        // Under earth gravity a body falls about 4.9 m in the first second; the range of 4 to 5.5
        // m leaves room for the error of stepping.
        Assert.InRange(falling.Position.Y, 5f - 5.5f, 5f - 4f);
        f.Rt.Physics.Gravity = Vector3.Zero;
        // Read right after gravity is set to zero. With gravity still acting, half a second would
        // add about 4.9 m/s, far above the 0.3 allowed.
        var v = falling.Velocity;
        f.Seconds(0.5f);
        Assert.True(Vector3.Distance(v, falling.Velocity) < 0.3f);
    }

    [Fact]
    public void RotationLocksHoldPerAxis()
    {
        var f = new PhysicsFixture();
        var rb = f.Body(f.Box("b", new Vector3(0, 5, 0)).GameObject);
        rb.UseGravity = false;
        rb.FreezeRotationX = true;
        rb.FreezeRotationZ = true;
        rb.AngularVelocity = new Vector3(1, 2, 3);
        f.Steps(10);
        Assert.Equal(0f, rb.AngularVelocity.X, 5);
        Assert.Equal(0f, rb.AngularVelocity.Z, 5);
        // The free axis keeps most of its 2 rad/s; the margin allows for damping. A turn about Y
        // alone leaves the up vector in place, which the next lines check.
        Assert.True(rb.AngularVelocity.Y > 1.5f);
        var up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-3f);
    }

    [Fact]
    public void RestitutionBouncesAndFrictionSlowsASlidingBox()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Obj("ball", new Vector3(0, 3, 0));
        ball.AddComponent<SphereCollider>();
        var brb = f.Body(ball);
        brb.Restitution = 0.8f;
        float maxAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            // The height is recorded only after the ball has been seen moving up, otherwise the 3
            // m it was dropped from would count as the bounce. An ideal bounce regains 0.8² = 0.64
            // of the height fallen.
            if (brb.Velocity.Y > 1f) bounced = true;
            if (bounced) maxAfterBounce = MathF.Max(maxAfterBounce, ball.Node.Position.Y);
        }
        Assert.True(maxAfterBounce > 1.5f, $"bounced to {maxAfterBounce}");

        var rough = f.Body(f.Box("rough", new Vector3(10, 0.5f, 0)).GameObject);
        rough.Friction = 1f;
        var slick = f.Body(f.Box("slick", new Vector3(20, 0.5f, 0)).GameObject);
        slick.Friction = 0f;
        // Both boxes settle first, so that they slide on an existing contact from the moment they
        // get their speed.
        f.Steps(10);
        rough.Velocity = new Vector3(0, 0, 5);
        slick.Velocity = new Vector3(0, 0, 5);
        // Friction takes 0.2 × 9.81 × 0.5 s, about 0.98 m/s, from the rough box: 5 becomes roughly
        // 4.0, the middle of the range below.
        f.Seconds(0.5f);
        // A contact takes the smaller friction: the rough box against the floor's default 0.2 loses about 1 m/s.
        Assert.InRange(rough.Velocity.Z, 3.7f, 4.3f);
        Assert.True(slick.Velocity.Z > 4.95f, $"slick {slick.Velocity.Z}");
    }

    [Fact]
    public void ATriggerTurnedSolidAtRunTimeStandsOnTheFloor()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var c = f.Box("block", new Vector3(0, 2, 0), trigger: true);
        f.Body(c.GameObject);
        // Fifteen steps are 0.3 s of free fall, a drop of a little under half a metre, which shows
        // that a trigger on a dynamic body still falls.
        f.Steps(15);
        Assert.True(c.Node.Position.Y < 2f);
        c.IsTrigger = false;
        f.Seconds(2f);
        // It fell into the floor as a trigger; turned solid it is pushed out on top.
        Assert.InRange(c.Node.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ColliderShapeCentreSizeAndCylinderAreWhatRayCastsSee()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0, 0), size: new Vector3(2, 2, 2));
        box.Center = new Vector3(0, 0, 5);
        box.Node.LocalScale = new Vector3(1, 1, 2);
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 0, -20), Vector3.UnitZ, out var hit));
        Assert.Equal(8f, hit.Point.Z, 3); // centre 5 scaled to 10, half depth 2: front face at 8
        var cyl = f.Obj("cyl", new Vector3(10, 0, 0)).AddComponent<CylinderCollider>();
        cyl.Radius = 1f; cyl.Height = 4f;
        Assert.True(f.Rt.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out hit));
        // The cylinder's axis is at X = 10 and its radius 1, so its side is met at 9; the ray
        // above met its top at half the height, 2.
        Assert.Equal(9f, hit.Point.X, 3);
        box.Size = new Vector3(2, 2, 1);
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 0, -20), Vector3.UnitZ, out hit));
        // The new depth of 1 is doubled by the scale, so half of it is 1 and the front face moves
        // from 8 to 10 - 1 = 9.
        Assert.Equal(9f, hit.Point.Z, 3);
    }

    [Fact]
    public void MeshColliderIsHitFromItsFrontOnlyAndItsHullWorksOnABody()
    {
        var f = new PhysicsFixture();
        var quad = Mesh.Custom("quad", new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) }, new[] { 0, 2, 1, 0, 3, 2 });
        // The facing is read from the mesh's own normal, so the test holds for either winding:
        // exactly one of the two rays, from above or from below, must hit. Both pass through (0.3,
        // -0.5), clear of the diagonal that the two triangles share.
        bool frontUp = quad.Normals[0].Y > 0;
        f.Obj("quad", Vector3.Zero).AddComponent<MeshCollider>().Mesh = quad;
        Assert.Equal(frontUp, f.Rt.Physics.Raycast(new Vector3(0.3f, 5, -0.5f), -Vector3.UnitY, out _));
        Assert.Equal(!frontUp, f.Rt.Physics.Raycast(new Vector3(0.3f, -5, -0.5f), Vector3.UnitY, out _));

        f.Floor(top: -5f);
        var cube = f.Obj("hull", new Vector3(5, 0, 0));
        var m = cube.AddComponent<MeshCollider>();
        m.Mesh = BoxMesh();
        f.Body(cube);
        f.Seconds(2f);
        // The cube's half height of 0.5 above a floor at -5 puts its centre at -4.5.
        Assert.InRange(cube.Node.Position.Y, -4.55f, -4.45f);
    }

    /// <summary>
    /// Makes a unit cube round the origin. Bits 0, 1 and 2 of the index choose the X, Y and Z side,
    /// so corner 5 (binary 101) is (0.5, -0.5, 0.5). The triangles come in pairs, one pair a face:
    /// first the two Z faces, then Y, then X.
    /// </summary>
    private static Mesh BoxMesh()
    {
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        int[] t = { 0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3 };
        return Mesh.Custom("cube", v.ToArray(), t);
    }

    [Fact]
    public void LayerAndTagComeFromTheObjectAtTheTimeOfTheCall()
    {
        var f = new PhysicsFixture();
        var c = f.Box("piece", Vector3.Zero);
        c.GameObject.Tag = "visionZone";
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, layerMask: LayerMask.Of(0)));
        Assert.True(hit.Collider!.GameObject.CompareTag("visionZone"));
        // No step runs between this change and the next ray, so the filter has to read the
        // object's layer at the cast itself.
        c.GameObject.Layer = 5;
        Assert.False(f.Rt.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, layerMask: LayerMask.Of(0)));
        Assert.True(f.Rt.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, layerMask: LayerMask.Of(4, 5)));
        Assert.Null(c.AttachedBody);
        var rb = f.Body(c.GameObject, kinematic: true);
        Assert.Same(rb, c.AttachedBody);
    }
    [Fact]
    public void ARayCastRightAfterAnotherSeesAMoveALayerChangeAndANewColliderMadeBetweenThem()
    {
        var f = new PhysicsFixture();
        var c = f.Box("moved", Vector3.Zero);
        c.GameObject.Layer = 5;
        f.Body(c.GameObject, kinematic: true);
        f.Steps(1);
        var down = -Vector3.UnitY;
        int ground = LayerMask.Of(0);

        // Moved while on a layer the rays do not look at: it waits for the step, unseen.
        c.Node.Position = new Vector3(3, 0, 0);
        Assert.False(f.Rt.Physics.Raycast(new Vector3(3, 5, 0), down, out _, layerMask: ground));
        // Cast a second time with nothing changed since the first, so that the layer change below
        // follows a ray that had no move left to notice.
        Assert.False(f.Rt.Physics.Raycast(new Vector3(3, 5, 0), down, out _, layerMask: ground));
        // Its layer changes with no move: the next ray must bring it to where its node is.
        c.GameObject.Layer = 0;
        Assert.True(f.Rt.Physics.Raycast(new Vector3(3, 5, 0), down, out var hit, layerMask: ground));
        Assert.Same(c, hit.Collider);

        // Moved between two rays of one mask.
        c.Node.Position = new Vector3(-3, 0, 0);
        Assert.True(f.Rt.Physics.Raycast(new Vector3(-3, 5, 0), down, out hit, layerMask: ground));
        Assert.Same(c, hit.Collider);
        // The place it left must be empty too: the collider has moved, not been added a second
        // time.
        Assert.False(f.Rt.Physics.Raycast(new Vector3(3, 5, 0), down, out _, layerMask: ground));

        // A collider added between two rays.
        var added = f.Box("added", new Vector3(6, 0, 0));
        Assert.True(f.Rt.Physics.Raycast(new Vector3(6, 5, 0), down, out hit, layerMask: ground));
        Assert.Same(added, hit.Collider);
    }

    [Fact]
    public void StaticAndRigidBodiesHaveRoomForTheirFirstContactsBeforeTheyMeetAnything()
    {
        // Jitter grows a body's contact list at its first contact, in the middle of play; the room is made
        // when the body joins. This fails if the library's field is renamed and the room is no longer made.
        var f = new PhysicsFixture();
        var floor = f.Floor(top: 0f);
        var rb = f.Body(f.Box("block", new Vector3(0, 5, 0)).GameObject);
        // One step drops the block by a few millimetres from 5 m, so nothing has touched and the
        // room found below cannot come from a contact.
        f.Steps(1);
        Assert.True(JitterRoom.RoomOf(floor.StaticBody!) >= JitterRoom.Contacts);
        Assert.True(JitterRoom.RoomOf(rb.Body!) >= JitterRoom.Contacts);
    }
}
