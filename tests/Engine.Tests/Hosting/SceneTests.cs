/*
 * Checks what a scene change removes and what it carries over, by running small scenes in a
 * HeadlessHost and reading the order of the teardown hooks from one HookLog. Scenes registers two
 * builders: scene 0 makes three Level behaviours, the last on a hidden object, and scene 1 makes a
 * single overlay. Open starts a host on scene 0. A test then asks for a load, steps one frame to
 * have it carried out, and compares objects, routines and log with what was there before.
 */
using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Engine.Tests.Core;

namespace TowerRunner.Engine.Tests.Hosting;

public class SceneTests
{
    private sealed class Level : Behaviour
    {
        public HookLog log = null!;
        public string tag = "";
        protected internal override void OnDisable() => log.Add(tag + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(tag + ".OnDestroy");
        /// <summary>
        /// Never ends by itself, so a routine count of zero afterwards has to come from the
        /// teardown.
        /// </summary>
        public IEnumerator Forever() { while (true) yield return null; }
        public void Later() => log.Add("late call");
    }

    private sealed class Scenes
    {
        public readonly HookLog log = new();
        public readonly List<Level> made = new();
        public int loads;

        public void Register(Runtime rt)
        {
            rt.RegisterScene(0, r =>
            {
                loads++;
                var root = r.CreateObject("level");
                var a = root.AddComponent<Level>();
                // The log and tag can be set after AddComponent because Level reads them only in
                // its teardown hooks and in Later, which run after the builder is done.
                a.log = log; a.tag = "a";
                var b = r.CreateObject("child", root.Node).AddComponent<Level>();
                b.log = log; b.tag = "b";
                var hidden = r.CreateObject("hidden");
                var c = hidden.AddComponent<Level>();
                c.log = log; c.tag = "c";
                // Hidden before its first frame, so c gets no OnEnable; the expected logs
                // therefore hold c.OnDestroy but no c.OnDisable.
                hidden.SetActive(false);
                made.AddRange(new[] { a, b, c });
            });
            rt.RegisterScene(1, r =>
            {
                var extra = r.CreateObject("overlay").AddComponent<Level>();
                extra.log = log; extra.tag = "overlay";
                made.Add(extra);
            });
        }
    }

    private static (HeadlessHost host, Scenes scenes) Open()
    {
        var scenes = new Scenes();
        var host = new HeadlessHost(scenes.Register, new RuntimeOptions { RethrowErrors = true, Log = new MemoryLog() });
        return (host, scenes);
    }

    [Fact]
    public void AReloadDestroysEveryOldObjectAndBuildsTheSceneAfresh()
    {
        var (host, s) = Open();
        using var _ = host;
        var rt = host.Runtime;
        // This has to be a copy: the reload runs the builder again, which appends three more
        // Levels to the same list.
        var old = s.made.ToList();
        old[0].StartRoutine(old[0].Forever());
        old[0].Invoke(nameof(Level.Later), 5f);
        rt.Store.SetInt("level", 4);
        rt.Time.TimeScale = 0.5f;
        host.Step();

        rt.LoadScene(0);
        Assert.All(old, l => Assert.True(l.Alive())); // not before the end of the frame
        host.Step();

        Assert.Equal(2, s.loads);
        Assert.All(old, l => Assert.False(l.Alive()));
        Assert.All(rt.Objects, g => Assert.DoesNotContain(g, old.Select(l => l.GameObject)));
        // The level, its child and the hidden object, once each; an old object left behind would
        // raise the count.
        Assert.Equal(3, rt.Objects.Count);
        Assert.Equal(0, rt.Routines.RunningCount);
        // every OnDisable (only the shown ones had OnEnable) before every OnDestroy
        Assert.Equal("a.OnDisable b.OnDisable a.OnDestroy b.OnDestroy c.OnDestroy", s.log.Take());
        host.Advance(6f);
        Assert.Empty(s.log.Lines); // the old delayed call went with its object
        // the store (and the clock's settings) carry over; nothing else does
        Assert.Equal(4, rt.Store.GetInt("level", 0));
        Assert.Equal(0.5f, rt.Time.TimeScale);
        Assert.Equal(0, rt.ActiveScene);
    }

    [Fact]
    public void TheEndOfTheRunUnloadsTheSceneAsASceneChangeDoes()
    {
        var (host, s) = Open();
        // Held in a local so that its lists can still be read after the host is disposed.
        var rt = host.Runtime;
        var made = s.made.ToList();
        made[0].StartRoutine(made[0].Forever());
        host.Step();

        host.Dispose();
        Assert.All(made, l => Assert.False(l.Alive()));
        Assert.Empty(rt.Objects);
        Assert.Equal(0, rt.Routines.RunningCount);
        Assert.Equal("a.OnDisable b.OnDisable a.OnDestroy b.OnDestroy c.OnDestroy", s.log.Take());
        host.Dispose(); // once torn down, nothing is left to tear down
        Assert.Empty(s.log.Lines);
    }

    [Fact]
    public void AnAdditiveLoadKeepsWhatIsOpen()
    {
        var (host, s) = Open();
        using var _ = host;
        var rt = host.Runtime;
        var first = s.made.ToList();
        rt.LoadScene(1, additive: true);
        host.Step();
        Assert.All(first, l => Assert.True(l.Alive()));
        // Three objects of scene 0 plus the overlay. The load count of 2 below includes the load
        // at start-up, while the active scene stays 0.
        Assert.Equal(4, rt.Objects.Count);
        Assert.Equal(0, rt.ActiveScene);
        Assert.Equal(2, rt.SceneLoadCount);
        Assert.Empty(s.log.Lines);
    }

    private sealed class Mess : Behaviour
    {
        protected internal override void OnDestroy()
        {
            // teardown code that spawns (an effect, a popup) must not leak into the next scene
            var g = Runtime.CreateObject("leftover");
            g.AddComponent<Ticker>();
        }
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Static, so updates are counted without a reference to the Ticker that ran; the test
        /// compares the value before and after instead of expecting zero.
        /// </summary>
        public static int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void ObjectsMadeDuringTheTeardownDoNotSurviveTheReload()
    {
        using var host = new HeadlessHost(rt => rt.RegisterScene(0, r => r.CreateObject("mess").AddComponent<Mess>()),
            new RuntimeOptions { RethrowErrors = true, Log = new MemoryLog() });
        var rt = host.Runtime;
        rt.LoadScene(0);
        host.Step();
        Assert.Null(rt.FindByName("leftover"));
        // The one object left is the "mess" that the reload built anew.
        Assert.Single(rt.Objects);
        Assert.Equal(0, rt.UpdateListCount); // no stray Update left behind
        int before = Ticker.updates;
        host.Steps(3);
        Assert.Equal(before, Ticker.updates);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingHappens()
    {
        var memory = new MemoryLog();
        var scenes = new Scenes();
        using var host = new HeadlessHost(scenes.Register, new RuntimeOptions { Log = memory });
        host.Runtime.LoadScene(7);
        host.Step();
        // Still the one load from start-up: the failed request did not rebuild or unload scene 0.
        Assert.Equal(1, scenes.loads);
        Assert.Contains(memory.Lines, l => l.Contains("LoadScene(7)"));
    }

    [Fact]
    public void TheLastLoadRequestOfAFrameWins()
    {
        var (host, s) = Open();
        using var _ = host;
        // The second request replaces this one, although an additive load could have followed a
        // plain one: scene 0 is built a second time and the overlay is not made.
        host.Runtime.LoadScene(1, additive: true);
        host.Runtime.LoadScene(0);
        host.Step();
        Assert.Equal(2, s.loads);
        Assert.Null(host.Runtime.FindByName("overlay"));
    }
}
