/*
 * Pins how nodes combine position, rotation and scale through a parent chain, and how writes in
 * world space are turned back into local values. Most tests build a small tree in a fresh runtime,
 * often through Pair, change one node and compare what it or a descendant reports with hand-worked
 * coordinates. The convention throughout is +Z forward, +X right and +Y up, with positive yaw
 * turning right. Other tests cover reparenting, the version counters, refreshing of cached world
 * values and degenerate scales or rotations.
 */
using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Tests.Core;

public class NodeTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Compares by distance, so small rounding errors pass. A NaN component makes the distance NaN,
    /// the comparison false and the test fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Builds a root node with the given placement and a child under it. The child is created last
    /// and gets no placement here, so tests set the local values they depend on.
    /// </summary>
    private static (Runtime rt, Node parent, Node child) Pair(Vector3 parentPos, float parentYawDeg, float parentScale)
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("parent").Node;
        parent.LocalPosition = parentPos;
        parent.LocalRotation = Mathx.Euler(V(0, parentYawDeg, 0));
        parent.LocalScale = new Vector3(parentScale);
        var child = rt.CreateObject("child", parent).Node;
        return (rt, parent, child);
    }

    /// <summary>
    /// The row with all three parts works out as follows: (0, 1, 1) scaled by 2 is (0, 2, 2), a yaw
    /// of 90° makes it (2, 2, 0), and adding (5, 1, 0) gives (7, 3, 0).
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3, Vector3> Placements => new()
    {
        // parent position, parent yaw (degrees, about +Y), parent uniform scale, child local position, child world position
        { V(0, 0, 0), 0, 1, V(1, 2, 3), V(1, 2, 3) },
        { V(10, 0, 0), 0, 1, V(0, 0, 2), V(10, 0, 2) },
        { V(0, 0, 0), 90, 1, V(0, 0, 1), V(1, 0, 0) },   // a right turn takes forward (+Z) to +X
        { V(0, 0, 0), 90, 1, V(1, 0, 0), V(0, 0, -1) },  // and right (+X) to -Z
        { V(0, 0, 0), -90, 1, V(0, 0, 1), V(-1, 0, 0) },
        { V(0, 0, 0), 180, 1, V(1, 0, 1), V(-1, 0, -1) },
        { V(5, 1, 0), 90, 2, V(0, 1, 1), V(7, 3, 0) },  // scale, then turn, then move
        { V(0, 0, 0), 0, 0.5f, V(4, 4, 4), V(2, 2, 2) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void PointTransformsFollowTheParentChainBothWays(Vector3 parentPos, float yaw, float scale, Vector3 local, Vector3 world)
    {
        var (_, parent, child) = Pair(parentPos, yaw, scale);
        child.LocalPosition = local;
        Near(world, child.Position);
        Near(world, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(world));

        // Moves the child off the answer first, so the world write below has to compute the local
        // position rather than find it already there.
        child.LocalPosition = Vector3.Zero;
        child.Position = world; // a world write keeps the parent
        Assert.Same(parent, child.Parent);
        Near(local, child.LocalPosition);
    }

    [Fact]
    public void WorldRotationAppliesTheLocalTurnFirst()
    {
        var (_, parent, child) = Pair(Vector3.Zero, 90, 1);
        child.LocalRotation = Mathx.Euler(V(90, 0, 0)); // pitch the nose down (+Z to -Y)
        // local first: +Z pitched to -Y, and the parent's yaw leaves -Y alone; the other order would give +X
        Near(V(0, -1, 0), child.Forward);
        Near(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, child.LocalRotation), parent.Rotation), child.Forward);
        // Transforming +Z as a point includes the translation, so subtracting the position leaves
        // the direction. It equals Forward only because the scale here is 1.
        Near(child.Forward, Vector3.Transform(Vector3.UnitZ, child.WorldMatrix) - child.Position);
    }

    [Theory]
    // forward asked, right that follows, up that follows
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(0, 0, -1, -1, 0, 0, 0, 1, 0)]
    [InlineData(-1, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(0, 0, 5, 1, 0, 0, 0, 1, 0)] // length does not matter
    [InlineData(0, 1, 0, 1, 0, 0, 0, 0, -1)] // straight up: a pitch, right stays +X
    [InlineData(0, -1, 0, 1, 0, 0, 0, 0, 1)]
    public void SettingForwardTurnsTheNodeWithPlusXToTheRight(float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var rt = new Runtime();
        var n = rt.CreateObject("n").Node;
        n.Forward = V(fx, fy, fz);
        Near(Vector3.Normalize(V(fx, fy, fz)), n.Forward);
        Near(V(rx, ry, rz), n.Right);
        Near(V(ux, uy, uz), n.Up);
        // Up × forward must give right, as Y × Z = X. A mirrored basis would give the opposite
        // sign.
        Near(Vector3.Cross(n.Up, n.Forward), n.Right); // one handedness everywhere
    }

    [Fact]
    public void SettingForwardUnderATurnedParentSetsTheWorldDirectionAndKeepsTheParent()
    {
        var (_, parent, child) = Pair(V(3, 0, 0), 90, 1);
        child.Forward = V(0, 0, 1);
        Assert.Same(parent, child.Parent);
        Near(V(0, 0, 1), child.Forward);
        // The parent already faces +X, so facing world +Z takes a local yaw of -90°, which sends
        // local +Z to -X.
        Near(V(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, child.LocalRotation)); // a left turn, relative to the parent
        child.Forward = Vector3.Zero; // no direction: nothing changes
        Near(V(0, 0, 1), child.Forward);
    }

    [Fact]
    public void LookAlongUsesTheUpHint()
    {
        var rt = new Runtime();
        var n = rt.CreateObject("n").Node;
        n.LookAlong(V(0, 0, 1), V(1, 0, 0)); // rolled onto its right side
        Near(V(0, 0, 1), n.Forward);
        Near(V(1, 0, 0), n.Up);
        Near(V(0, -1, 0), n.Right);
    }

    [Theory]
    // keep world placement?, reparent into the parent (true) or out to the root (false)
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ReparentingKeepsEitherTheWorldOrTheLocalPlacement(bool keepWorld, bool into)
    {
        var (rt, parent, _) = Pair(V(10, 0, 0), 90, 2);
        // Starts on the opposite side of the move: at the root when going in, under the parent
        // when coming out.
        var n = rt.CreateObject("n", into ? null : parent).Node;
        // Under the parent this is world (16, 4, -2): scaled to (2, 4, 6), turned to (6, 4, -2),
        // then moved by 10 along X.
        n.LocalPosition = V(1, 2, 3);
        n.LocalRotation = Mathx.Euler(V(0, 30, 0));
        n.LocalScale = V(1, 1, 1);
        // World and local values are captured before the move, because afterwards the getters work
        // from the new parent.
        var worldPos = n.Position;
        var worldFwd = n.Forward;
        var worldScale = n.LossyScale;
        var localPos = n.LocalPosition;
        var localRot = n.LocalRotation;

        n.SetParent(into ? parent : null, keepWorld);

        Assert.Same(into ? parent : null, n.Parent);
        Assert.Equal(into, parent.Children.Contains(n));
        if (keepWorld)
        {
            Near(worldPos, n.Position);
            Near(worldFwd, n.Forward);
            // Keeping the world scale means the local scale must change: from 1 to 0.5 going in,
            // and from 1 to 2 coming out.
            Near(worldScale, n.LossyScale);
        }
        else
        {
            Near(localPos, n.LocalPosition);
            Assert.True(MathF.Abs(Quaternion.Dot(localRot, n.LocalRotation)) > 1 - Tol);
        }
    }

    [Fact]
    public void ReparentingUnderADescendantIsRefused()
    {
        var (_, parent, child) = Pair(Vector3.Zero, 0, 1);
        // Accepting this would close a loop in the parent chain, and a walk towards the root would
        // never end. The refusal must also leave the existing link untouched.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Null(parent.Parent);
    }

    [Fact]
    public void AMovingAncestorBumpsVersionDownTheTreeButNotDirectVersion()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").Node;
        var b = rt.CreateObject("b", a).Node;
        var c = rt.CreateObject("c", b).Node;
        // Repeating the move after a read checks that reading, which may refresh cached values,
        // does not stop the next ancestor move from being noticed.
        for (int i = 1; i <= 3; i++)
        {
            _ = c.Position; // the follower reads, as a kinematic body does
            int v = c.Version, dv = c.DirectVersion;
            a.Position = V(i, 0, 0);
            Assert.NotEqual(v, c.Version);
            // DirectVersion stays put when the node is merely carried along, so a follower can
            // tell that from a write to the node itself, as tested after the loop.
            Assert.Equal(dv, c.DirectVersion);
            Near(V(i, 0, 0), c.Position);
        }
        int before = c.DirectVersion;
        c.LocalPosition = V(0, 1, 0);
        Assert.NotEqual(before, c.DirectVersion);
    }

    [Fact]
    public void CachedWorldValuesRefreshAfterRepeatedUnreadMoves()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").Node;
        var b = rt.CreateObject("b", a).Node;
        var c = rt.CreateObject("c", b).Node;
        c.LocalPosition = V(0, 0, 1);
        // Nothing is read between these writes, so several changes at two levels are pending when
        // c is finally asked: 2 from a, 1 from b and 1 from c itself.
        a.Position = V(1, 0, 0);
        b.LocalPosition = V(0, 1, 0);
        a.Position = V(2, 0, 0);
        Near(V(2, 1, 1), c.Position);
        a.LocalRotation = Mathx.Euler(V(0, 90, 0));
        // The offset (0, 1, 1) from a turns to (1, 1, 0), and a stands at (2, 0, 0).
        Near(V(3, 1, 0), c.Position);
    }

    [Fact]
    public void AZeroScaleOrZeroRotationNeverGivesNaN()
    {
        var (_, parent, child) = Pair(V(1, 0, 0), 0, 0);
        child.Position = V(5, 5, 5); // under a zero-scaled parent (a pop-in tween starting at 0)
        // No local position can reach that point when the parent's scale is 0, so only finite
        // numbers are required, not a particular value.
        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.LocalPosition.Y) && float.IsFinite(child.LocalPosition.Z));
        Assert.True(float.IsFinite(parent.InverseTransformPoint(V(2, 2, 2)).Length()));
        child.LocalRotation = default; // an all-zero quaternion
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Near(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void RotateTurnsAboutTheNodesOwnAxes()
    {
        var rt = new Runtime();
        var n = rt.CreateObject("n").Node;
        n.Rotate(V(0, 90, 0)); // face +X
        // Turning about the world X axis instead would leave the nose at +X, so the result tells
        // the two axes apart.
        n.Rotate(V(90, 0, 0)); // then pitch down about its own right (-Z)
        Near(V(0, -1, 0), n.Forward);
        Near(V(0, 0, -1), n.Right);
    }

    [Fact]
    public void DirectionsTransformWithoutPositionOrScale()
    {
        var (_, parent, _) = Pair(V(9, 9, 9), 90, 3);
        // Treated as a point, +Z would land at (12, 9, 9); as a direction it is only turned and
        // keeps its length.
        Near(V(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(V(1, 0, 0)));
    }
}
