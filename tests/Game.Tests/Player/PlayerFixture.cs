using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;
using TowerRunner.Game;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Tests.Player;

/// <summary>
/// The real game scene, headless, with the character standing at the start line.
/// <see cref="Templates"/> are fresh copies of the player part's templates, spawned by the tests.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(Action<Runtime>? beforeFirstFrame = null)
    {
        Host = new HeadlessHost(GameScene.Register, new RuntimeOptions { RethrowErrors = true, Seed = 1 });
        Rt = Host.Runtime;
        // The controllers the character calls into are this scene's own, not a previous test's.
        Assert.All(new (string, Behaviour?)[]
        {
            ("LevelUnit", LevelUnit.instance), ("FeedbackUnit", FeedbackUnit.instance), ("DMGFX", DMGFX.instance),
            ("JukeBoxUnit", JukeBoxUnit.instance), ("CameraShake", CameraShake._instance),
        }, c => Assert.True(c.Item2 != null && c.Item2.Alive() && c.Item2.Runtime == Rt, c.Item1 + " is not this scene's"));

        Player = PlayerUnit.instance;
        Assert.Same(Rt, Player.Runtime);
        Bar = SuperBarUnit.instance;
        var m = new PlayerMaterials();
        Templates = PlayerTrackTemplates.Build(m, new PlayerSounds(Rt), PlayerFinish.BonusTile(m));
        beforeFirstFrame?.Invoke(Rt);
        Host.Step(0.02f); // Start of everything built so far
        Settle();
    }

    /// <summary>
    /// Physics steps until the character stands on the start pad (it is placed a little above it), as it
    /// does long before play in the game: a body still falling would add gravity to every velocity checked.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 50 && !(Player.rb.Velocity == Vector3.Zero && i > 0); i++) FixedStep();
        Assert.Equal(Vector3.Zero, Player.rb.Velocity);
    }

    /// <summary>
    /// Keeps a started runner on the start pad (no forward run), for tests of what happens while it runs
    /// that must not meet the generated track's blocks and obstacles.
    /// </summary>
    public void RunInPlace() => Player.zInput = 0f;

    public HeadlessHost Host { get; }
    public Runtime Rt { get; }
    public PlayerUnit Player { get; }
    public SuperBarUnit Bar { get; }
    public PlayerTemplates Templates { get; }

    /// <summary>One physics step (and one frame).</summary>
    public void FixedStep(int count = 1)
    {
        for (int i = 0; i < count; i++) Host.Step(Rt.Time.FixedDeltaTime);
    }

    /// <summary>A loose block of <paramref name="color"/>, whose row colour is <paramref name="parentColor"/>, after its first frame.</summary>
    public StackUnit Block(StackColor color, StackColor? parentColor = null, Vector3? at = null, bool fat = false)
    {
        var g = Rt.Spawn(fat ? Templates.FatStack : Templates.NormalStack);
        g.Node.Position = at ?? new Vector3(0, 0, 30);
        var su = g.GetComponent<StackUnit>()!;
        su.SetColor(color);
        su.parentColor = parentColor ?? color;
        Host.Step(0f); // its Start: colour applied, fever events subscribed
        return su;
    }

    /// <summary>High above the track: no volume of the scene reaches up there, so contacts arranged here are the test's own.</summary>
    public Vector3 Aside => Player.player.Position + new Vector3(0f, 100f, 0f);

    /// <summary>The collector meeting <paramref name="g"/>, as a trigger contact would deliver it.</summary>
    public void Touch(GameObject g) => Collector.Dispatch(g);

    public StackCollectorUnit Collector => Player.GameObject.GetComponentInChildren<StackCollectorUnit>()!;

    /// <summary>Gives the character a tower of <paramref name="n"/> blocks of its colour.</summary>
    public List<StackUnit> Tower(int n)
    {
        var list = new List<StackUnit>();
        for (int i = 0; i < n; i++)
        {
            var su = Block(Player.currentColor);
            Touch(su.GameObject);
            list.Add(su);
        }
        return list;
    }

    public void Dispose() => Host.Dispose();
}

