using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Game.Player;

namespace TowerRunner.Game;

/// <summary>
/// A bot that plays the way a player's finger would. Call <see cref="Tick"/> once per frame, before the
/// runtime's frame. While the character runs it looks ahead along the character's forward at loose blocks and
/// obstacles, picks a lateral target (the best line through blocks of its colour, clear of wrong blocks and
/// obstacles) and drags proportionally to the lateral error: a P-controller whose output is the steering
/// input, sent as the pixel movement that gives that input. In <see cref="AutopilotMode.Pointer"/> mode the drags go
/// through the runtime's pointer input (window pixels); in <see cref="AutopilotMode.Direct"/> mode the same pixel
/// deltas go straight to the <see cref="InputUnit"/>. The virtual steps are the places later play grows into
/// (pressing play, tapping the kick bar, reviving, pressing next level).
/// </summary>
public class Autopilot
{
    private bool _pressed;
    private Vector2 _pointer;

    public Autopilot(Runtime runtime, AutopilotMode mode = AutopilotMode.Pointer)
    {
        Runtime = runtime;
        Mode = mode;
    }

    public Runtime Runtime { get; }
    public AutopilotMode Mode { get; set; }

    /// <summary>How far ahead things are looked at, m.</summary>
    public float LookAhead { get; set; } = 24f;
    /// <summary>Steering input per metre of lateral error.</summary>
    public float Gain { get; set; } = 0.6f;
    /// <summary>Below this input the finger lifts (a held finger would keep the last input).</summary>
    public float DeadZone { get; set; } = 0.04f;
    /// <summary>Clearance kept from a wrong block or an obstacle, m, beyond its half width.</summary>
    public float Clearance { get; set; } = 0.75f;

    /// <summary>How far beyond the outermost object seen a line may go, m.</summary>
    public float SpanMargin { get; set; } = 1.5f;

    /// <summary>The lateral target of the last frame, m along the character's right axis (0 = straight on).</summary>
    public float LastTarget { get; private set; }
    /// <summary>The steering input asked for in the last frame.</summary>
    public float LastCommand { get; private set; }

    /// <summary>One frame of play: call before <c>Runtime.Frame</c>.</summary>
    public void Tick()
    {
        var p = PlayerUnit.instance;
        if (p == null || !p.Alive() || p.Runtime != Runtime) return;
        if (!p.go) { WhileWaiting(p); return; }
        if (p.kickEngaged) { Release(); WhileStopped(p); return; }
        if (p.finishEngaged) { Release(); AtFinish(p); return; }
        Steer(p);
    }

    /// <summary>Before the run starts (the start screen). Later: press play.</summary>
    protected virtual void WhileWaiting(PlayerUnit p) { }

    /// <summary>Between the finish line and the kick. Later: tap the kick bar.</summary>
    protected virtual void AtFinish(PlayerUnit p) { }

    /// <summary>Stopped: lost (later: revive) or kicked (later: wait for the results, press next level).</summary>
    protected virtual void WhileStopped(PlayerUnit p) { }

    /// <summary>Steers for this frame.</summary>
    protected virtual void Steer(PlayerUnit p)
    {
        float target = ChooseTarget(p);
        LastTarget = target;
        float u = Math.Clamp(Gain * target, -1f, 1f) * p.maxStraif;
        LastCommand = u;
        if (MathF.Abs(u) < DeadZone) { Release(); return; }
        var input = InputOf();
        float normalizer = input?.deltaNormalizer ?? 0.03f;
        Drag(u * normalizer * Runtime.Screen.Width);
    }

    /// <summary>The lateral offset (m, along the character's right) to head for.</summary>
    public virtual float ChooseTarget(PlayerUnit p)
    {
        var origin = p.player.Position;
        var fwd = Mathx.Flatten(p.player.Forward);
        if (fwd.LengthSquared() < 1e-8f) return 0f;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Normalize(new Vector3(fwd.Z, 0f, -fwd.X));
        bool anyColour = p.superMode;

        var goods = new List<(float X, float D)>();
        var hazards = new List<(float X, float D, float Half)>();
        float minX = 0f, maxX = 0f;
        foreach (var su in Runtime.FindComponents<StackUnit>())
        {
            if (su.added || !su.GameObject.ActiveInHierarchy) continue;
            // Things past the next corner face another way: they are not on this stretch.
            if (Vector3.Dot(Mathx.Flatten(su.Node.Forward), fwd) < 0.7f) continue;
            if (!Ahead(su.Node.Position, origin, fwd, right, out float x, out float d)) continue;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            if (anyColour || su.color == p.currentColor) goods.Add((x, d));
            else hazards.Add((x, d, 0.45f));
        }
        if (!anyColour)
        {
            foreach (var bu in Runtime.FindComponents<BlockerUnit>())
            {
                if (!bu.GameObject.ActiveInHierarchy) continue;
                if (Vector3.Dot(Mathx.Flatten(bu.Node.Forward), fwd) < 0.7f) continue;
                var (centre, half) = Footprint(bu, right);
                if (!Ahead(centre, origin, fwd, right, out float x, out float d)) continue;
                hazards.Add((x, d, half));
                minX = MathF.Min(minX, x - half); maxX = MathF.Max(maxX, x + half);
            }
        }

        // Candidate lines: straight on, through each good block, and either side of each hazard.
        var candidates = new List<float> { 0f };
        foreach (var g in goods) candidates.Add(g.X);
        foreach (var h in hazards)
        {
            candidates.Add(h.X - h.Half - Clearance);
            candidates.Add(h.X + h.Half + Clearance);
        }

        float best = 0f, bestScore = float.NegativeInfinity;
        foreach (var c in candidates)
        {
            // Stay near the span where track objects lie: that is the track.
            if (c < minX - SpanMargin || c > maxX + SpanMargin) continue;
            float score = -0.15f * MathF.Abs(c);
            foreach (var g in goods)
            {
                // Full credit for a line straight through a block, none from 0.6 m off.
                float off = MathF.Abs(g.X - c);
                if (off < 0.6f) score += (1f - off / 0.6f) / (1f + 0.15f * g.D);
            }
            foreach (var h in hazards)
                if (MathF.Abs(h.X - c) < h.Half + Clearance * 0.8f) score -= 6f / (1f + 0.25f * h.D);
            if (score > bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private bool Ahead(Vector3 pos, Vector3 origin, Vector3 fwd, Vector3 right, out float x, out float d)
    {
        var rel = pos - origin;
        d = Vector3.Dot(rel, fwd);
        x = Vector3.Dot(rel, right);
        return d > 0.3f && d < LookAhead;
    }

    private static (Vector3 Centre, float Half) Footprint(BlockerUnit bu, Vector3 right)
    {
        if (bu.GameObject.GetComponent<Collider>() is BoxCollider box)
        {
            var n = bu.Node;
            var centre = n.TransformPoint(box.Center);
            var s = box.Size * n.LossyScale;
            // Half extent across the run: the box's axes projected on the character's right.
            float half = MathF.Abs(Vector3.Dot(n.Right, right)) * s.X / 2f + MathF.Abs(Vector3.Dot(n.Forward, right)) * s.Z / 2f;
            return (centre, half);
        }
        return (bu.Node.Position, 0.6f);
    }

    private InputUnit? InputOf() => Runtime.FindComponent<InputUnit>();

    /// <summary>Moves the finger <paramref name="dx"/> pixels to the right this frame (pressing first if needed).</summary>
    private void Drag(float dx)
    {
        if (Mode == AutopilotMode.Direct)
        {
            InputOf()?.OnDrag(new Vector2(dx, 0f));
            _pressed = true;
            return;
        }
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        if (!_pressed || _pointer.X + dx < 2f || _pointer.X + dx > w - 2f)
        {
            // A finger at the edge lifts and comes down again in the middle, as a player's would.
            if (_pressed) Runtime.Input.PointerUp(_pointer);
            _pointer = new Vector2(w / 2f, h * 0.7f);
            Runtime.Input.PointerDown(_pointer);
            _pressed = true;
            return; // the movement starts next frame, from the new press
        }
        _pointer.X += dx;
        Runtime.Input.PointerMove(_pointer);
    }

    /// <summary>Lifts the finger: the steering input returns to 0.</summary>
    public void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (Mode == AutopilotMode.Direct) InputOf()?.OnRelease();
        else Runtime.Input.PointerUp(_pointer);
    }
}
