using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The follow camera. The rig node (this behaviour's node) sits on <see cref="target"/> and turns with it;
/// the camera node <see cref="cam"/> eases toward a goal picked by the run's state: between
/// <see cref="minPos"/> and <see cref="maxPos"/> by tower height, <see cref="superStackPos"/> in fever,
/// <see cref="kickPos"/> at the finish, the kick and after a loss. Runs after every frame's updates and
/// eases on unscaled time, so it keeps moving through slow motion and pauses.
/// </summary>
public sealed class CameraUnit : Behaviour
{
    public static CameraUnit instance = null!;

    public PlayerUnit pu = null!;
    public Node target = null!;
    public Node cam = null!;
    public Node minPos = null!;
    public Node maxPos = null!;
    public Node kickPos = null!;
    public Node superStackPos = null!;
    /// <summary>Easing rate of the camera node, per second.</summary>
    public float stackFactor;
    /// <summary>Tower height (blocks) at which the goal reaches <see cref="maxPos"/>.</summary>
    public float maxStackify;
    public Vector3 finalPosition;
    public Vector3 targetForward;

    /// <summary>When created: publishes the rig.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Follows <paramref name="tar"/> from now on (the best bonus tile after the kick).</summary>
    public void SetTarget(Node tar) => target = tar;

    /// <summary>Every frame, after the updates and routines (so after a shake's step).</summary>
    protected override void LateUpdate()
    {
        float udt = Time.UnscaledDeltaTime;
        float a = udt * stackFactor;
        var rig = Node;

        // Finish run-up: this and the normal follow below both run, so the camera settles between them.
        if (pu.finishEngaged && !pu.kickEngaged)
        {
            cam.Position = Mathx.Lerp(cam.Position, kickPos.Position, a);
            rig.Position = target.Position;
        }

        if (pu.kickEngaged)
        {
            cam.Position = Mathx.Lerp(cam.Position, kickPos.Position, a);
            cam.Rotation = Mathx.Nlerp(cam.Rotation, kickPos.Rotation, a);
            rig.Position = Mathx.Lerp(rig.Position, target.Position, udt * 4f);
            return;
        }

        finalPosition = pu.superMode
            ? superStackPos.Position
            : Mathx.Lerp(minPos.Position, maxPos.Position, pu.stacks.Count / maxStackify);
        cam.Position = Mathx.Lerp(cam.Position, finalPosition, a);
        rig.Position = target.Position;
        var f = target.Forward;
        targetForward = f - Vector3.Dot(f, Vector3.UnitY) * Vector3.UnitY;
        rig.Forward = targetForward; // a zero vector (target looking straight up or down) keeps the heading
    }
}
