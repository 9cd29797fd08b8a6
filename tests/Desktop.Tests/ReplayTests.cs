/*
 * Tests the program's replay files from outside: the built program is run as a process, and its
 * exit code, output streams and written files are checked. A test writes or records a JSON-lines
 * file, passes it to --replay and compares the closing "final:" line with a pattern, a fixed text
 * or the same line of another run. That line stands for the whole run, so equal lines are how the
 * tests show that two runs played alike. Files that cannot be replayed must end in exit code 2
 * with one error line and empty standard output. The tests share only a temporary folder, made
 * before a test case and deleted after it.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace TowerRunner.Desktop.Tests;

/// <summary>Recording and replaying input with the built program, headless: files written by hand and by the program itself.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Limit handed to a program run, and also the longest the kill test waits for its recording to
    /// grow. The test of devices and pipes sets a shorter one of its own.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// Groups in order: frames, screen, level, tower, coins, runner offset. The offset may be
    /// negative and has exactly two decimals, so equal lines mean offsets equal to the centimetre.
    /// The anchors let nothing stand before or after the line.
    /// </summary>
    private static readonly Regex Final = new(@"^final: frames (\d+), screen (\w+), level (\d+), tower (\d+), coins (\d+), runner (-?\d+\.\d\d) m$");

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the Guid gives each
    /// case its own folder. That is why rows can reuse a name such as screen.jsonl without meeting
    /// one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before a test body runs, because Write does not create it.
    /// </summary>
    public ReplayTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// xUnit calls this after each test case. An IOException, as from a file still in use, is
    /// swallowed so that cleaning up cannot fail a test that passed; other exceptions still
    /// surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the text exactly as given, adding no newline, since several tests depend on how the
    /// file ends. Returns the full path, ready for --replay.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The newlines at the end are trimmed first, as otherwise the last piece of the split would be
    /// empty. Empty output gives an empty string, which then fails the caller's assertion instead
    /// of throwing here.
    /// </summary>
    private static string LastLine(DesktopProgram.Result r) =>
        r.StdOut.TrimEnd('\n').Split('\n')[^1];

    // A player who has seen the tutorial presses PLAY, then drags right a little every sixth of a second for a second.
    private const string ClickPlayAndSteerRight = """
        {"version":1,"seed":42,"store":{"tutorial":10}}
        {"frame":120,"type":"pointer-down","x":270,"y":830}
        {"frame":121,"type":"pointer-up","x":270,"y":830,"note":"unknown fields are ignored"}
        {"frame":130,"type":"pointer-down","x":150,"y":700}
        {"frame":140,"type":"pointer-move","x":153,"y":700}
        {"frame":150,"type":"pointer-move","x":156,"y":700}
        {"frame":160,"type":"pointer-move","x":159,"y":700}
        {"frame":170,"type":"pointer-move","x":162,"y":700}
        {"frame":180,"type":"pointer-move","x":165,"y":700}
        {"frame":190,"type":"pointer-up","x":165,"y":700}
        {"frame":200,"type":"end"}

        """;

    /// <summary>
    /// The drag goes from x 150 to 165, 15 units to the right, and the file's end line stops the
    /// run at frame 200, so no --frames is needed.
    /// </summary>
    [Fact]
    public void AHandWrittenFile_PressesPlayAndSteersRight_AndEndsRunningRightOfTheCentreLine_TheSameEveryTime()
    {
        var file = Write("steer.jsonl", ClickPlayAndSteerRight);
        // Each run gets a data folder of its own, so nothing the first might leave behind can
        // influence the second.
        var first = DesktopProgram.Run(["--replay", file, "--data-dir", Path.Combine(_dir, "d1")], underXvfb: false, Timeout);
        var again = DesktopProgram.Run(["--replay", file, "--data-dir", Path.Combine(_dir, "d2")], underXvfb: false, Timeout);

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdOut}\n{first.StdErr}");
        var m = Final.Match(LastLine(first));
        Assert.True(m.Success, "last line: " + LastLine(first));
        Assert.Equal(("200", "Running", "1"), (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value));
        float runner = float.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture);
        Assert.InRange(runner, 0.5f, 3f); // moved right, and by the drag's measure, not to the rail
        Assert.Equal(LastLine(first), LastLine(again));
        // A folder that was never made passes, and so does an empty one; only an entry inside it
        // fails. Exists has to come first because enumerating a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(_dir, "d1")) && Directory.EnumerateFileSystemEntries(Path.Combine(_dir, "d1")).Any(),
            "a replay wrote to its data folder");
    }

    /// <summary>
    /// These files have no end line, so --frames alone decides where the run stops. The first two
    /// rows differ only in that number: at frame 30 the loading screen is still up, by frame 100
    /// the start screen has replaced it.
    /// </summary>
    [Theory]
    // the file (after its header), the frames to run, the final line expected
    [InlineData("", 30, "final: frames 30, screen Loading, level 4, tower 0, coins 0, runner 0.00 m")]
    [InlineData("", 100, "final: frames 100, screen Start, level 4, tower 0, coins 0, runner 0.00 m")]
    // a new player presses PLAY (level 4 of a fresh store): the first tutorial panel opens
    [InlineData("{\"frame\":120,\"type\":\"pointer-down\",\"x\":270,\"y\":830}\n{\"frame\":120,\"type\":\"pointer-up\",\"x\":270,\"y\":830}", 130,
        "final: frames 130, screen Tutorial, level 4, tower 0, coins 0, runner 0.00 m")]
    public void TheFinalLine_NamesTheTopmostScreen(string events, int frames, string expected)
    {
        // With no events this leaves a blank line after the header, which the replay must accept.
        var file = Write("screen.jsonl", "{\"version\":1,\"seed\":42,\"level\":4}\n" + events + "\n");
        var r = DesktopProgram.Run(["--replay", file, "--frames", frames.ToString(CultureInfo.InvariantCulture)], underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(expected, LastLine(r)); // level 4: the header's level became the stored one
    }

    /// <summary>
    /// Two halves: a complete recording must give the played run's final line again, then the same
    /// recording, cut in the middle of a line, must still replay as far as its whole lines go.
    /// </summary>
    [Fact]
    public void ARecordedHeadlessRun_ReplaysToTheSameFinalLine_AndACutRecordingReplaysItsCompleteLines()
    {
        var rec = Path.Combine(_dir, "rec", "run.jsonl"); // a folder that does not exist yet
        var played = DesktopProgram.Run(["--headless", "--autoplay", "--frames", "900", "--seed", "3", "--record", rec,
            "--data-dir", Path.Combine(_dir, "data")], underXvfb: false, Timeout);
        Assert.True(played.ExitCode == 0, played.StdErr);
        var lines = File.ReadAllLines(rec);
        Assert.StartsWith("""{"version":1,"seed":3,""", lines[0]);
        // The end line carries the frame count. With the seed in the header, it lets the replay
        // below run without --seed or --frames.
        Assert.Equal("""{"frame":900,"type":"end"}""", lines[^1]);

        var replayed = DesktopProgram.Run(["--replay", rec], underXvfb: false, Timeout);
        Assert.True(replayed.ExitCode == 0, replayed.StdErr);
        // Checked before the comparison, because two runs that both ended in the same wrong output
        // would also be equal.
        Assert.Matches(Final, LastLine(played));
        Assert.Equal(LastLine(played), LastLine(replayed));

        // As a kill leaves it: no end line, the last line half written.
        int keep = lines.Length / 2;
        var cut = string.Join("\n", lines.Take(keep)) + "\n" + lines[keep][..(lines[keep].Length / 2)];
        var cutFile = Write("cut.jsonl", cut);
        var r = DesktopProgram.Run(["--replay", cutFile], underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains($"line {keep + 1} is cut short", r.StdErr);
        // Takes the frame from the last whole line, not from the cut one. If that is frame 450,
        // the run must end at 1050. The kept part must reach past the header, which has no frame
        // to parse.
        int lastFrame = int.Parse(Regex.Match(lines[keep - 1], @"""frame"":(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.StartsWith($"final: frames {lastFrame + 600}, ", LastLine(r)); // runs on 600 frames past its last line
    }

    // The same player in a landscape window: PLAY and the steering finger at the middle of the wide view.
    private const string ClickPlayAndSteerRightWide = """
        {"version":1,"seed":42,"store":{"tutorial":10},"view":{"width":1707,"height":960}}
        {"frame":120,"type":"pointer-down","x":853,"y":830}
        {"frame":121,"type":"pointer-up","x":853,"y":830}
        {"frame":130,"type":"pointer-down","x":733,"y":700}
        {"frame":140,"type":"pointer-move","x":736,"y":700}
        {"frame":150,"type":"pointer-move","x":739,"y":700}
        {"frame":160,"type":"pointer-move","x":742,"y":700}
        {"frame":170,"type":"pointer-move","x":745,"y":700}
        {"frame":180,"type":"pointer-move","x":748,"y":700}
        {"frame":190,"type":"pointer-up","x":748,"y":700}
        {"frame":200,"type":"end"}

        """;

    /// <summary>
    /// Both files keep the hand at the same distance from the middle: 270 - 150 = 120 in the
    /// portrait view and 853 - 733 = 120 in the wide one, and both drag by 15. The third run plays
    /// the portrait coordinates in a wide view to show that the view really matters.
    /// </summary>
    [Fact]
    public void AFileOfAWideView_PlaysInThatView_AsTheSameHandInAPortraitOne()
    {
        // Where the file names no view it is the portrait: PLAY under the runner's feet at x 270 is no press in a wide view.
        var portrait = DesktopProgram.Run(["--replay", Write("tall.jsonl", ClickPlayAndSteerRight)], underXvfb: false, Timeout);
        var wide = DesktopProgram.Run(["--replay", Write("wide.jsonl", ClickPlayAndSteerRightWide)], underXvfb: false, Timeout);
        // Only the header changes here. Replace leaves the text as it is when it finds no match,
        // so this search text must follow any edit of the constant's header; otherwise the run
        // would be a portrait one and reach Running, not Start.
        var portraitInWide = DesktopProgram.Run(["--replay", Write("mixed.jsonl",
            ClickPlayAndSteerRight.Replace("\"store\":{\"tutorial\":10}", "\"store\":{\"tutorial\":10},\"view\":{\"width\":1707,\"height\":960}"))],
            underXvfb: false, Timeout);

        Assert.True(wide.ExitCode == 0, wide.StdErr);
        Assert.StartsWith("final: frames 200, screen Running, level 1", LastLine(wide));
        // Compares the entire line, the runner's offset included, not just the screen.
        Assert.Equal(LastLine(portrait), LastLine(wide)); // the same drag steers the same at any width
        Assert.StartsWith("final: frames 200, screen Start, ", LastLine(portraitInWide));
    }

    /// <summary>
    /// The header names no view, so the run begins in portrait and the view line at frame 110
    /// widens it. It is put in before the press at 120, since a file's frames may not go backwards.
    /// Press and release both move to x 853; the drag keeps its portrait coordinates, and only
    /// screen and level are checked.
    /// </summary>
    [Fact]
    public void AViewChangeInAFile_TakesEffectFromItsFrame()
    {
        // Resized to landscape before PLAY: the press lands in the middle of the wide view.
        var file = Write("resized.jsonl", ClickPlayAndSteerRight
            .Replace("{\"frame\":120,\"type\":\"pointer-down\",\"x\":270,\"y\":830}", "{\"frame\":110,\"type\":\"view\",\"width\":1707,\"height\":960}\n{\"frame\":120,\"type\":\"pointer-down\",\"x\":853,\"y\":830}")
            .Replace("{\"frame\":121,\"type\":\"pointer-up\",\"x\":270,\"y\":830,", "{\"frame\":121,\"type\":\"pointer-up\",\"x\":853,\"y\":830,"));
        var r = DesktopProgram.Run(["--replay", file], underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.StartsWith("final: frames 200, screen Running, level 1", LastLine(r));
    }

    [Fact]
    public void AWideHeadlessRun_Recorded_NamesItsView_AndReplaysToTheSameFinalLine()
    {
        var rec = Path.Combine(_dir, "wide.jsonl");
        var played = DesktopProgram.Run(["--headless", "--aspect", "16:9", "--autoplay", "--frames", "900", "--seed", "3", "--record", rec,
            "--data-dir", Path.Combine(_dir, "data")], underXvfb: false, Timeout);
        Assert.True(played.ExitCode == 0, played.StdErr);
        // At a height of 960, 16:9 gives 960 * 16 / 9 = 1706.67, recorded as the whole number
        // 1707. The replay is not given --aspect, so it has to learn the view from this header.
        Assert.Contains("\"view\":{\"width\":1707,\"height\":960}", File.ReadLines(rec).First());

        var replayed = DesktopProgram.Run(["--replay", rec], underXvfb: false, Timeout);
        Assert.True(replayed.ExitCode == 0, replayed.StdErr);
        Assert.Matches(Final, LastLine(played));
        Assert.Equal(LastLine(played), LastLine(replayed));
    }

    // Columns: how many bytes of recording the run has written when it is killed.
    [Theory]
    [InlineData(9_000)]
    [InlineData(21_000)]
    [InlineData(38_000)]
    public void ARecordingKilledMidRun_EndsOnAWholeLine_AndReplaysWithoutAWarning(int killAfterBytes)
    {
        var rec = Path.Combine(_dir, "killed.jsonl");
        // Thirty levels are asked for so that the run is still going when the recording reaches
        // the size to kill at. The using block ends before the file is read.
        using (var run = DesktopProgram.StartHeadless(["--headless", "--autoplay", "--levels", "30", "--seed", "3", "--record", rec,
            "--data-dir", Path.Combine(_dir, "data")], Path.Combine(_dir, "state")))
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Existence is tested first because Length throws for a missing file. The size is a
            // lower bound: the kill comes at the first look that finds at least that many bytes,
            // so where it falls within a frame differs from run to run.
            while (!File.Exists(rec) || new FileInfo(rec).Length < killAfterBytes)
            {
                // Without this check a run that crashed or finished early would keep the loop
                // waiting for the full timeout, and the failure would name the wrong cause.
                Assert.False(run.HasExited, "the run ended before it was killed");
                Assert.True(waited.Elapsed < Timeout, "the recording never grew");
                Thread.Sleep(1);
            }
            run.Kill();
            // Kill only asks for the end and may return before the process is gone. Waiting makes
            // sure the file no longer grows when it is read.
            run.WaitForExit();
        }

        // Each frame's lines reach the file as the frame ends: a kill leaves no half line and no end line.
        var text = File.ReadAllText(rec);
        // The message is built even when the check passes, so Math.Min is needed: a text shorter
        // than 80 characters would otherwise make the range throw.
        Assert.True(text.EndsWith('\n'), "the file ends mid-line: …" + text[^Math.Min(80, text.Length)..]);
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.DoesNotContain("\"type\":\"end\"", lines[^1]);
        var r = DesktopProgram.Run(["--replay", rec], underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Unlike the cut file above, a killed recording has no half line, so there is nothing to
        // warn about. It still lacks an end line, hence the same 600 frames past its last one.
        Assert.DoesNotContain("[warn]", r.StdErr);
        int lastFrame = int.Parse(Regex.Match(lines[^1], @"""frame"":(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.StartsWith($"final: frames {lastFrame + 600}, ", LastLine(r));
    }

    /// <summary>
    /// Needs a virtual display for the recorded run only; the replay runs without a window.
    /// </summary>
    [XvfbFact]
    public void AWindowRunWithTheBot_Recorded_ReplaysHeadlessToTheSameFinalLine()
    {
        // The window's own frame times and the bot's taps and drags, as the window's input step received them.
        var rec = Path.Combine(_dir, "window.jsonl");
        var window = DesktopProgram.Run(["--autoplay", "--frames", "600", "--record", rec, "--data-dir", Path.Combine(_dir, "w")],
            underXvfb: true, Timeout);
        Assert.True(window.ExitCode == 0, window.StdErr);
        // A window's frames vary in length, so their times must be in the file for a headless
        // replay to step the game alike.
        Assert.Contains("\"dt\":", File.ReadAllText(rec));

        var replayed = DesktopProgram.Run(["--replay", rec], underXvfb: false, Timeout);
        Assert.True(replayed.ExitCode == 0, replayed.StdErr);
        Assert.Matches(Final, LastLine(window));
        Assert.Equal(LastLine(window), LastLine(replayed));
    }

    [Fact]
    public void TwoProcessesOfOneSeed_PlayTheSameLevels_AndWriteTheSameStore()
    {
        // Kicks included: the physics must come out the same in a fresh process, not only within one.
        static string Lines(DesktopProgram.Result r) => Regex.Replace(r.StdOut,
            @"frame time mean [\d.]+ ms, worst [\d.]+ ms|work mean [\d.]+ ms, worst [\d.]+ ms(, p50 [\d.]+ ms, p99 [\d.]+ ms)?; first frame [\d.]+ ms|build [\d.]+ ms, worst frame [\d.]+ ms, running p99 [\d.]+ ms"
            + @"|in [\d.]+ s wall \([\d.]+x real time\); alloc [\d.]+ B/frame mean, \d+ B max while running; collections gen0 \d+, gen1 \d+, gen2 \d+; heap [\d.]+ MB, rss \d+ MB",
            "(timings)");
        // ToArray makes both runs happen here, one after the other, before anything is compared.
        // Each has its own data folder with the same ads.json, so the two start from equal
        // settings.
        var runs = new[] { "a", "b" }.Select(name =>
        {
            var data = Path.Combine(_dir, name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "ads.json"), """{"loadDelaySeconds":1,"fillRate":0.5}""");
            var r = DesktopProgram.Run(["--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", data], underXvfb: false, Timeout);
            Assert.True(r.ExitCode == 0, r.StdErr);
            return (Out: Lines(r), Store: File.ReadAllBytes(Path.Combine(data, "settings.json")));
        }).ToArray();

        // Guards the comparisons below: two runs that failed alike would also be equal. Multiline
        // lets the anchors match at each line, so this counts the completed levels.
        Assert.Equal(2, Regex.Matches(runs[0].Out, @"^level \d+: completed, .*; layout [0-9a-f]{8}(;|$)", RegexOptions.Multiline).Count);
        // Compared after Lines has replaced durations, memory and collection counts with a fixed
        // word, as these differ between runs of the same game. A new timing in the output has to
        // be added to that pattern.
        Assert.Equal(runs[0].Out, runs[1].Out);
        Assert.Equal(runs[0].Store, runs[1].Store);
    }

    /// <summary>
    /// The chosen seed is read from the printed summary, the one place this test can learn it. The
    /// second run gets a fresh data folder, so that it does not start from the first one's store.
    /// </summary>
    [Fact]
    public void ARunWithoutASeed_NamesTheSeedItChose_AndThatSeedRepeatsIt()
    {
        var chosen = DesktopProgram.Run(["--headless", "--autoplay", "--frames", "400", "--data-dir", Path.Combine(_dir, "a")], underXvfb: false, Timeout);
        Assert.True(chosen.ExitCode == 0, chosen.StdErr);
        var seed = Regex.Match(chosen.StdOut, @"^headless run: .*; seed (\d+)$", RegexOptions.Multiline);
        Assert.True(seed.Success, chosen.StdOut);

        var repeated = DesktopProgram.Run(["--headless", "--autoplay", "--frames", "400", "--seed", seed.Groups[1].Value,
            "--data-dir", Path.Combine(_dir, "b")], underXvfb: false, Timeout);
        Assert.Equal(LastLine(chosen), LastLine(repeated));
    }

    /// <summary>
    /// Line numbers in the messages start at 1 and count the header. Limits are tried just beyond
    /// their edge where it is cheap: frame 5184001 against 5184000, and 1024 * 1024 + 1 = 1048577
    /// bytes in longlast.jsonl, whose last line also has no newline.
    /// </summary>
    public static TheoryData<string, string?, string> BadFiles() => new()
    {
        // file name, its text (none: no such file), what the one error line must say
        { "missing.jsonl", null, "no such file" },
        { "empty.jsonl", "", "line 1: the file is empty" },
        { "blank.jsonl", "\n\n", "line 1: the file is empty" },
        { "prose.jsonl", "replay me please\n", "line 1: not a JSON object" },
        { "array.jsonl", "[1,2]\n", "line 1: not a JSON object" },
        { "noheader.jsonl", "{\"frame\":1,\"type\":\"end\"}\n", "line 1: the first line must be the header" },
        { "noseed.jsonl", "{\"version\":1}\n", "line 1: \"seed\" is missing" },
        { "version.jsonl", "{\"version\":2,\"seed\":1}\n", "line 1: version 2 is not known" },
        { "level.jsonl", "{\"version\":1,\"seed\":1,\"level\":0}\n", "line 1: \"level\" must be a whole number of at least 1" },
        { "order.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":9,\"dt\":0.02}\n{\"frame\":4,\"type\":\"pointer-up\",\"x\":1,\"y\":1}\n", "line 3: frame 4 comes after frame 9" },
        { "type.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"jump\"}\n", "line 2: unknown event type \"jump\"" },
        { "key.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"key-down\",\"key\":\"Z\"}\n", "line 2: unknown key \"Z\"" },
        { "xy.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"pointer-down\",\"x\":10}\n", "line 2: \"y\" is missing" },
        { "focus.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"focus\",\"focused\":\"no\"}\n", "line 2: \"focused\" must be true or false" },
        { "pad.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"pad-down\",\"button\":\"Turbo\"}\n", "line 2: unknown button \"Turbo\"" },
        { "axis.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"pad-axis\",\"value\":0.5}\n", "line 2: \"axis\" is missing" },
        { "value.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"pad-axis\",\"axis\":\"LeftX\",\"value\":2}\n", "line 2: \"value\" must be from -1 to 1" },
        { "dt.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"dt\":-0.1}\n", "line 2: \"dt\" must be more than 0" },
        { "frame.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":\"five\",\"dt\":0.1}\n", "line 2: \"frame\" must be a whole number" },
        { "neither.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5}\n", "line 2: a line needs a \"type\"" },
        { "afterend.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"end\"}\n{\"frame\":6,\"dt\":0.1}\n", "line 3: nothing may follow the end line" },
        { "middle.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"dt\":0.1\n{\"frame\":6,\"dt\":0.1}\n", "line 2: not a JSON object" },
        { "view.jsonl", "{\"version\":1,\"seed\":1,\"view\":[1707,960]}\n", "line 1: \"view\" must be an object such as" },
        { "viewsize.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5,\"type\":\"view\",\"width\":0,\"height\":960}\n", "line 2: a view's width and height must be whole numbers from 1 to" },
        // A frame only a hand can write: the end line of 2147483647 would run for hours.
        { "endframe.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":2147483647,\"type\":\"end\"}\n", "line 2: frame 2147483647 is past the last frame a replay runs (5184000" },
        { "eventframe.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":5184001,\"type\":\"key-down\",\"key\":\"Space\"}\n", "line 2: frame 5184001 is past the last frame" },
        { "longline.jsonl", "{\"version\":1,\"seed\":1}\n{\"frame\":1,\"dt\":0.1,\"pad\":\"" + new string('a', 2 * 1024 * 1024) + "\"}\n",
            "line 2: longer than the 1048576 bytes a line can have" },
        { "longlast.jsonl", "{\"version\":1,\"seed\":1}\n" + new string(' ', 1024 * 1024 + 1), "line 2: longer than the 1048576 bytes a line can have" },
    };

    // Columns: what --replay names (made by the test), what the one error line says of it.
    [Theory]
    [InlineData("/dev/zero", "/dev/zero: not a regular file but a device.")]
    [InlineData("/dev/urandom", "/dev/urandom: not a regular file but a device.")]
    [InlineData("a named pipe", "pipe.jsonl: not a regular file but a named pipe.")]
    [InlineData("a folder", "folder.jsonl: not a regular file but a folder.")]
    [InlineData("a sparse 200 MB file", "big.jsonl: 209715200 bytes, more than the 67108864 a real file can have.")]
    public void AReplayThatIsNoPlainFile_OrTooBigForARecording_IsOneErrorLine_WithoutBeingRead(string given, string expected)
    {
        // The device paths are used as they stand; the other names are only descriptions and are
        // turned into paths in the test's folder.
        var path = given switch
        {
            "a named pipe" => Path.Combine(_dir, "pipe.jsonl"),
            "a folder" => Directory.CreateDirectory(Path.Combine(_dir, "folder.jsonl")).FullName,
            "a sparse 200 MB file" => Path.Combine(_dir, "big.jsonl"),
            _ => given,
        };
        if (given == "a named pipe") Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExitAndCode());
        // SetLength sets the size without writing content: 200 * 1024 * 1024 = 209715200, the
        // number in the expected message. The using closes the file before the program opens it.
        if (given == "a sparse 200 MB file") using (var f = File.Create(path)) f.SetLength(200L * 1024 * 1024);

        // Read whole, these ended in running out of memory at 4 GB, or waited for a writer for ever.
        var r = DesktopProgram.Run(["--replay", path], underXvfb: false, TimeSpan.FromMinutes(1));

        Assert.Equal(2, r.ExitCode);
        // For files in the test's folder, Path.Combine joins the folder to the whole message,
        // which begins with the file name. The line must match exactly, and Assert.Single also
        // requires that it is the only one.
        Assert.Equal("[error] " + (given.StartsWith('/') ? expected : Path.Combine(_dir, expected)), Assert.Single(r.StdErr.TrimEnd('\n').Split('\n')));
        Assert.Equal("", r.StdOut);
    }

    /// <summary>
    /// Counterpart of the frame 5184001 row in BadFiles: the limit itself is accepted. --frames 20
    /// takes precedence over the far end line, which keeps the run short.
    /// </summary>
    [Fact]
    public void TheLastFrameAReplayRuns_IsTaken_AndAByteOrderMarkInFront_IsIgnored()
    {
        var file = Path.Combine(_dir, "last.jsonl");
        // Written as bytes so that the three bytes of the UTF-8 mark are certain to stand in front
        // of the header.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"seed\":1}\n{\"frame\":5184000,\"type\":\"end\"}\n"u8]);
        var r = DesktopProgram.Run(["--replay", file, "--frames", "20"], underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.StartsWith("final: frames 20, ", LastLine(r));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadReplayFile_IsOneClearErrorLine_AndExitCodeTwo(string name, string? text, string expected)
    {
        // A null text writes nothing, so the path names a file that does not exist; an empty text
        // still makes an empty file.
        var path = text == null ? Path.Combine(_dir, name) : Write(name, text);
        var r = DesktopProgram.Run(["--replay", path, "--data-dir", Path.Combine(_dir, "data")], underXvfb: false, Timeout);

        Assert.Equal(2, r.ExitCode);
        var errors = r.StdErr.TrimEnd('\n').Split('\n');
        Assert.True(errors.Length == 1, "more than one line:\n" + r.StdErr);
        Assert.StartsWith("[error] " + path, errors[0]);
        // The expected text is only a part of the line, since the path comes before it and the
        // message may go on after it.
        Assert.Contains(expected, errors[0]);
        Assert.Equal("", r.StdOut);
    }
}
