using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Engine.Tests.Physics;

/// <summary>A runtime with helpers to place bodies and colliders and to run fixed steps.</summary>
internal sealed class PhysicsFixture
{
    public readonly Runtime Rt = new(new RuntimeOptions { RethrowErrors = true });
    public readonly List<string> Log = new();
    public int StepIndex;

    public PhysicsFixture(float step = 0.02f) => Rt.Time.FixedDeltaTime = step;

    /// <summary>Runs <paramref name="n"/> frames of exactly one fixed step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            StepIndex++;
            Rt.Frame(Rt.Time.FixedDeltaTime);
        }
    }

    /// <summary>Steps until the condition holds; false after <paramref name="maxSteps"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxSteps)
    {
        for (int i = 0; i < maxSteps && !condition(); i++) Steps(1);
        return condition();
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / Rt.Time.FixedDeltaTime));

    public GameObject Obj(string name, Vector3 pos, Node? parent = null)
    {
        var g = Rt.CreateObject(name, parent);
        g.Node.Position = pos;
        return g;
    }

    /// <summary>A static floor whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float thickness = 1f, float size = 200f)
    {
        var g = Obj("floor", new Vector3(0, top - thickness / 2f, 0));
        var c = g.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, thickness, size);
        return c;
    }

    public BoxCollider Box(string name, Vector3 pos, Vector3? size = null, bool trigger = false, Node? parent = null)
    {
        var g = Obj(name, pos, parent);
        var c = g.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        return c;
    }

    public RigidBody Body(GameObject g, bool kinematic = false)
    {
        var rb = g.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public Recorder Record(GameObject g)
    {
        var r = g.AddComponent<Recorder>();
        r.Fixture = this;
        return r;
    }
}

/// <summary>Writes "object enter other@step" lines into the fixture's log.</summary>
internal sealed class Recorder : Behaviour
{
    public PhysicsFixture Fixture = null!;
    public int Enters, Exits;
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Fixture.Log.Add($"{GameObject.Name} enter {other.GameObject.Name}@{Fixture.StepIndex}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits++;
        Fixture.Log.Add($"{GameObject.Name} exit {other.GameObject.Name}@{Fixture.StepIndex}");
    }
}

/// <summary>Sets a body's velocity every fixed step, as the runner does.</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector3 Velocity;
    public bool KeepVertical = true;
    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<RigidBody>()!;
        var v = Velocity;
        if (KeepVertical) v.Y = rb.Velocity.Y;
        rb.Velocity = v;
    }
}
