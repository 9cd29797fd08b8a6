/*
 * Pins down which lifecycle hooks run, in what order and in which frame, by driving a headless
 * host and comparing logged hook names. Probes write to a HookLog, and Take returns the text and
 * clears it, so a test takes once to drop the setup hooks and again to read the step it cares
 * about. A step of EngineFixture.Step holds one fixed step, while 0.01 s or 0.001 s from a fresh
 * start holds none. Destroying marks an object at once, but its hooks and removal wait for the end
 * of the frame, so those tests step the host before checking.
 */
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>The hooks each step of an object's life produces, in order (frames of one fixed step each).</summary>
    private static Dictionary<string, string> Timeline(bool createHidden)
    {
        var log = new HookLog();
        var seen = new Dictionary<string, string>();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;

        var p = rt.AddProbe(log, active: !createHidden);
        seen["create"] = log.Take();
        host.Step(EngineFixture.Step);
        seen["first frame"] = log.Take();
        // These two keys exist just for objects created hidden; looking them up in the other
        // timeline would throw. The extra frame shows that Start waits for the first frame in
        // which the object is active.
        if (createHidden)
        {
            p.GameObject.SetActive(true);
            seen["first show"] = log.Take();
            host.Step(EngineFixture.Step);
            seen["frame after first show"] = log.Take();
        }
        host.Step(EngineFixture.Step);
        seen["second frame"] = log.Take();
        p.GameObject.SetActive(false);
        seen["hide"] = log.Take();
        host.Step(EngineFixture.Step);
        seen["frame while hidden"] = log.Take();
        p.GameObject.SetActive(true);
        seen["show"] = log.Take();
        host.Step(EngineFixture.Step);
        seen["frame after show"] = log.Take();
        // The probe is still active here, so it gets one more full frame of updates before
        // OnDisable and OnDestroy.
        rt.Destroy(p.GameObject);
        seen["destroy call"] = log.Take();
        host.Step(EngineFixture.Step);
        seen["frame of destroy"] = log.Take();
        host.Step(EngineFixture.Step);
        seen["frame after destroy"] = log.Take();
        return seen;
    }

    [Theory]
    // created hidden?, step, hooks that step runs in order
    [InlineData(false, "create", "Awake OnEnable")]
    [InlineData(false, "first frame", "Start FixedUpdate Update LateUpdate")]
    [InlineData(false, "second frame", "FixedUpdate Update LateUpdate")]
    [InlineData(false, "hide", "OnDisable")]
    [InlineData(false, "frame while hidden", "")]
    [InlineData(false, "show", "OnEnable")]
    [InlineData(false, "frame after show", "FixedUpdate Update LateUpdate")]
    [InlineData(false, "destroy call", "")]
    [InlineData(false, "frame of destroy", "FixedUpdate Update LateUpdate OnDisable OnDestroy")]
    [InlineData(false, "frame after destroy", "")]
    // a panel first shown late gets Start late
    [InlineData(true, "create", "Awake")]
    [InlineData(true, "first frame", "")]
    [InlineData(true, "first show", "OnEnable")]
    [InlineData(true, "frame after first show", "Start FixedUpdate Update LateUpdate")]
    [InlineData(true, "hide", "OnDisable")]
    [InlineData(true, "frame of destroy", "FixedUpdate Update LateUpdate OnDisable OnDestroy")]
    public void LifecycleStepRunsTheseHooksInThisOrder(bool createHidden, string step, string hooks)
    {
        // The whole life is replayed for each row and one entry compared, so rows share no state.
        Assert.Equal(hooks, Timeline(createHidden)[step]);
    }

    [Theory]
    // what happens, hooks of parent (p) and children (c: active, h: hidden itself) in order
    [InlineData("hide parent", "p.OnDisable c.OnDisable")]
    [InlineData("show parent", "p.OnEnable c.OnEnable")]
    [InlineData("destroy parent", "p.OnDisable c.OnDisable p.OnDestroy c.OnDestroy h.OnDestroy")]
    [InlineData("destroy hidden parent", "p.OnDestroy c.OnDestroy h.OnDestroy")]
    [InlineData("destroy child then parent", "c.OnDisable c.OnDestroy p.OnDisable p.OnDestroy h.OnDestroy")]
    public void ParentChangesReachTheChildrenOnce(string action, string hooks)
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var p = rt.AddProbe(log, "p");
        var c = rt.AddProbe(log, "c", p.Node);
        // Hidden by its own flag, h wakes without OnEnable. That is why it later gets OnDestroy
        // with no OnDisable, and why showing the parent does not enable it.
        var h = rt.AddProbe(log, "h", p.Node, active: false);
        host.Step(EngineFixture.Step);
        // Drops the Awake, OnEnable and Start calls of the setup, leaving what the action causes.
        log.Take();
        switch (action)
        {
            case "hide parent":
                p.GameObject.SetActive(false);
                break;
            case "show parent":
                p.GameObject.SetActive(false);
                // Drops the hooks of the hide, so the expected text holds those of the show alone.
                log.Take();
                p.GameObject.SetActive(true);
                break;
            case "destroy parent":
                rt.Destroy(p.GameObject);
                host.Step(EngineFixture.Step);
                break;
            case "destroy hidden parent":
                p.GameObject.SetActive(false);
                log.Take();
                rt.Destroy(p.GameObject);
                host.Step(EngineFixture.Step);
                break;
            case "destroy child then parent":
                // The child is asked for first, so its hooks come first; the parent's destruction
                // then covers c again without repeating them.
                rt.Destroy(c.GameObject);
                rt.Destroy(p.GameObject);
                host.Step(EngineFixture.Step);
                break;
        }
        // Destruction needs a step, and that step also runs the frame hooks of objects still
        // active. They are filtered out to leave the enable and destroy order.
        var all = log.Take().Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(s => !s.EndsWith("Update") && !s.EndsWith("LateUpdate") && !s.EndsWith("FixedUpdate"));
        Assert.Equal(hooks, string.Join(" ", all));
        Assert.False(h.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Records what Awake could see at the moment it ran. The -1 start value tells "Awake has not
    /// run" apart from "Awake saw an unset speed of 0".
    /// </summary>
    private sealed class Configured : Behaviour
    {
        public int speed;
        public int speedSeenInAwake = -1;
        public bool siblingSeenInAwake;
        protected internal override void Awake()
        {
            speedSeenInAwake = speed;
            siblingSeenInAwake = GetComponent<Probe>() != null;
        }
    }

    [Fact]
    public void AwakeOfASpawnedTemplateSeesWhatTheBuilderSet()
    {
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var log = new HookLog();
        var template = new ObjectTemplate("runner", r =>
        {
            var g = r.CreateObject("runner");
            var c = g.AddComponent<Configured>();
            // Added after Configured, yet Configured's Awake must find it: waking waits until the
            // template's builder has returned with every component in place.
            g.AddComponent<Probe>().Log = log;
            c.speed = 7; // set after AddComponent: Awake must still see it
            return g;
        });
        var a = rt.Spawn(template).GetComponent<Configured>()!;
        var b = rt.Spawn(template).GetComponent<Configured>()!;
        Assert.NotSame(a, b);
        Assert.Equal(7, a.speedSeenInAwake);
        Assert.True(a.siblingSeenInAwake);
        // Both spawns run the same builder and share its captured log, so one pair of hooks per
        // spawn appears. Configured logs nothing.
        Assert.Equal("Awake OnEnable Awake OnEnable", log.Take());
    }

    /// <summary>
    /// Spawns from inside its own Awake and at once reads a value that the spawned object's Awake
    /// sets, so a delayed inner Awake would leave -1 here.
    /// </summary>
    private sealed class Pool : Behaviour
    {
        public ObjectTemplate item = null!;
        public Configured? spawned;
        public int spawnedSpeedRightAfterSpawn = -1;
        protected internal override void Awake()
        {
            spawned = Runtime.Spawn(item).GetComponent<Configured>();
            spawnedSpeedRightAfterSpawn = spawned!.speedSeenInAwake;
        }
    }

    [Fact]
    public void ASpawnFromAnAwakeIsAwakeWhenItReturns()
    {
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var item = new ObjectTemplate("item", r =>
        {
            var g = r.CreateObject("item");
            g.AddComponent<Configured>().speed = 3;
            return g;
        });
        // Build holds back the pool's Awake until item is set; Awake passes item straight to
        // Spawn. The nested spawn must still wake its object before returning, which is what the 3
        // below shows.
        var pool = rt.Build(() =>
        {
            var p = rt.CreateObject("pool").AddComponent<Pool>();
            p.item = item;
            return p;
        });
        Assert.Equal(3, pool.spawnedSpeedRightAfterSpawn);
    }

    [Fact]
    public void ABehaviourSpawnedInUpdateStartsNextFrameBeforeItsFirstFixedUpdate()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var spawner = rt.AddProbe(log, "s");
        spawner.OnUpdate = s =>
        {
            // The frame check limits this to one spawn, in the second step. Without it a new n
            // would appear in each frame.
            if (rt.Time.FrameCount == 2) rt.AddProbe(log, "n");
        };
        host.Step(EngineFixture.Step);
        log.Take();
        host.Step(EngineFixture.Step);
        // Awake and OnEnable run inside the spawner's Update, but n gets no LateUpdate in this
        // frame because it has not started yet.
        Assert.Equal("s.FixedUpdate s.Update n.Awake n.OnEnable s.LateUpdate", log.Take());
        host.Step(EngineFixture.Step);
        Assert.Equal("n.Start s.FixedUpdate n.FixedUpdate s.Update n.Update s.LateUpdate n.LateUpdate", log.Take());
    }

    [Fact]
    public void ABehaviourSpawnedInStartStartsInTheSamePassAndUpdatesThatFrame()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var spawner = rt.AddProbe(log, "s");
        // Unlike a spawn in Update, this one happens while the start pass is running. The pass
        // must pick up n before it ends, so n joins the same frame's Update and LateUpdate.
        spawner.OnStart = _ => rt.AddProbe(log, "n");
        log.Take();
        host.Step(0.01f); // no fixed step this frame
        Assert.Equal("s.Start n.Awake n.OnEnable n.Start s.Update n.Update s.LateUpdate n.LateUpdate", log.Take());
    }

    [Fact]
    public void StartRunsBeforeTheFirstFixedUpdateEvenWhenTheFirstFrameHasSeveralSteps()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        host.Runtime.AddProbe(log);
        log.Take();
        // 0.05 s holds two whole fixed steps of 0.02 s, with 0.01 s left over. Start must come
        // once, ahead of both.
        host.Step(0.05f);
        Assert.Equal("Start FixedUpdate FixedUpdate Update LateUpdate", log.Take());
    }

    [Fact]
    public void DestroyIsDeferredButTheObjectReadsAsGoneAtOnce()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var p = rt.AddProbe(log, "p");
        var c = rt.AddProbe(log, "c", p.Node);
        var list = new List<GameObject> { p.GameObject, c.GameObject };
        host.Step(EngineFixture.Step);

        // The static call reaches the same deferred destruction as rt.Destroy. Marking covers the
        // child too, so both read as gone while their entries stay in rt.Objects until the frame
        // ends.
        Behaviour.Destroy(p.GameObject);
        Assert.False(p.GameObject.Alive());
        Assert.False(c.Alive());
        Assert.False(c.Node.Alive());
        Assert.All(list, g => Assert.False(g.Alive())); // stale list entries compare as none
        Assert.Contains(p.GameObject, rt.Objects); // still there until the end of the frame
        // Lookup by name already skips a marked object, although the list still holds it.
        Assert.Null(rt.FindByName("p"));

        rt.Destroy(p.GameObject); // twice: nothing more
        host.Step(EngineFixture.Step);
        Assert.DoesNotContain(p.GameObject, rt.Objects);
        Assert.DoesNotContain(c.GameObject, rt.Objects);
        Assert.False(p.GameObject.ActiveInHierarchy);
        rt.Destroy(p.GameObject); // after the fact: nothing
        Behaviour.Destroy(null);
        host.Step(EngineFixture.Step);
        // Nothing takes the log in this test, so the count spans the whole run, including the
        // repeated Destroy calls.
        Assert.Equal(1, log.Lines.Count(l => l == "p.OnDestroy"));
        Assert.Equal(1, log.Lines.Count(l => l == "c.OnDestroy"));
    }

    [Fact]
    public void AChildMovedOutAfterItsParentWasDestroyedStillGoesAtTheEndOfTheFrame()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var p = rt.AddProbe(log, "p");
        var c = rt.AddProbe(log, "c", p.Node);
        var keep = rt.AddProbe(log, "k");
        host.Step(EngineFixture.Step);
        rt.Destroy(p.GameObject);
        // The child was marked together with its parent, so moving it under a living object does
        // not rescue it.
        c.Node.SetParent(keep.Node);
        log.Take();
        host.Step(EngineFixture.Step);
        Assert.Contains("c.OnDestroy", log.Take());
        // A further frame shows that the child's updates have stopped and that its new parent no
        // longer lists it.
        host.Step(EngineFixture.Step);
        Assert.DoesNotContain("c.Update", log.Take());
        Assert.Empty(keep.Node.Children);
    }

    [Fact]
    public void ALivingObjectParentedUnderADestroyedOneGoesWithIt()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var p = rt.AddProbe(log, "p");
        var late = rt.AddProbe(log, "late");
        rt.Destroy(p.GameObject);
        // Here the object is moved in after the marking. It goes because it sits under p when the
        // end of the frame comes, so the removal has to look at the children present at that time.
        late.Node.SetParent(p.Node);
        host.Step(EngineFixture.Step);
        Assert.False(late.Alive());
        Assert.DoesNotContain(late.GameObject, rt.Objects);
    }

    [Fact]
    public void ADestroyedRootLeavesItsLivingParentAndKeepsItsLastPlacement()
    {
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        parent.Node.Position = new System.Numerics.Vector3(5, 0, 0);
        var child = rt.CreateObject("child", parent.Node);
        child.Node.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        rt.Destroy(child);
        Assert.Single(parent.Node.Children); // until the end of the frame
        host.Step();
        Assert.Empty(parent.Node.Children);
        // The child's world position is the parent's 5 plus its own local 1. Leaving the parent
        // must not turn it back into the local value.
        Assert.Equal(new System.Numerics.Vector3(6, 0, 0), child.Node.Position);
    }

    [Fact]
    public void ADestroyAskedForInOnDestroyGoesInTheSameEndOfFrame()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var first = rt.AddProbe(log, "first");
        var second = rt.AddProbe(log, "second");
        // The second request arrives while the end-of-frame removal is already running, so that
        // pass has to go on until no requests are left instead of working from a fixed list.
        first.OnDestroyed = _ => rt.Destroy(second.GameObject);
        host.Step(EngineFixture.Step);
        log.Take();
        rt.Destroy(first.GameObject);
        // Too short for a fixed step, which keeps FixedUpdate out of the expected line.
        host.Step(0.001f);
        Assert.Equal("first.Update second.Update first.LateUpdate second.LateUpdate " +
                     "first.OnDisable first.OnDestroy second.OnDisable second.OnDestroy", log.Take());
        Assert.Empty(rt.Objects);
    }

    [Fact]
    public void BehavioursWithoutUpdateCostNothingPerFrame()
    {
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var log = new HookLog();
        // These override Start but not Update. Of the 1001 behaviours, the probe alone may enter
        // the update list, so its count stays at 1.
        for (int i = 0; i < 1000; i++) rt.CreateObject("quiet").AddComponent<Quiet>();
        rt.AddProbe(log);
        Assert.Equal(1, rt.UpdateListCount);
    }

    private sealed class Quiet : Behaviour
    {
        protected internal override void Start() { }
    }

    private sealed class Faulty : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        var memory = new MemoryLog();
        var log = new HookLog();
        using var host = EngineFixture.Host(rethrow: false, log: memory);
        var rt = host.Runtime;
        // Created before the probe, so its Update throws first. Seeing "after.Update" then proves
        // that the loop went on past the failure.
        rt.CreateObject("bad").AddComponent<Faulty>();
        rt.AddProbe(log, "after");
        host.Step(EngineFixture.Step);
        Assert.Contains("after.Update", log.Take());
        // The log line has to name the type, the hook and the object, and carry the exception's
        // message.
        Assert.Contains(memory.Lines, l => l.StartsWith("error: Faulty.Update on 'bad' failed") && l.Contains("boom"));
    }

    [Fact]
    public void AFailingHookIsRethrownWhenAsked()
    {
        using var host = EngineFixture.Host(rethrow: true);
        host.Runtime.CreateObject("bad").AddComponent<Faulty>();
        // Assert.Throws wants this exact type, so the exception must leave Step without being
        // wrapped in another.
        Assert.Throws<InvalidOperationException>(() => host.Step(EngineFixture.Step));
    }

    [Fact]
    public void DisablingABehaviourStopsItsFrameCallsButNotItsObject()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var p = host.Runtime.AddProbe(log);
        host.Step(EngineFixture.Step);
        log.Take();
        // Switches off the one behaviour; its object stays active in the hierarchy.
        p.Enabled = false;
        host.Step(EngineFixture.Step);
        Assert.Equal("OnDisable", log.Take());
        Assert.True(p.GameObject.ActiveInHierarchy);
        p.Enabled = true;
        host.Step(EngineFixture.Step);
        // Start is missing because it already ran in the first frame; enabling again does not
        // repeat it.
        Assert.Equal("OnEnable FixedUpdate Update LateUpdate", log.Take());
    }

    [Fact]
    public void ABehaviourDisabledBeforeItIsAddedWakesWithoutOnEnable()
    {
        var log = new HookLog();
        using var host = EngineFixture.Host();
        var g = host.Runtime.CreateObject("g");
        // Add takes a ready-made instance, so Log and Enabled are set before Awake runs, with no
        // need for Build.
        var p = g.Add(new Probe { Log = log, Enabled = false });
        host.Step(EngineFixture.Step);
        Assert.Equal("Awake", log.Take());
        p.Enabled = true;
        host.Step(EngineFixture.Step);
        // Start was held back while the behaviour was disabled and runs in the first frame after
        // it is enabled, following OnEnable.
        Assert.Equal("OnEnable Start FixedUpdate Update LateUpdate", log.Take());
    }

    [Theory]
    // tag set, tag asked, equal?
    [InlineData("stack", "stack", true)]
    [InlineData("stack", "Stack", false)]
    [InlineData("stack", "stac", false)]
    [InlineData("Untagged", "Untagged", true)]
    public void TagsCompareWholeAndCaseSensitive(string tag, string asked, bool equal)
    {
        using var host = EngineFixture.Host();
        var g = host.Runtime.CreateObject("g");
        g.Tag = tag;
        Assert.Equal(equal, g.CompareTag(asked));
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void ComponentLookupCoversTheObjectItsParentsAndItsChildren()
    {
        using var host = EngineFixture.Host();
        var rt = host.Runtime;
        var root = rt.CreateObject("root");
        var mid = rt.CreateObject("mid", root.Node);
        var leaf = rt.CreateObject("leaf", mid.Node);
        var top = root.AddComponent<Marker>();
        // The search climbs two levels, from leaf past mid to root. Once leaf has a marker of its
        // own, that one wins, because the search begins at the object itself.
        Assert.Same(top, leaf.GetComponentInParent<Marker>());
        Assert.Same(top, root.GetComponentInChildren<Marker>());
        var low = leaf.AddComponent<Marker>();
        Assert.Same(low, leaf.GetComponentInParent<Marker>());
        Assert.Same(low, mid.GetComponentInChildren<Marker>());
        // The leaf's own flag stays on, but it is inactive through its parent. The default child
        // search then skips its marker, while includeInactive still finds it.
        mid.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Same(low, mid.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        // The root is still active, so its own marker is the one counted here; the leaf's is left
        // out.
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Null(root.GetComponent<Probe>());
    }

    [Fact]
    public void LayersRunFrom0To31()
    {
        using var host = EngineFixture.Host();
        var g = host.Runtime.CreateObject("g");
        g.Layer = 31;
        Assert.Equal(31, g.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Layer = 32);
        // The range is checked before the value is stored, so a refused layer leaves the old one
        // in place.
        Assert.Equal(31, g.Layer);
    }
}
