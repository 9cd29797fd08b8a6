using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Flow;

/// <summary>
/// The CODE row of the level select: a level code taken a character at a time, by keys or pad, then played: its
/// layout's seed is the session's from then on, its level the stored one, and the game scene loads with that
/// layout and its ghosts. A code that does not read is one sentence under the row. Keys type into the focused
/// field at once; a pad starts editing it with its press (South on the empty field), and while it edits, up and
/// down turn the character at the cursor through the code's characters and left and right move the cursor
/// (past either end the focus moves on, and the editing ends). Until then the arrows move the focus, as on any button.
/// </summary>
public sealed class CodeEntryUnit : Behaviour
{
    /// <summary>What is typed so far, grouped as codes are shown: the character at the cursor in brackets, or a '_' after the last.</summary>
    public Label shown = null!;
    /// <summary>The sentence that says why a code was not taken, broken into lines; empty otherwise.</summary>
    public Label problem = null!;
    /// <summary>Characters a line of <see cref="problem"/> holds at most.</summary>
    public int lineLength = 28;
    /// <summary>Marks the free place after the last character, where the cursor stands to add one.</summary>
    public const char Cursor = '_';
    /// <summary>The field's button, whose focus the editing lasts while.</summary>
    public Button? field;

    private readonly StringBuilder _typed = new();
    private int _cursor;
    private bool _editing;

    /// <summary>Whether the arrows edit the code (rather than move the focus).</summary>
    public bool Editing => _editing;

    /// <summary>The characters typed, without dashes.</summary>
    public string Typed => _typed.ToString();
    public int CursorAt => _cursor;

    /// <summary>Each time the row is shown: empty, with the cursor at the start.</summary>
    protected override void OnEnable() => Clear();

    public void Clear()
    {
        _typed.Clear();
        _cursor = 0;
        _editing = false;
        Say("");
    }

    /// <summary>Every frame: the editing ends when the focus has left the field.</summary>
    protected override void Update()
    {
        if (_editing && field != null && Runtime.Input.Focus.Current != field)
        {
            _editing = false;
            Show(_cursor);
        }
    }

    /// <summary>
    /// The field's press (Enter, South): on the empty field it starts the editing (a pad's way in); otherwise it
    /// plays the code typed.
    /// </summary>
    public void Press()
    {
        if (!_editing && _typed.Length == 0)
        {
            _editing = true;
            Show(_cursor);
            return;
        }
        Submit();
    }

    /// <summary>A key typed <paramref name="c"/>: written at the cursor, which moves on. Dashes and spaces are skipped; O, I and L are 0, 1 and 1.</summary>
    public void Type(char c)
    {
        if (c is '-' or ' ') return;
        c = char.ToUpperInvariant(c) switch { 'O' => '0', 'I' or 'L' => '1', var u => u };
        if (LevelCode.Characters.IndexOf(c) < 0 || _cursor >= LevelCode.MaxDigits + 1) return;
        if (_cursor < _typed.Length) _typed[_cursor] = c;
        else _typed.Append(c);
        _cursor++;
        Say("");
    }

    /// <summary>A character from the keyboard (<see cref="Button.TypeText"/>): typed, or a backspace ('\b').</summary>
    public void Key(char c)
    {
        _editing = true;
        if (c == '\b') Erase();
        else Type(c);
    }

    /// <summary>The character before the cursor goes, as a backspace takes it.</summary>
    public void Erase()
    {
        if (_cursor == 0) return;
        _typed.Remove(--_cursor, 1);
        Say("");
    }

    /// <summary>Up or down: the character at the cursor turns to the next or the previous code character (a new one starts at 0).</summary>
    public void Turn(int step)
    {
        var chars = LevelCode.Characters;
        if (_cursor >= _typed.Length)
        {
            if (_typed.Length >= LevelCode.MaxDigits + 1) return;
            _typed.Append(step >= 0 ? chars[0] : chars[^1]);
            Say("");
            return;
        }
        int i = chars.IndexOf(_typed[_cursor]);
        _typed[_cursor] = chars[((i + step) % chars.Length + chars.Length) % chars.Length];
        Say("");
    }

    /// <summary>Left or right: the cursor moves, up to the free place after the last character.</summary>
    public void Move(int step) => Show(_cursor = Math.Clamp(_cursor + step, 0, Math.Min(_typed.Length, LevelCode.MaxDigits)));

    /// <summary>
    /// The arrows on the focused row (<see cref="Button.Steer"/>): up and down turn the character at the cursor,
    /// left and right move the cursor; past either end the focus moves on.
    /// </summary>
    public bool Steer(int across, int down)
    {
        if (!_editing) return false;
        if (down != 0)
        {
            Turn(-down);
            return true;
        }
        int to = _cursor + across;
        if (across == 0 || to < 0 || to > Math.Min(_typed.Length, LevelCode.MaxDigits))
        {
            _editing = false; // the focus moves on
            Show(_cursor);
            return false;
        }
        Move(across);
        return true;
    }

    /// <summary>Plays the code typed; a code that does not read stays, with its sentence. True when it was taken.</summary>
    public bool Submit()
    {
        if (!LevelCode.TryParse(Typed, out var code, out var why))
        {
            Say(why);
            return false;
        }
        Play(Runtime, code);
        return true;
    }

    /// <summary>Plays <paramref name="code"/>'s layout: its seed for the layouts from now on, its level stored, the game scene afresh.</summary>
    public static void Play(Runtime runtime, LevelCode code)
    {
        LayoutSeed.Choose(runtime, code.Seed);
        StoredProgress.CurrentLevel.Write(runtime.Store, code.Level);
        runtime.Log.Info($"level code {code.Text}: level {code.Level} of seed {code.Seed}");
        runtime.LoadScene(0);
    }

    private void Say(string sentence)
    {
        if (problem != null) problem.Text = Lines(sentence, lineLength);
        Show(_cursor);
    }

    private void Show(int cursor)
    {
        // Outside the editing a pad sees no cursor, only the code so far (a key types at its end).
        if (shown != null) shown.Text = _editing || field == null ? Marked(Typed, cursor) : Typed.Length == 0 ? "_" : LevelCode.Grouped(Typed);
    }

    /// <summary>Words kept together on lines of at most <paramref name="length"/> characters (a longer word has a line of its own).</summary>
    public static string Lines(string sentence, int length)
    {
        var b = new StringBuilder(sentence.Length + 4);
        int line = 0;
        foreach (var word in sentence.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > length)
            {
                b.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                b.Append(' ');
                line++;
            }
            b.Append(word);
            line += word.Length;
        }
        return b.ToString();
    }

    /// <summary>"05F-G[Y]D-AKX" with the cursor on Y; "05F-GY_" with it after the last character.</summary>
    public static string Marked(string typed, int cursor)
    {
        if (cursor >= typed.Length) return LevelCode.Grouped(typed + Cursor);
        var grouped = LevelCode.Grouped(typed);
        int at = cursor + cursor / 3; // a dash before every third
        return grouped[..at] + "[" + grouped[at] + "]" + grouped[(at + 1)..];
    }
}
