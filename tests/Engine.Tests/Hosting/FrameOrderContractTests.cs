using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Tests.Core;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;

namespace TowerRunner.Engine.Tests.Hosting;

/// <summary>
/// One frame with every kind of work in it, recorded by probes: two physics steps (each with its FixedUpdate,
/// a trigger contact in the first and the routines waiting for the step), a button click that shows a panel,
/// the panel's late Start, Update, frame routines, delayed calls, LateUpdate, the end-of-frame destroy and the
/// scene load. Game code leans on this order (a contact handled before the step's routines resume, a panel
/// opened by a click updating in that same frame, a camera after the routines).
/// </summary>
public class FrameOrderContractTests
{
    private sealed class Main : Behaviour
    {
        public HookLog log = null!;
        public GameObject victim = null!;
        public bool finishFrame;
        protected internal override void FixedUpdate() => log.Add("FixedUpdate");
        protected internal override void OnTriggerEnter(Collider other) => log.Add("enter " + other.GameObject.Name);
        protected internal override void Update() => log.Add("Update");
        protected internal override void LateUpdate()
        {
            log.Add("LateUpdate");
            if (!finishFrame) return;
            Destroy(victim);
            Runtime.LoadScene(0, additive: true);
        }
        public void Ping() => log.Add("delayed call");
        public IEnumerator PhysicsWaiter()
        {
            while (true) { yield return Wait.FixedStep; log.Add("physics-step routine"); }
        }
        public IEnumerator FrameWaiter()
        {
            while (true) { yield return null; log.Add("frame routine"); }
        }
    }

    private sealed class Panel : Behaviour
    {
        public HookLog log = null!;
        protected internal override void OnEnable() => log.Add("panel.OnEnable");
        protected internal override void Start() => log.Add("panel.Start");
        protected internal override void FixedUpdate() => log.Add("panel.FixedUpdate");
        protected internal override void Update() => log.Add("panel.Update");
        protected internal override void LateUpdate() => log.Add("panel.LateUpdate");
    }

    private sealed class Victim : Behaviour
    {
        public HookLog log = null!;
        protected internal override void OnDisable() => log.Add("OnDisable");
        protected internal override void OnDestroy() => log.Add("OnDestroy");
    }

    private sealed class Scene
    {
        public HeadlessHost Host = null!;
        public Main Main = null!;
        public Panel Panel = null!;
        public UIElement Button = null!;
        public Victim Victim = null!;
        public readonly HookLog Log = new();
    }

    private static Scene Build()
    {
        var s = new Scene();
        s.Host = EngineFixture.Host();
        var rt = s.Host.Runtime;
        rt.Build(() =>
        {
            s.Victim = rt.CreateObject("victim").AddComponent<Victim>();
            s.Victim.log = s.Log;

            // A kinematic trigger body beside a static box: they start to overlap when the box is moved in.
            var mover = rt.CreateObject("mover");
            var c = mover.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            var rb = mover.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            s.Main = mover.AddComponent<Main>();
            s.Main.log = s.Log;
            s.Main.victim = s.Victim.GameObject;
            var wall = rt.CreateObject("wall");
            wall.Node.Position = new Vector3(0, 0, 50);
            wall.AddComponent<BoxCollider>();

            var canvas = rt.CreateObject("canvas").AddComponent<Canvas>();
            s.Button = rt.CreateObject("button", canvas.Node).AddComponent<UIElement>();
            s.Button.Size = new Vector2(400, 200);
            var button = s.Button.GameObject.AddComponent<Button>();
            var panel = rt.CreateObject("panel", canvas.Node);
            s.Panel = panel.AddComponent<Panel>();
            s.Panel.log = s.Log;
            panel.SetActive(false);
            button.AddListener(() => { s.Log.Add("click"); panel.SetActive(true); });
            return 0;
        });
        s.Host.Step(0.02f); // Starts and a quiet first frame
        s.Log.Take();
        return s;
    }

    [Fact]
    public void OneFullFrameRunsPhysicsInputUpdatesRoutinesLateUpdatesThenDestroysAndLoads()
    {
        var s = Build();
        using var _ = s.Host;
        var rt = s.Host.Runtime;
        rt.FindByName("wall")!.Node.Position = Vector3.Zero; // overlapping from the next physics step on
        s.Main.finishFrame = true;
        s.Main.StartRoutine(s.Main.PhysicsWaiter());
        s.Main.StartRoutine(s.Main.FrameWaiter());
        s.Main.Invoke(nameof(Main.Ping), 0f);
        rt.Input.Tap(s.Button);
        rt.SceneLoaded += _ => s.Log.Add("scene load");

        s.Host.Step(0.04f); // two whole physics steps

        Assert.Equal(
            "FixedUpdate enter wall physics-step routine " +
            "FixedUpdate physics-step routine " +
            "click panel.OnEnable " +
            "panel.Start Update panel.Update " +
            "frame routine delayed call " +
            "LateUpdate panel.LateUpdate " +
            "OnDisable OnDestroy scene load",
            s.Log.Take());

        s.Host.Step(0.02f); // the panel's first physics step comes in the next frame
        Assert.StartsWith("FixedUpdate panel.FixedUpdate physics-step routine", s.Log.Take());
    }

    [Fact]
    public void AtTimeScaleZeroAFrameHasNoPhysicsStepButInputUpdatesAndRoutinesGoOn()
    {
        var s = Build();
        using var _ = s.Host;
        var rt = s.Host.Runtime;
        rt.Time.TimeScale = 0f;
        rt.FindByName("wall")!.Node.Position = Vector3.Zero;
        s.Main.StartRoutine(s.Main.PhysicsWaiter());
        s.Main.StartRoutine(s.Main.FrameWaiter());
        rt.Input.Tap(s.Button);

        s.Host.Step(0.04f);
        Assert.Equal("click panel.OnEnable panel.Start Update panel.Update frame routine LateUpdate panel.LateUpdate", s.Log.Take());

        rt.Time.TimeScale = 1f; // the contact waits for the first step that runs
        s.Host.Step(0.02f);
        Assert.StartsWith("FixedUpdate panel.FixedUpdate enter wall physics-step routine Update", s.Log.Take());
    }

    [Fact]
    public void APanelShownAfterTheUpdatesGetsNoLateCallBeforeItsStartNextFrame()
    {
        var s = Build();
        using var _ = s.Host;
        var panel = s.Panel.GameObject;
        s.Main.StartRoutine(ShowLater(panel));
        s.Host.Step(0.02f);
        Assert.Equal("FixedUpdate Update panel.OnEnable LateUpdate", s.Log.Take());
        s.Host.Step(0.02f);
        Assert.Equal("panel.Start FixedUpdate panel.FixedUpdate Update panel.Update LateUpdate panel.LateUpdate", s.Log.Take());

        static IEnumerator ShowLater(GameObject panel)
        {
            yield return null;
            panel.SetActive(true); // in the routine phase, after this frame's Start pass and updates
        }
    }

    [Fact]
    public void ADisabledOrHiddenButtonIgnoresATapAndClicksAgainOnceEnabled()
    {
        var s = Build();
        using var _ = s.Host;
        var rt = s.Host.Runtime;
        var button = s.Button.GameObject.GetComponent<Button>()!;

        button.Interactable = false;
        rt.Input.Tap(s.Button);
        s.Host.Step();
        Assert.False(button.Click()); // nor by a direct call
        button.Interactable = true;
        s.Button.GameObject.SetActive(false);
        Assert.False(button.Click());
        s.Button.GameObject.SetActive(true);
        Assert.DoesNotContain("click", s.Log.Take());

        rt.Input.Tap(s.Button);
        s.Host.Step();
        Assert.Contains("click", s.Log.Take());
    }
}
