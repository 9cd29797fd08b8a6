using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace TowerRunner.Desktop.Tests;

/// <summary>
/// How the game takes its input, shown with hand-written replay files run by the built program: keys, clicks,
/// drags, focus changes and a gamepad, as the window would have delivered them.
/// </summary>
public sealed class InputReplayTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private static readonly Regex Final = new(@"^final: frames (\d+), screen (\w+), level (\d+), tower (\d+), coins (\d+), runner (-?\d+\.\d\d) m$");

    // A player who has seen the tutorial; level 1 of seed 42 runs straight on for its first ten seconds.
    private const string Header = """{"version":1,"seed":42,"level":1,"store":{"tutorial":10}}""";
    // PLAY's centre in the portrait view, and the tap control's during the finish.
    private const string Play = "\"x\":270,\"y\":830";
    private const string Tap = "\"x\":270,\"y\":760";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-input-" + Guid.NewGuid().ToString("N"));

    public InputReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string Line(int frame, string type, string fields = "") =>
        "{\"frame\":" + frame.ToString(CultureInfo.InvariantCulture) + ",\"type\":\"" + type + "\"" + (fields.Length > 0 ? "," + fields : "") + "}";

    private static string Click(int frame, string at) => Line(frame, "pointer-down", at) + "\n" + Line(frame, "pointer-up", at);

    private static string Press(int frame, string key, int upFrame) =>
        Line(frame, "key-down", $"\"key\":\"{key}\"") + "\n" + Line(upFrame, "key-up", $"\"key\":\"{key}\"");

    private static string PadPress(int frame, string button, int upFrame) =>
        Line(frame, "pad-down", $"\"button\":\"{button}\"") + "\n" + Line(upFrame, "pad-up", $"\"button\":\"{button}\"");

    private static string Focus(int frame, bool focused) => Line(frame, "focus", "\"focused\":" + (focused ? "true" : "false"));

    /// <summary>Runs the file (header and lines) for <paramref name="frames"/> frames; returns the final line and the whole result.</summary>
    private (Match Final, DesktopProgram.Result Run) Replay(string name, string header, IEnumerable<string> lines, int frames, bool verbose = false)
    {
        var path = Path.Combine(_dir, name + ".jsonl");
        File.WriteAllText(path, header + "\n" + string.Join("\n", lines.Where(l => l.Length > 0)) + "\n");
        var args = new List<string> { "--replay", path, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        if (verbose) args.Add("--verbose");
        var r = DesktopProgram.Run(args, underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var last = r.StdOut.TrimEnd('\n').Split('\n')[^1];
        var m = Final.Match(last);
        Assert.True(m.Success, "last line: " + last);
        return (m, r);
    }

    private static float Runner(Match m) => float.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture);

    [Theory]
    // what happens (after the header), the frame the run stops at, the screen expected there
    [InlineData("escape", 350, "Paused")]              // Escape during the run pauses, as the pause button does
    [InlineData("escape twice", 450, "Running")]       // ... and Escape again resumes
    [InlineData("pad start", 350, "Paused")]           // the pad's Start pauses too
    [InlineData("focus lost", 350, "Paused")]          // another window took the focus
    [InlineData("focus back", 450, "Paused")]          // coming back leaves the pause screen up...
    [InlineData("focus back, escape", 500, "Running")] // ... until the player resumes
    [InlineData("enter on start", 250, "Running")]     // Enter presses PLAY
    [InlineData("pad south on start", 250, "Running")] // so does the pad's south button
    [InlineData("focus lost while loading", 250, "Running")] // no pause left over from the loading screen
    public void KeysFocusAndPad_GiveTheScreenAPlayerExpects(string what, int frames, string screen)
    {
        string[] lines = what switch
        {
            "escape" => [Click(120, Play), Press(300, "Escape", 301)],
            "escape twice" => [Click(120, Play), Press(300, "Escape", 301), Press(400, "Escape", 402)],
            "pad start" => [Click(120, Play), PadPress(300, "Start", 305)],
            "focus lost" => [Click(120, Play), Focus(300, false)],
            "focus back" => [Click(120, Play), Focus(300, false), Focus(400, true)],
            "focus back, escape" => [Click(120, Play), Focus(300, false), Focus(400, true), Press(440, "Escape", 441)],
            "enter on start" => [Press(120, "Enter", 121)],
            "pad south on start" => [PadPress(120, "South", 122)],
            "focus lost while loading" => [Focus(5, false), Focus(60, true), Click(120, Play)],
            _ => throw new ArgumentException(what),
        };
        var (m, _) = Replay("screen", Header, lines, frames);
        Assert.Equal(screen, m.Groups[2].Value);
    }

    [Fact]
    public void SpaceHeldMidRun_DoesNothing_TheLevelStaysUncompleted()
    {
        // Half a second of Space five seconds into level 3 (a kick and its results would be over well within
        // the ten seconds run here); the same run without it for comparison.
        const string LevelThree = """{"version":1,"seed":42,"level":3,"store":{"tutorial":10}}""";
        var (held, _) = Replay("space", LevelThree, [Click(120, Play), Press(421, "Space", 451)], 1000);
        var (plain, _) = Replay("nospace", LevelThree, [Click(120, Play)], 1000);

        Assert.Contains(held.Groups[2].Value, new[] { "Running", "Lost" });
        Assert.Equal("3", held.Groups[3].Value); // the stored level is still 3: nothing was won
        Assert.Equal(plain.Value, held.Value);   // and nothing else changed either
    }

    [Fact]
    public void SpacePressesInTheTapPhase_FillTheTapBar_AsTapsOnTheTapControlDo()
    {
        // Taps twelve times a second from the start to well past the kick; a loss is revived with a stored life
        // by a click on USE A LIFE (a place where nothing else is hit). Mid-run, Space and a tap on the steering
        // area do nothing; from the finish line on, each one is one tap of the bar.
        const string WithLives = """{"version":1,"seed":42,"level":1,"store":{"tutorial":10,"life":99}}""";
        IEnumerable<string> Run(Func<int, string> tap) => new[] { Click(120, Play) }
            .Concat(Enumerable.Range(0, 70).Select(i => Click(200 + 30 * i, "\"x\":270,\"y\":450")))
            .Concat(Enumerable.Range(0, 600).Select(i => tap(200 + 5 * i)))
            .Where(l => l.Length > 0)
            .OrderBy(l => int.Parse(Regex.Match(l, @"""frame"":(\d+)").Groups[1].Value, CultureInfo.InvariantCulture));

        var space = Replay("tap-space", WithLives, Run(f => Press(f, "Space", f + 1)), 3300, verbose: true);
        var taps = Replay("tap-click", WithLives, Run(f => Click(f, Tap)), 3300, verbose: true);
        var none = Replay("tap-none", WithLives, Run(_ => ""), 3300, verbose: true);

        static string Kick(DesktopProgram.Result r) => Regex.Match(r.StdErr, @"Kick: tap bar ([\d.]+) full, (\d+) blocks").Value;
        Assert.NotEqual("", Kick(space.Run));
        Assert.Equal(Kick(taps.Run), Kick(space.Run));
        // Both completed the level (what the taps press after the results differs, so the final lines may too).
        Assert.Equal(("2", "2"), (space.Final.Groups[3].Value, taps.Final.Groups[3].Value));
        float fill = float.Parse(Regex.Match(Kick(space.Run), @"tap bar ([\d.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(fill > 0.5f, Kick(space.Run));
        Assert.StartsWith("Kick: tap bar 0.00 full", Kick(none.Run));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void AOneFrameClickOnPlay_StartsTheRun_AtAnyFrameRate(int fps)
    {
        // Press and release in the same frame, two seconds in; a second later the run is on.
        int second = fps;
        var lines = new List<string>();
        if (fps != 60)
            lines.AddRange(Enumerable.Range(1, 3 * second).Select(f => $"{{\"frame\":{f},\"dt\":{(1.0 / fps).ToString("R", CultureInfo.InvariantCulture)}}}"));
        lines.Add(Click(2 * second, Play));
        var (m, _) = Replay("click" + fps, Header, lines.OrderBy(l => int.Parse(Regex.Match(l, @"""frame"":(\d+)").Groups[1].Value, CultureInfo.InvariantCulture)), 3 * second);
        Assert.Equal("Running", m.Groups[2].Value);
    }

    [Theory]
    // how the player holds right (or left) for one second, the side the runner must end up on (0: the middle)
    [InlineData("key Right", 1)]
    [InlineData("key D", 1)]
    [InlineData("key Left", -1)]
    [InlineData("key A", -1)]
    [InlineData("pad DpadRight", 1)]
    [InlineData("pad DpadLeft", -1)]
    [InlineData("stick 1", 1)]
    [InlineData("stick -0.8", -1)]
    [InlineData("stick 0.2", 0)] // a stick resting off centre, inside its dead zone, steers nothing
    public void HoldingASteeringKeyPadOrStick_ForASecond_MovesTheRunnerThatWay(string how, int side)
    {
        var parts = how.Split(' ');
        string held = parts[0] switch
        {
            "key" => Press(200, parts[1], 260),
            "pad" => PadPress(200, parts[1], 260),
            _ => Line(200, "pad-axis", $"\"axis\":\"LeftX\",\"value\":{parts[1]}") + "\n" + Line(260, "pad-axis", "\"axis\":\"LeftX\",\"value\":0"),
        };
        var (m, _) = Replay("steer", Header, [Click(120, Play), held], 262);
        Assert.Equal("Running", m.Groups[2].Value);
        float runner = Runner(m);
        if (side == 0) Assert.InRange(runner, -0.05f, 0.05f);
        else Assert.True(side * runner > 1f, $"runner {runner} m");
    }

    [Fact]
    public void TheSameDrag_At60And300FramesASecond_SteersTheSame()
    {
        // PLAY at 2 s; one second later a 90-pixel drag to the right over half a second, at an even speed;
        // the runner's offset half a second after the release.
        string Drag(int fps)
        {
            var b = new StringBuilder();
            int s = fps;
            double dt = 1.0 / fps;
            int end = 4 * s;
            var lines = new SortedDictionary<int, List<string>>();
            void Add(int f, string l) { if (!lines.TryGetValue(f, out var list)) lines[f] = list = new(); list.Add(l); }
            if (fps != 60)
                for (int f = 1; f <= end; f++) Add(f, $"{{\"frame\":{f},\"dt\":{dt.ToString("R", CultureInfo.InvariantCulture)}}}");
            foreach (var l in Click(2 * s, Play).Split('\n')) Add(2 * s, l);
            int down = 3 * s, frames = s / 2;
            Add(down, Line(down, "pointer-down", "\"x\":150,\"y\":700"));
            for (int i = 1; i <= frames; i++)
                Add(down + i, Line(down + i, "pointer-move", $"\"x\":{(150 + 90.0 * i / frames).ToString("R", CultureInfo.InvariantCulture)},\"y\":700"));
            Add(down + frames, Line(down + frames, "pointer-up", "\"x\":240,\"y\":700"));
            foreach (var list in lines.Values) foreach (var l in list) b.Append(l).Append('\n');
            return b.ToString();
        }

        var (at60, _) = Replay("drag60", Header, [Drag(60)], 4 * 60 - 30);
        var (at300, _) = Replay("drag300", Header, [Drag(300)], 4 * 300 - 150);
        Assert.Equal("Running", at60.Groups[2].Value);
        Assert.Equal("Running", at300.Groups[2].Value);
        Assert.True(Runner(at60) > 0.5f, $"runner {Runner(at60)} m"); // a real move, not a twitch
        Assert.InRange(Runner(at300), Runner(at60) - 0.1f, Runner(at60) + 0.1f);
    }

    // Columns: the kind of input, then its lines; the pad's South presses PLAY, the others click it first.
    private static string[] PlayClick => Click(100, Play).Split('\n');

    public static TheoryData<string, string[]> InputLines() => new()
    {
        { "pad", [
            Line(120, "pad-down", "\"button\":\"South\""), Line(122, "pad-up", "\"button\":\"South\""),
            Line(200, "pad-axis", "\"axis\":\"LeftX\",\"value\":-0.5"), Line(230, "pad-axis", "\"axis\":\"LeftX\",\"value\":0"),
        ] },
        { "key", [
            .. PlayClick,
            Line(120, "key-down", "\"key\":\"Left\""), Line(150, "key-up", "\"key\":\"Left\""),
            Line(160, "key-down", "\"key\":\"A\""), Line(161, "key-down", "\"key\":\"Space\""),
            Line(163, "key-up", "\"key\":\"Space\""), Line(190, "key-up", "\"key\":\"A\""),
        ] },
        { "pointer", [
            .. PlayClick,
            Line(120, "pointer-down", "\"x\":300,\"y\":700"), Line(121, "pointer-move", "\"x\":280,\"y\":700"),
            Line(140, "pointer-move", "\"x\":200.5,\"y\":710"), Line(150, "pointer-up", "\"x\":200.5,\"y\":710"),
        ] },
        { "focus", [.. PlayClick, Focus(120, false), Focus(180, true)] },
    };

    [Theory]
    [MemberData(nameof(InputLines))]
    public void InputLines_ReplayAndAreRecordedAgain_AsWritten(string kind, string[] lines)
    {
        // A replay that is recorded writes what the game received: every kind of line comes back word for word.
        var path = Path.Combine(_dir, kind + ".jsonl");
        File.WriteAllText(path, Header + "\n" + string.Join("\n", lines) + "\n");
        var rec = Path.Combine(_dir, kind + "-again.jsonl");
        var r = DesktopProgram.Run(["--replay", path, "--frames", "260", "--record", rec], underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Matches(@"final: frames 260, screen (Running|Paused), ", r.StdOut.TrimEnd('\n').Split('\n')[^1]);
        var again = File.ReadAllLines(rec).Skip(1).Where(l => !l.Contains("\"end\"")).ToArray();
        Assert.Equal(lines, again);
    }
}
