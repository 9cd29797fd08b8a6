/*
 * Checks the follow camera and the camera shake through a headless host. NewRig builds a target, a
 * rig with its camera and four goal nodes, and a bare PlayerUnit whose flags and tower a test sets
 * before advancing time; the camera's resting place is then compared with the goal those flags
 * select. Shaker builds the smaller scene for the shake, which is started through a static call
 * and watched on its node. Both helpers hand the host to the caller, so a test must dispose it.
 */
using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// The four goals are in the rig's local frame, with negative Z behind the runner. They differ
    /// clearly from one another, so settling on the wrong one cannot pass the tolerances.
    /// </summary>
    private static readonly Vector3 Min = new(0, 4, -6);
    private static readonly Vector3 Max = new(0, 12, -16);
    private static readonly Vector3 Super = new(2, 7, -10);
    private static readonly Vector3 Kick = new(6, 9, -4);
    /// <summary>
    /// The tower height at which the camera reaches the Max goal; more blocks change nothing
    /// further.
    /// </summary>
    private const float MaxStackify = 10f;
    /// <summary>
    /// The follow rate per second: a frame of dt blends the camera by dt * 3 towards its goal,
    /// which is 0.05 at 60 frames per second.
    /// </summary>
    private const float StackFactor = 3f;

    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public CameraUnit Unit = null!;
        public PlayerUnit Pu = null!;
        public Node Target = null!;
        public Vector3 World(Node n) => n.Position;
    }

    /// <summary>A rig following a target at (10, 0, 20) facing +X; the player's flags are set by each test.</summary>
    private static Rig NewRig()
    {
        var r = new Rig { Pu = new PlayerUnit() }; // only its flags and tower are read
        r.Host = Fixture.Host(rt =>
        {
            var target = rt.CreateObject("runner");
            target.Node.Position = new Vector3(10, 0, 20);
            target.Node.Forward = new Vector3(1, 0.3f, 0); // a slope: the rig keeps only the heading
            r.Target = target.Node;

            var rig = rt.CreateObject("rig");
            r.Unit = rig.AddComponent<CameraUnit>();
            var cam = rt.CreateObject("cam", rig.Node);
            Node Goal(string name, Vector3 at)
            {
                var g = rt.CreateObject(name, rig.Node);
                g.Node.LocalPosition = at;
                return g.Node;
            }
            r.Unit.cam = cam.Node;
            r.Unit.minPos = Goal("min", Min);
            r.Unit.maxPos = Goal("max", Max);
            r.Unit.superStackPos = Goal("super", Super);
            r.Unit.kickPos = Goal("kick", Kick);
            // The kick goal is turned as well as moved, so the loss test can see that the camera
            // takes over the rotation too.
            r.Unit.kickPos.LocalRotation = Mathx.Euler(new Vector3(20, -30, 0));
            r.Unit.stackFactor = StackFactor;
            r.Unit.maxStackify = MaxStackify;
            r.Unit.target = target.Node;
            r.Unit.pu = r.Pu;
        });
        return r;
    }

    /// <summary>
    /// Replaces the tower instead of adding to it, so the count is exact whatever came before.
    /// Empty StackUnits are enough, because the height comes from how many there are.
    /// </summary>
    private static void Stack(PlayerUnit pu, int count)
    {
        pu.stacks.Clear();
        for (int i = 0; i < count; i++) pu.stacks.Add(new StackUnit());
    }

    // blocks carried, fever -> goal in the rig's frame
    public static TheoryData<int, bool, Vector3> Goals => new()
    {
        { 0, false, Min },
        { 10, false, Max },
        { 25, false, Max },
        { 5, false, (Min + Max) / 2 },
        { 0, true, Super },
        { 25, true, Super },
    };

    /// <summary>
    /// The goal slides from Min to Max with blocks / 10, capped at 1, so 5 blocks give (0, 8, -11),
    /// and fever overrides the tower at either height. Five seconds at rate 3 leave a remainder of
    /// about e^-15, far below the tolerances.
    /// </summary>
    [Theory]
    [MemberData(nameof(Goals))]
    public void NormalFollowPicksItsGoalByTowerHeightAndFever(int blocks, bool fever, Vector3 localGoal)
    {
        var r = NewRig();
        using var _ = r.Host;
        Stack(r.Pu, blocks);
        r.Pu.superMode = fever;
        r.Host.Advance(5f);

        var rig = r.Unit.Node;
        Assert.True(Mathx.ApproximatelyEqual(r.Target.Position, rig.Position, 1e-4f));
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitX, rig.Forward, 1e-4f), $"rig forward {rig.Forward}");
        Assert.True(Mathx.ApproximatelyEqual(new Vector3(1, 0, 0), Vector3.Normalize(r.Unit.targetForward), 1e-4f));
        // Local goals are compared in world space. For Min, a rig at (10, 0, 20) facing +X puts
        // the goal at (4, 4, 20).
        var goal = rig.TransformPoint(localGoal);
        Assert.True(Mathx.ApproximatelyEqual(goal, r.Unit.finalPosition, 1e-3f), $"goal {r.Unit.finalPosition}, expected {goal}");
        Assert.True(Mathx.ApproximatelyEqual(goal, r.Unit.cam.Position, 1e-2f), $"cam {r.Unit.cam.Position}");
    }

    /// <summary>
    /// With finishEngaged set and kickEngaged still off, two pulls act on the camera in one frame,
    /// first towards the kick goal and then towards the normal one, so it rests between them.
    /// </summary>
    [Fact]
    public void BetweenFinishAndKickTheCameraSettlesBetweenKickFramingAndNormalGoal()
    {
        var r = NewRig();
        using var _ = r.Host;
        r.Pu.finishEngaged = true;
        // The frame time is fixed because the resting point depends on it through the blend a.
        const float Dt = 1f / 60f;
        r.Host.Steps(900, Dt);

        float a = Dt * StackFactor;
        var rig = r.Unit.Node;
        var kick = rig.TransformPoint(Kick);
        var goal = rig.TransformPoint(Min);
        // The fixed point of x -> (1-a)((1-a)x + a*kick) + a*goal. With a = 0.05 the kick weighs
        // 0.95 / 1.95 = 0.487 and the goal 0.513; swapping the order of the pulls would swap these
        // weights.
        var settle = ((1 - a) * kick + goal) / (2 - a);
        Assert.True(Mathx.ApproximatelyEqual(settle, r.Unit.cam.Position, 1e-3f), $"cam {r.Unit.cam.Position}, expected {settle}");
    }

    [Fact]
    public void LossMovesToTheKickFramingAndAReviveBringsTheFollowBack()
    {
        var r = NewRig();
        using var _ = r.Host;
        r.Host.Advance(3f);
        r.Pu.kickEngaged = true; // what a loss does
        r.Host.Advance(5f);
        var kick = r.Unit.kickPos;
        Assert.True(Mathx.ApproximatelyEqual(kick.Position, r.Unit.cam.Position, 1e-2f));
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(kick.Rotation, r.Unit.cam.Rotation)) > 0.9999f);

        r.Pu.kickEngaged = false;
        r.Host.Advance(5f);
        // With no blocks and no fever, the goal to return to is Min.
        Assert.True(Mathx.ApproximatelyEqual(r.Unit.minPos.Position, r.Unit.cam.Position, 1e-2f));
    }

    /// <summary>
    /// Under kick framing the rig glides to a new target but ignores where that target faces: the
    /// tile looks along +Z while the rig must go on facing +X.
    /// </summary>
    [Fact]
    public void KickFramingEasesTheRigOntoANewTargetKeepingItsHeading()
    {
        var r = NewRig();
        using var _ = r.Host;
        // One normal frame first, so that the rig has taken its heading from the runner before the
        // kick begins.
        r.Host.Step();
        var heading = r.Unit.Node.Rotation;
        var tile = r.Host.Runtime.CreateObject("tile");
        tile.Node.Position = new Vector3(10, 0, 60);
        tile.Node.Forward = Vector3.UnitZ;
        r.Pu.kickEngaged = true;
        r.Unit.SetTarget(tile.Node);
        r.Host.Step();
        // The tile is 40 m from the runner, so one eased frame must leave more than 30 m to go.
        Assert.True(Vector3.Distance(tile.Node.Position, r.Unit.Node.Position) > 30f); // eased, not snapped
        r.Host.Advance(4f);
        Assert.True(Mathx.ApproximatelyEqual(tile.Node.Position, r.Unit.Node.Position, 1e-2f));
        Assert.Equal(heading, r.Unit.Node.Rotation);
    }

    /// <summary>
    /// The follow runs on real frame time; on game time the camera would never leave its starting
    /// place here.
    /// </summary>
    [Fact]
    public void CameraConvergesAtTimeScaleZero()
    {
        var r = NewRig();
        using var _ = r.Host;
        r.Host.Runtime.Time.TimeScale = 0f;
        Stack(r.Pu, 10);
        r.Host.Advance(5f);
        Assert.True(Mathx.ApproximatelyEqual(r.Unit.maxPos.Position, r.Unit.cam.Position, 1e-2f), $"cam {r.Unit.cam.Position}");
    }

    // ---- shake ----

    private static (HeadlessHost Host, CameraShake Shake) Shaker(int? storedVibrate = null)
    {
        CameraShake shake = null!;
        var host = Fixture.Host(rt =>
        {
            // Without a stored value the key stays absent, which lets a test tell a missing
            // setting from a stored 0. It is written before the components exist, so they find it
            // from the start.
            if (storedVibrate is int v) rt.Store.SetInt(PC.vibrate, v);
            var jb = rt.CreateObject("jukebox").AddComponent<JukeBoxUnit>();
            jb.bgMusic = rt.CreateObject("bg", jb.Node).AddComponent<AudioSource>();
            jb.boostMusic = rt.CreateObject("boost", jb.Node).AddComponent<AudioSource>();
            var node = rt.CreateObject("shaker");
            // A home away from the origin, so returning home cannot be confused with resetting to
            // zero.
            node.Node.LocalPosition = new Vector3(1, 2, 3);
            shake = node.AddComponent<CameraShake>();
        });
        // Lets the components start before a test makes the static Shake call.
        host.Step();
        return (host, shake);
    }

    /// <summary>
    /// The shake's length counts in game time, but a new offset is set on each frame even while
    /// that clock stands still. Afterwards 0.35 s of running time is enough to finish the 0.3 s.
    /// </summary>
    [Fact]
    public void ShakeJittersWithinItsRadiusOnGameTimeAndReturnsHome()
    {
        var (host, shake) = Shaker();
        using var _ = host;
        var home = shake.Node.LocalPosition;
        CameraShake.Shake(0.3f, 0.5f);
        Assert.Same(shake, CameraShake._instance);
        bool moved = false;
        host.Runtime.Time.TimeScale = 0f; // time stands still: it keeps jittering
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float d = Vector3.Distance(home, shake.Node.LocalPosition);
            // The offset is at most the amount passed to Shake; the small margin is for float
            // rounding.
            Assert.True(d <= 0.5f + 1e-5f);
            moved |= d > 1e-4f;
        }
        Assert.True(moved);
        host.Runtime.Time.TimeScale = 1f;
        host.Advance(0.35f);
        // Exact equality holds because the stored position is put back, not eased towards.
        Assert.Equal(home, shake.Node.LocalPosition);
    }

    /// <summary>
    /// A Shake call takes the node's current local position as its rest. Called in the middle of a
    /// shake, it therefore ends on the displaced position and not on the first home, and it
    /// vibrates again.
    /// </summary>
    [Fact]
    public void SecondShakeRestsOnTheFirstOnesJitteredPosition()
    {
        var (host, shake) = Shaker();
        using var _ = host;
        var home = shake.Node.LocalPosition;
        CameraShake.Shake(0.3f, 0.5f);
        host.Advance(0.1f);
        var displaced = shake.Node.LocalPosition;
        Assert.NotEqual(home, displaced);

        CameraShake.Shake(0.3f, 0.5f);
        Assert.Equal(displaced, shake._originalPos);
        host.Advance(0.5f);
        Assert.Equal(displaced, shake.Node.LocalPosition);
        Assert.Equal(2, host.Runtime.Haptics.VibrationCount);
    }

    // stored vibration setting -> vibrations from one shake
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void ZeroLengthShakeLeavesTheNodeAndStillVibratesUnlessSwitchedOff(int? stored, int vibrations)
    {
        // A missing setting and a stored 0 both let the vibration through, and 1 turns it off. The
        // vibration does not depend on the shake's length.
        var (host, shake) = Shaker(stored);
        using var _ = host;
        var home = shake.Node.LocalPosition;
        CameraShake.Shake(0f, 0.5f);
        Assert.Equal(home, shake.Node.LocalPosition);
        host.Step();
        Assert.Equal(home, shake.Node.LocalPosition);
        Assert.Equal(vibrations, host.Runtime.Haptics.VibrationCount);
        // A shake of zero length must not leave a routine behind.
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }
}
