using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Places the camera rig's kick framing node for the tower at hand, so the whole tower stands in the picture
/// at the finish and the kick, its top under the tap prompt. The scene's kick framing is the smallest one; a
/// taller tower moves it back and up along the same line (its sideways offset stays), which keeps the
/// runner's feet where they were in the picture and lifts the room above them in step with the tower.
/// Between the finish line and the kick the camera rests between the kick framing and the follow goal (it
/// eases toward both each frame), so there the node is set far enough out that this resting point frames the
/// tower. While the tower's top is out of the picture (a tall tower crossing the line) the node is set where
/// the camera's easing brings it to that framing at <see cref="approachRate"/>, a quick pull back. After a
/// loss (no finish line crossed) the scene's framing stands; once the blocks fly it stays as it was.
/// Runs in the frame's updates, before the camera moves in its late update.
/// </summary>
public sealed class KickFramingUnit : Behaviour
{
    public CameraUnit rig = null!;
    /// <summary>The highest the tower's top may stand in the picture, as a share of the half height above the centre.</summary>
    public float topLimit = 0.4f;
    /// <summary>Rate at which a camera that has the tower's top out of the picture is brought to the framing, per second.</summary>
    public float approachRate = 30f;
    /// <summary>The camera on the rig (its field of view).</summary>
    public Camera view = null!;

    private Vector3 _base;
    private bool _based;
    private float _scale = 1f;
    private Vector3 _top;

    /// <summary>The kick framing the tower needs: the scene's stretched by this much (1 for short towers).</summary>
    public float Scale => _scale;

    /// <summary>Before the first frame: the scene's kick framing is the base.</summary>
    protected override void Start() => TakeBase();

    private void TakeBase()
    {
        if (_based || rig == null || rig.kickPos == null) return;
        _base = rig.kickPos.LocalPosition;
        _based = true;
    }

    /// <summary>Every frame, before the camera's late update.</summary>
    protected override void Update()
    {
        TakeBase();
        var pu = rig.pu;
        if (pu == null || !pu.Alive() || !_based) return;
        if (!pu.finishEngaged)
        {
            _scale = 1f;
            if (rig.kickPos.LocalPosition != _base) rig.kickPos.LocalPosition = _base;
            return;
        }
        var w = LowEnough();
        if (Standing(pu))
        {
            _top = TopOnRig(pu);
            _scale = ScaleFor(_top, w, Vector3.Zero, 1f);
        }

        // In the kick the camera eases toward the node alone; before it, toward the node and then the follow goal.
        float a = Mathx.Clamp(Time.UnscaledDeltaTime * rig.stackFactor, 1e-3f, 0.5f);
        var follow = pu.superMode
            ? rig.superStackPos.LocalPosition
            : Mathx.Lerp(rig.minPos.LocalPosition, rig.maxPos.LocalPosition, pu.stacks.Count / rig.maxStackify);
        bool runUp = !pu.kickEngaged;
        // Run-up: the camera rests at ((1 - a) node + follow) / (2 - a); that rest must frame the tower.
        float s = runUp ? ScaleFor(_top, w, follow / (2f - a), (1f - a) / (2f - a)) : _scale;
        var node = Stretched(s);
        var target = runUp ? ((1f - a) * node + follow) / (2f - a) : node;

        var rigNode = rig.Node;
        var toRig = Quaternion.Inverse(rigNode.Rotation);
        var cam = Vector3.Transform(rig.cam.Position - rigNode.Position, toRig);
        if (Vector3.Dot(_top - cam, w) > 0f)
        {
            // The top is out: put the node where this frame's easing takes the camera a quick step toward the
            // framing, with the rig's own move this frame taken into account.
            var wanted = Mathx.Lerp(cam, target, Time.UnscaledDeltaTime * approachRate);
            if (runUp)
            {
                var moved = Vector3.Transform(rig.target.Position - rigNode.Position, toRig);
                node = (wanted - a * follow + (1f - a) * moved - (1f - a) * (1f - a) * cam) / (a * (1f - a));
            }
            else
            {
                var moved = Vector3.Transform(rig.target.Position - rigNode.Position, toRig) * Mathx.Clamp01(Time.UnscaledDeltaTime * 4f);
                node = (wanted + moved - (1f - a) * cam) / a;
            }
        }
        rig.kickPos.LocalPosition = node;
    }

    private Vector3 Stretched(float s) => new(_base.X, _base.Y * s, _base.Z * s);

    /// <summary>The tower still stands on the runner (its blocks are carried, not flying).</summary>
    private static bool Standing(PlayerUnit pu) => pu.stacks.Count > 0 && pu.stacks[0].Alive() && pu.stacks[0].rb.IsKinematic;

    /// <summary>The top of the tower's top block, in the rig's frame.</summary>
    private Vector3 TopOnRig(PlayerUnit pu)
    {
        var top = pu.stacks[0];
        var centre = top.meshes.Count > 0 && top.meshes[0] != null ? top.meshes[0].Node.Position : top.Node.Position + top.Node.Up * (top.height / 2f);
        var p = centre + Vector3.UnitY * (top.height / 2f);
        var rigNode = rig.Node;
        return Vector3.Transform(p - rigNode.Position, Quaternion.Inverse(rigNode.Rotation));
    }

    /// <summary>
    /// Seen with the kick framing's rotation from a camera at c (rig frame), a point p stands at most
    /// <see cref="topLimit"/> up the picture when (p - c) · w is 0 or less, for this w.
    /// </summary>
    private Vector3 LowEnough()
    {
        var rot = rig.kickPos.LocalRotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float t = ViewWatch.Tangents(view).Up;
        return up - topLimit * t * fwd;
    }

    /// <summary>
    /// The least stretch s (at least 1) of the kick framing for which a camera at <paramref name="offset"/> +
    /// <paramref name="share"/> × the stretched framing has <paramref name="top"/> low enough in the picture.
    /// </summary>
    private float ScaleFor(Vector3 top, Vector3 w, Vector3 offset, float share)
    {
        // The stretched framing is (x, s y, s z): only its y and z grow with s.
        var along = new Vector3(0f, _base.Y, _base.Z);
        var fixedPart = new Vector3(_base.X, 0f, 0f);
        float per = share * Vector3.Dot(along, w);
        if (per <= 1e-4f) return 1f;
        return MathF.Max(1f, Vector3.Dot(top - offset - share * fixedPart, w) / per);
    }
}
