using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;

namespace TowerRunner.Bench;

/// <summary>
/// One physics step of a track-sized world: 3,000 static trigger boxes, one kinematic trigger volume moving
/// through them, 40 dynamic boxes falling onto (then resting on) a floor.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Runtime _rt = null!;
    private RigidBody _mover = null!;
    private readonly List<RigidBody> _boxes = new();
    private readonly List<Vector3> _starts = new();
    private int _steps;

    /// <summary>False: the boxes rest (asleep) on the floor. True: every 60 steps they are lifted again and fall.</summary>
    [Params(false, true)]
    public bool KeepFalling;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions());
        var floor = _rt.CreateObject("floor");
        floor.Node.Position = new Vector3(0, -0.5f, 1500);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 3200);

        for (int i = 0; i < 3000; i++)
        {
            var g = _rt.CreateObject("t" + i);
            g.Node.Position = new Vector3((i % 3 - 1) * 3f, 0.5f, i);
            var c = g.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(2, 1, 0.8f);
            g.AddComponent<Counter>();
        }

        var vision = _rt.CreateObject("vision");
        vision.Node.Position = new Vector3(0, 0.5f, 0);
        var vc = vision.AddComponent<BoxCollider>();
        vc.IsTrigger = true;
        vc.Size = new Vector3(8, 2, 6);
        _mover = vision.AddComponent<RigidBody>();
        _mover.IsKinematic = true;

        for (int i = 0; i < 40; i++)
        {
            var g = _rt.CreateObject("d" + i);
            g.Node.Position = new Vector3(-15 + (i % 8) * 4f, 2f + i / 8 * 1.5f, 2000 + (i % 5) * 3f);
            g.AddComponent<BoxCollider>();
            var rb = g.AddComponent<RigidBody>();
            rb.MaxAngularVelocity = 0.5f;
            _boxes.Add(rb);
            _starts.Add(g.Node.Position);
        }

        // Warm up: JIT and pair discovery, then the boxes settle; the mover keeps going.
        for (int i = 0; i < 200; i++) Step();
        if (_rt.Physics.ContactCount == 0) throw new InvalidOperationException("The moving volume should overlap trigger boxes.");
    }

    private void Step()
    {
        // Back and forth along the track so the run never ends.
        _steps++;
        float dir = (_steps / 2000) % 2 == 0 ? 1f : -1f;
        _mover.Velocity = new Vector3(0, 0, 20f * dir);
        if (KeepFalling && _steps % 60 == 0)
            for (int i = 0; i < _boxes.Count; i++)
            {
                _boxes[i].Position = _starts[i];
                _boxes[i].Rotation = Quaternion.Identity;
                _boxes[i].Velocity = Vector3.Zero;
            }
        _rt.Physics.Step(0.02f);
    }

    [Benchmark]
    public void PhysicsStep() => Step();

    private sealed class Counter : Behaviour
    {
        public int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Enters--;
    }
}
