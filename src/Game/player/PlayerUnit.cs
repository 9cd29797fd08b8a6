using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>
/// The one running character of a level. This file holds the run itself: the physics step, forward run,
/// steering, the corner turn, the loss pose and revive, the animation flags and the tutorial panels.
/// The tower (<c>PlayerUnit.Tower.cs</c>), fever mode (<c>PlayerUnit.Fever.cs</c>) and the finish and kick
/// (<c>PlayerUnit.Finish.cs</c>) add their members in their own files.
/// </summary>
public sealed partial class PlayerUnit : Behaviour
{
    public static PlayerUnit instance = null!;

    /// <summary>The model's animation controller: bools "run", "idle", "kick", "drop".</summary>
    public Animator anim = null!;
    /// <summary>The character's body; its velocity is set every running step.</summary>
    public RigidBody rb = null!;
    /// <summary>The node whose forward, right and up directions steer the run.</summary>
    public Node player = null!;
    /// <summary>Forward speed while running normally, m/s.</summary>
    public float moveSpeed;
    /// <summary>Seconds of hit slow-down left.</summary>
    public float dmgOn;
    /// <summary>Slow-down length a hit gives, s.</summary>
    public float dmgDuration;
    /// <summary>Forward speed during a hit slow-down, m/s.</summary>
    public float dmgSpeed;
    /// <summary>Sideways speed per unit of smoothed input, m/s.</summary>
    public float straifSpeed;
    /// <summary>Latest steering input, within ±<see cref="maxStraif"/>.</summary>
    public float xInput;
    /// <summary>Forward input factor; the scene's value holds for the whole run.</summary>
    public float zInput;
    /// <summary>The run has started; nothing moves before.</summary>
    public bool go;
    public BoopUnit turnSound = null!;
    /// <summary>Tutorial panels by step.</summary>
    public List<GameObject> tuts = new();
    public bool isTurning;
    /// <summary>Turn progress per second.</summary>
    public float turnRate;
    public Vector3 runVelocity;
    public Vector3 runDirection;
    /// <summary>Rate at which <see cref="smoothIX"/> follows <see cref="xInput"/>, per second.</summary>
    public float lerpSpeed;
    public float maxStraif;
    /// <summary>Smoothed steering input that actually moves the body.</summary>
    public float smoothIX;

    /// <summary>Created: publish the one player.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Before the first frame (behind the loading screen): the level controller, unless the scene has set it, and the "+1" pop-ups.</summary>
    protected override void Start()
    {
        lu ??= LevelUnit.instance;
        MakeOneUps();
        stackRoot?.ReserveChildren(TowerRoom);
    }

    /// <summary>Every physics step.</summary>
    protected override void FixedUpdate()
    {
        if (!go) return;
        if (kickEngaged)
        {
            // Held still after a loss and during the kick.
            xInput = 0f;
            rb.Velocity = Vector3.Zero;
            return;
        }
        // Space is the keyboard's tap at the finish (bound to the tap control), never a kick: a kick on any
        // key press ended the level anywhere on the track as if it had been won.
        smoothIX = Mathx.Lerp(smoothIX, xInput, Time.FixedDeltaTime * lerpSpeed);
        Run();
        UpdateStacks();
    }

    /// <summary>Gives the body the running velocity for this step.</summary>
    public void Run()
    {
        if (kickEngaged) return;
        float speed;
        if (dmgOn > 0f)
        {
            speed = dmgSpeed;
            dmgOn -= Time.FixedDeltaTime;
        }
        else speed = moveSpeed;

        anim.SetBool("run", true);
        if (isTurning) return; // the turn routine owns the body

        // Flattened but not re-normalised: a pitched node runs slower by the cosine of its pitch.
        var fwd = player.Forward;
        runDirection = new Vector3(fwd.X, 0f, fwd.Z);
        var v = runDirection * zInput * speed
              + player.Right * smoothIX * straifSpeed
              + player.Up * rb.Velocity.Y;
        runVelocity = v;
        rb.Velocity = v;
    }

    /// <summary>Steering input from the drag area; ignored (zero) at the finish and in a turn.</summary>
    public void Straif(float dir)
    {
        if (finishEngaged || isTurning) xInput = 0f;
        else xInput = Mathx.Clamp(dir, -maxStraif, maxStraif);
    }

    /// <summary>Starts a corner turn unless one is running, or the runner already faces the corner's exit.</summary>
    public void Turn(Vector3 finalDirection, Vector3 finalPosition)
    {
        if (isTurning) return;
        // The corner volume lies across the exit path: a runner that steers out of it and back in after its
        // turn meets it again. Mapping it across the corner a second time would throw it off the track
        // (against a rail, where it stood still for good), so a corner already taken turns nothing.
        if (Vector3.Dot(Mathx.Flatten(rb.Node.Forward), Mathx.Flatten(finalDirection)) > 0.999f) return;
        StartRoutine(nameof(TimmyTurner), TimmyTurner(finalDirection, finalPosition));
    }

    /// <summary>The corner turn, one step per physics step, ending exactly on the corner's exit.</summary>
    public IEnumerator TimmyTurner(Vector3 finalDirection, Vector3 finalPosition)
    {
        turnSound?.PlayRandom();
        isTurning = true;
        float t = 0f;
        rb.Velocity = Vector3.Zero;
        var body = rb.Node;
        var startForward = body.Forward;
        var startPosition = body.Position;
        while (t <= 1f)
        {
            t += Time.FixedDeltaTime * turnRate;
            body.Forward = Mathx.Lerp(startForward, finalDirection, t);
            body.Position = Mathx.Lerp(startPosition, finalPosition, t);
            yield return Wait.FixedStep;
        }
        body.Forward = finalDirection;
        body.Position = finalPosition;
        isTurning = false;
    }

    public void ResetAnimations()
    {
        anim.SetBool("run", false);
        anim.SetBool("idle", false);
        anim.SetBool("kick", false);
        anim.SetBool("drop", false);
    }

    /// <summary>The loss pose: the character stops where it is.</summary>
    public void DropRoll()
    {
        kickEngaged = true;
        ResetAnimations();
        anim.SetBool("drop", true);
    }

    /// <summary>The revive: runs on from where it stopped.</summary>
    public void GetBackUp()
    {
        kickEngaged = false;
        ResetAnimations();
        anim.SetBool("run", true);
    }

    /// <summary>Shows a tutorial panel and pauses the game.</summary>
    public void OpenTut(int index)
    {
        tuts[index].SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>Bound to each tutorial panel's close control, with the panel's own index.</summary>
    public void CompleteTut(int index)
    {
        StoredProgress.Tutorial.Write(Runtime.Store, index + 1);
        tuts[index].SetActive(false);
        Time.TimeScale = LevelUnit.PlayTimeScale;
    }
}
