using TowerRunner.Engine.UI;
using Key = TowerRunner.Engine.UI.Key;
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
        Assert.Equal("That is no level code: a character is mistyped (its check does not match).", e.problem.Text.Replace('\n', ' '));
        Assert.All(e.problem.Text.Split('\n'), line => Assert.InRange(line.Length, 1, e.lineLength)); // lines that fit the panel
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

    /// <summary>The start screen with the level select open over it and slid in.</summary>
    private static GameSceneFixture LevelSelect()
    {
        var fx = GameSceneFixture.ForFlow(st => st.SetInt(PC.tutorial, 6)).ReachStartScreenHeld();
        fx.Press("LevelSelectButton");
        fx.Host.Advance(1.5f);
        return fx;
    }

    private static void Key(GameSceneFixture fx, Key key)
    {
        fx.Rt.Input.KeyDown(key);
        fx.Rt.Input.KeyUp(key);
        fx.Host.Step();
    }

    private static void Pad(GameSceneFixture fx, PadButton button)
    {
        fx.Rt.Input.PadButtonDown(button);
        fx.Rt.Input.PadButtonUp(button);
        fx.Host.Step();
    }

    private static string Shown(GameSceneFixture fx) => fx.Label("CodeText").Text;

    [Fact]
    public void TheLevelSelect_TakesACode_ByKeysAlone_TheLettersOfTheArrowsIncluded_AndPlaysIt()
    {
        using var fx = LevelSelect();
        var code = new LevelCode(1_594_832_211, 3).Text; // "05F-GYD-AN…": a D among its letters
        foreach (char c in code.Replace('0', 'o'))
        {
            // As a keyboard sends it: the key, then its character (W, A, S and D must type, not move the focus).
            if (c is 'D' or 'd') fx.Rt.Input.KeyDown(Engine.UI.Key.D);
            fx.Rt.Input.Type(c);
            if (c is 'D' or 'd') fx.Rt.Input.KeyUp(Engine.UI.Key.D);
            fx.Host.Step();
        }
        Assert.Equal(code + "-_", Shown(fx)[..(code.Length + 2)]);
        Assert.Equal("CodeField", fx.Rt.Input.Focus.Current?.GameObject.Name); // the field had the focus first, and kept it
        Key(fx, Engine.UI.Key.Backspace);
        Key(fx, Engine.UI.Key.Space); // nothing: a space is no character of a code, and no press here
        Assert.Equal(code[..^1] + "_", Shown(fx));
        Key(fx, Engine.UI.Key.Enter); // a character short: the sentence, under the field
        Assert.Contains("characters", fx.Label("CodeProblem").Text);
        fx.Rt.Input.Type(code[^1]);
        fx.Host.Step();
        Key(fx, Engine.UI.Key.Enter);
        fx.Host.Step();
        fx.ReachStartScreen();
        Assert.Equal(new LevelCode(1_594_832_211, 3), LevelGeneratorUnit.instance.Layout);
    }

    [Fact]
    public void TheLevelSelect_TakesACode_ByPadAlone_UpAndDownTurningACharacter_AndSouthPlaysIt()
    {
        using var fx = LevelSelect();
        var target = new LevelCode(0, 1).Plain; // "040000001…": only small steps from 0
        Pad(fx, PadButton.DpadRight); // the first press shows the focus
        Pad(fx, PadButton.DpadUp); // not editing yet: the arrows move the focus, as on any button (nothing is above)
        Assert.Equal(("CodeField", "_"), (fx.Rt.Input.Focus.Current?.GameObject.Name, Shown(fx)));
        Pad(fx, PadButton.South); // on the empty field: the editing starts
        Assert.Equal("_", Shown(fx));
        for (int i = 0; i < target.Length; i++)
        {
            int steps = LevelCode.Characters.IndexOf(target[i]);
            // A new character comes with the first turn, at 0; the rest of the way down from Z is shorter past the middle.
            Pad(fx, PadButton.DpadUp);
            if (steps <= 16) for (int k = 0; k < steps; k++) Pad(fx, PadButton.DpadUp);
            else for (int k = 0; k < 32 - steps; k++) Pad(fx, PadButton.DpadDown);
            Pad(fx, PadButton.DpadRight);
        }
        Assert.Equal(LevelCode.Grouped(target) + "-_", Shown(fx));
        Pad(fx, PadButton.DpadRight); // past the end: the editing ends and the focus moves on, to PLAY beside
        Assert.Equal("PlayCodeButton", fx.Rt.Input.Focus.Current?.GameObject.Name);
        Assert.Equal(LevelCode.Grouped(target), Shown(fx));
        Pad(fx, PadButton.DpadLeft);
        Assert.Equal("CodeField", fx.Rt.Input.Focus.Current?.GameObject.Name);
        Pad(fx, PadButton.South);
        fx.Host.Step();
        fx.ReachStartScreen();
        Assert.Equal(new LevelCode(0, 1), LevelGeneratorUnit.instance.Layout);
    }
}
