using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Ghosts;
using TowerRunner.Game.LevelGen;

namespace TowerRunner.Game.Tests.Ghosts;

/// <summary>A level code taken in the game, a character at a time, and the layout it plays.</summary>
public class CodeEntryTests
{
    private static CodeEntryUnit Entry(GameSceneFixture fx)
    {
        var g = fx.Rt.CreateObject("CodeRow");
        var entry = g.AddComponent<CodeEntryUnit>();
        entry.shown = g.AddComponent<Label>();
        var why = fx.Rt.CreateObject("Why", g.Node);
        entry.problem = why.AddComponent<Label>();
        entry.Clear(); // as its showing does, once wired (made outside a scene build, it was shown at once)
        fx.Host.Step();
        return entry;
    }

    [Fact]
    public void KeysTypeAndErase_TheArrowsTurnAndMove_AndTheRowShowsWhereTheCursorIs()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 1);
        fx.ReachStartScreen();
        var e = Entry(fx);
        Assert.Equal("_", e.shown.Text);
        foreach (char c in "o5f-gy") e.Type(c);
        Assert.Equal(("05FGY", "05F-GY_"), (e.Typed, e.shown.Text));
        e.Turn(1); // a new character after the last, from the first of the code's characters; the cursor stays on it
        Assert.Equal("05F-GY[0]", e.shown.Text);
        e.Turn(-1);
        e.Turn(-1);
        Assert.Equal("05F-GY[Y]", e.shown.Text);
        e.Move(1);
        Assert.Equal("05F-GYY-_", e.shown.Text);
        e.Move(-1);
        e.Turn(1);
        e.Turn(1); // round to the first
        Assert.Equal("05F-GY[0]", e.shown.Text);
        e.Move(-10);
        Assert.Equal(0, e.CursorAt);
        e.Type('U'); // no code has it: nothing typed
        Assert.Equal("[0]5F-GY0", e.shown.Text);
        e.Move(99);
        Assert.Equal("05F-GY0-_", e.shown.Text);
        e.Erase();
        e.Erase();
        Assert.Equal(("05FG", "05F-G_"), (e.Typed, e.shown.Text));
    }

    [Fact]
    public void ABadCode_StaysWithItsSentence_AndTheGameStaysWhereItIs()
    {
        using var fx = GameSceneFixture.ForPlay(seed: 1);
        fx.ReachStartScreen();
        var e = Entry(fx);
        foreach (char c in "05FGYDAKY") e.Type(c);
        int loads = fx.Rt.SceneLoadCount;
        Assert.False(e.Submit());
        Assert.Equal("05F-GYD-AKY is not a level code: a character is mistyped (its check does not match).", e.problem.Text);
        fx.Host.Step();
        Assert.Equal(loads, fx.Rt.SceneLoadCount);
        e.Erase();
        Assert.Equal("", e.problem.Text); // typing again clears it
    }

    [Fact]
    public void ACodeTakenInTheGame_PlaysItsLayout_AsItsSeedAndLevelStartedTheGameWould_RetriesIncluded()
    {
        var code = new LevelCode(9, 4);
        using var wanted = GameSceneFixture.ForPlay(seed: 9, store: s => s.SetInt(PC.currentLevel, 4));
        wanted.ReachStartScreen();
        uint layout = LayoutHash.Of(wanted.Rt);

        using var fx = GameSceneFixture.ForPlay(seed: 1);
        fx.ReachStartScreen();
        Assert.NotEqual(layout, LayoutHash.Of(fx.Rt));
        var e = Entry(fx);
        foreach (char c in code.Text) e.Type(c);
        Assert.True(e.Submit());
        fx.Host.Step();
        fx.ReachStartScreen();
        Assert.Equal(code, LevelGeneratorUnit.instance.Layout);
        Assert.Equal(code, fx.Rt.FindComponents<TraceUnit>().Single().Layout);
        Assert.Equal(layout, LayoutHash.Of(fx.Rt));
        Assert.Equal(4, fx.Store.GetInt(PC.currentLevel, 1));

        // A retry plays it again: the code's seed is the session's now.
        fx.Level.OnRestart();
        fx.Host.Step();
        fx.ReachStartScreen();
        Assert.Equal(layout, LayoutHash.Of(fx.Rt));
        Assert.Equal(1, fx.Rt.Seed); // the run's own seed, for everything but the layouts, is as it was
    }
}
