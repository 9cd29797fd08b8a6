/*
 * Runs short end-to-end checks of the node axes, the behaviour callbacks and timed routines. The
 * latter two register scene 0 in a headless host, whose constructor loads it and so fills the
 * captured component variable, then advance time by hand. Probe logs its callbacks and Waiter
 * counts its resumptions, so the order and timing can be read back after each step.
 */
using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void NodeAxesFollowTheWorldConvention()
    {
        var rt = new Runtime();
        var g = rt.CreateObject("n");
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitZ, g.Node.Forward));
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitX, g.Node.Right));
        g.Node.Forward = Vector3.UnitX; // turn right
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitX, g.Node.Forward));
        Assert.True(Mathx.ApproximatelyEqual(-Vector3.UnitZ, g.Node.Right));
        Assert.True(Mathx.ApproximatelyEqual(Vector3.UnitY, g.Node.Up));

        var child = rt.CreateObject("c", g.Node);
        child.Node.LocalPosition = new Vector3(0, 0, 2);
        g.Node.Position = new Vector3(10, 0, 0);
        // The parent turned and moved after the child was placed, so the child's local +Z offset
        // of 2 now points along +X: 10 + 2 = 12.
        Assert.True(Mathx.ApproximatelyEqual(new Vector3(12, 0, 0), child.Node.Position));
        // A node's own position is the origin of its local space, so the inverse gives zero and
        // only the added offset remains.
        Assert.True(Mathx.ApproximatelyEqual(new Vector3(0, 0, 2), child.Node.InverseTransformPoint(child.Node.Position) + new Vector3(0, 0, 2)));
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        Probe? p = null;
        using var host = new HeadlessHost(rt => rt.RegisterScene(0, r =>
        {
            var g = r.CreateObject("p");
            p = g.AddComponent<Probe>();
        }));
        Assert.Equal(new[] { "Awake", "OnEnable" }, p!.Calls);
        host.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);
        p.Calls.Clear();
        p.GameObject.SetActive(false);
        host.Runtime.Destroy(p.GameObject);
        // Deactivating calls OnDisable at once, while Destroy waits for the next step. OnDisable
        // must not run a second time for the object that is already inactive.
        Assert.Equal(new[] { "OnDisable" }, p.Calls);
        host.Step(0.02f);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.Calls);
    }

    private sealed class Waiter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Steps shows how far the routine has got: 1 on starting, 2 after a second of game time, 3
        /// one frame later.
        /// </summary>
        public IEnumerator Body()
        {
            Steps++;
            yield return Wait.Seconds(1f);
            Steps++;
            yield return null;
            Steps++;
        }
    }

    [Fact]
    public void RoutineFirstStepRunsAtOnceAndWaitsGameTime()
    {
        Waiter? w = null;
        using var host = new HeadlessHost(rt => rt.RegisterScene(0, r => w = r.CreateObject("w").AddComponent<Waiter>()));
        var h = w!.StartRoutine(w.Body());
        Assert.Equal(1, w.Steps);
        host.Runtime.Time.TimeScale = 0f;
        // Two seconds pass for the host but none in game time, so the one-second wait makes no
        // progress.
        host.Advance(2f);
        Assert.Equal(1, w.Steps);
        host.Runtime.Time.TimeScale = 1f;
        host.Advance(0.9f);
        Assert.Equal(1, w.Steps);
        // The wait has 0.1 s left, so it must end within this 0.2 s limit. RunUntil stops at that
        // point, before the frame that resumes the null yield.
        Assert.True(host.RunUntil(() => w.Steps == 2, 0.2f));
        host.Step();
        Assert.Equal(3, w.Steps);
        // The body ran to its end in that last step, so the handle no longer reports it as
        // running.
        Assert.False(h.IsRunning);
    }
}
