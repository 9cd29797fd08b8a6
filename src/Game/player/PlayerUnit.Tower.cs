using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>The tower the character carries: colour, add, remove, layout with sway, score and pop-ups.</summary>
public sealed partial class PlayerUnit
{
    /// <summary>The signature of <see cref="masterColorSet"/>.</summary>
    public delegate void SetColored(StackColor sc);

    /// <summary>Raised whenever the character's colour is set, after the tower has been recoloured.</summary>
#pragma warning disable IDE1006 // the documented name
    public event SetColored? masterColorSet;
#pragma warning restore IDE1006

    public StackColor currentColor;
    /// <summary>Parent of every tower block; the layout works in its local space.</summary>
    public Node stackRoot = null!;
    /// <summary>The tower, first collected first (the first sits on top).</summary>
    public List<StackUnit> stacks = new(TowerRoom);
    // A tall tower's worth of room from the start, so that it grows without garbage.
    private const int TowerRoom = 256;
    /// <summary>Rate at which blocks ease to their slots, per second.</summary>
    public float stackRigidity;
    /// <summary>Sideways shift per level per unit of steering input, m.</summary>
    public float xVelocitySway;
    /// <summary>Extra shift per level that grows with the level number, m.</summary>
    public float xVelScalarSway;
    public Label score = null!;
    /// <summary>A feedback message comes after every <c>messageCounter + 1</c> blocks.</summary>
    public int messageCounter;
    public List<string> messageList = new();
    public int tempStackCounter;
    /// <summary>Layout cursor.</summary>
    public Vector3 tempHeight;
    /// <summary>Last sideways shift used by the layout.</summary>
    public Vector3 tempVel;
    public ObjectTemplate oneUpObject = null!;
    public Node oneUpOrigin = null!;
    public Node oneUpParent = null!;

    /// <summary>Repaints the character and its tower, then tells the recolouring objects.</summary>
    public void SetColor(StackColor c)
    {
        currentColor = c;
        foreach (var su in stacks) su.SetColor(c);
        masterColorSet?.Invoke(c);
    }

    /// <summary>A block of the character's colour joins the bottom of the tower.</summary>
    public void AddStack(StackUnit su)
    {
        su.bu?.PlayRandom();
        if (stacks.Contains(su)) return;

        tempStackCounter++;
        if (tempStackCounter > messageCounter)
        {
            tempStackCounter = 0;
            FeedbackUnit.instance.ShowFeedback(messageList[EffectsRandom.Range(0, messageList.Count)]);
        }

        stacks.Add(su);
        // Keep the world placement so the block flies from the track into its slot.
        su.Node.SetParent(stackRoot, keepWorld: true);
        su.OnStackAdded();

        UpdateStacks();
        UpdateScore();
        OneUpFX();
        SuperBarUnit.instance.IncBar();
        StoredProgress.TotalStacks.Add(Runtime.Store, 1);
    }

    /// <summary>A wrong block: the bottom block goes; with no tower left the run ends.</summary>
    public void RemoveStack()
    {
        if (stacks.Count == 0)
        {
            CameraShake.Shake(CameraShake.BlowDuration, CameraShake.BlowAmount);
            LevelUnit.instance.EndIt(LossKind.EmptyTower);
            return;
        }

        var last = stacks[^1];
        stacks.RemoveAt(stacks.Count - 1);
        // It stays parented and added: hidden where it is, no longer laid out.
        last.nbu?.PlayRandom();
        last.OnStackRemoved();

        UpdateStacks();
        UpdateScore();
        SuperBarUnit.instance.DecBar();
        WrongFX();
    }

    /// <summary>Lays the tower out from the root up, bending it away from the steering direction.</summary>
    public void UpdateStacks()
    {
        tempHeight = Vector3.Zero;
        float ease = Time.FixedDeltaTime * stackRigidity;
        var forward = stackRoot.Forward;
        // Every block faces the same way: one look rotation for the whole tower (as setting Forward on each would).
        bool turn = forward.LengthSquared() >= 1e-12f;
        var facing = turn ? Mathx.LookRotation(forward, Vector3.UnitY) : Quaternion.Identity;
        int k = 0;
        for (int i = stacks.Count - 1; i >= 0; i--)
        {
            k++;
            var su = stacks[i];
            var n = su.Node;
            n.LocalPosition = Mathx.Lerp(n.LocalPosition, tempHeight, ease);
            if (turn) n.Rotation = facing;
            tempHeight.Y += su.height;
            // The raw input, not the smoothed one: the easing gives the lag and the wobble.
            tempVel = new Vector3(xInput * (xVelocitySway + xVelScalarSway * k), 0f, 0f);
            tempHeight.X -= tempVel.X;
        }
    }

    public void UpdateScore()
    {
        if (score != null) score.Text = NumberText.Of(stacks.Count);
    }

    /// <summary>The "+1" pop-up for a collected block.</summary>
    public void OneUpFX()
    {
        if (oneUpObject == null) return;
        // A pop-up that has faded is shown again rather than a new copy spawned: a block a moment, no garbage.
        foreach (var faded in _oneUps)
        {
            if (!faded.Alive() || !faded.Faded) continue;
            var root = faded.Node.Parent ?? faded.Node;
            root.Position = oneUpOrigin.Position;
            faded.GameObject.SetActive(true);
            return;
        }
        var g = Runtime.Spawn(oneUpObject, oneUpParent);
        g.Node.Position = oneUpOrigin.Position;
        if (g.GetComponentInChildren<FadeUpAndOut>() is { } fade)
        {
            fade.reuse = true;
            _oneUps.Add(fade);
        }
    }

    /// <summary>"+1" pop-ups made with the level: one lives 0.6 s, and a run of blocks shows a few at once.</summary>
    public const int OneUpRoom = 12;
    private readonly List<FadeUpAndOut> _oneUps = new(OneUpRoom);

    /// <summary>Makes the pop-ups ahead, hidden, so collecting blocks shows them again instead of spawning.</summary>
    internal void MakeOneUps()
    {
        if (oneUpObject == null) return;
        while (_oneUps.Count < OneUpRoom)
        {
            var g = Runtime.Spawn(oneUpObject, oneUpParent);
            if (g.GetComponentInChildren<FadeUpAndOut>() is not { } fade) return;
            fade.Park();
            _oneUps.Add(fade);
        }
    }

    /// <summary>Vibration, hit slow-down and the damage flash for a lost block.</summary>
    public void WrongFX()
    {
        JukeBoxUnit.instance.IJustWannaVibrate();
        dmgOn = dmgDuration;
        DMGFX.instance.Go();
    }
}
