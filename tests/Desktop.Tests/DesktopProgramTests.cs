namespace TowerRunner.Desktop.Tests;

/// <summary>The built program, run as a child process: under a virtual screen for drawing, headless for the loop.</summary>
public sealed class DesktopProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void TheRealGame_UnderAVirtualScreen_DrawsTheStartScreen_AndTheRun_WithPlusXOnTheRight()
    {
        // Input as a player would give it, replayed on the file's frame times, so the frames are the same however
        // fast the software renderer is: PLAY, then a drag to the right. Tutorials are done in the stored progress.
        var replay = Path.Combine(_dir, "play-and-steer-right.jsonl");
        File.WriteAllLines(replay,
        [
            """{"version":1,"seed":5,"level":1,"store":{"tutorial":6}}""",
            """{"frame":100,"type":"pointer-down","x":270,"y":830}""",
            """{"frame":102,"type":"pointer-up","x":270,"y":830}""",
            """{"frame":160,"type":"pointer-down","x":200,"y":600}""",
            """{"frame":164,"type":"pointer-move","x":230,"y":600}""",
            """{"frame":168,"type":"pointer-move","x":260,"y":600}""",
            """{"frame":172,"type":"pointer-move","x":290,"y":600}""",
            """{"frame":176,"type":"pointer-move","x":320,"y":600}""",
            """{"frame":180,"type":"pointer-up","x":320,"y":600}""",
        ]);
        var shot = Path.Combine(_dir, "shots", "run.png"); // a folder that does not exist yet
        var r = DesktopProgram.Run(["--replay", replay, "--window", "--shots", "90", "--frames", "240", "--screenshot", shot],
            underXvfb: true, TimeSpan.FromMinutes(3));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("frames 240, screen Running", r.StdOut);
        Assert.DoesNotContain("No limiter for the sound device", r.StdErr); // the library still offers the mix hook
        var startShot = Path.Combine(_dir, "shots", "run_0090.png");
        Assert.True(File.Exists(startShot) && File.Exists(shot), "screenshots missing\n" + r.StdErr);
        var start = PngImage.Load(startShot);
        var run = PngImage.Load(shot);
        Assert.Equal((540, 960), (start.Width, start.Height));
        Assert.Equal((540, 960), (run.Width, run.Height));

        // A renderer that draws nothing, or only clears the window, leaves a handful of colours.
        Assert.True(start.DistinctColours() > 500, $"start screen: only {start.DistinctColours()} colours");
        Assert.True(run.DistinctColours() > 500, $"run: only {run.DistinctColours()} colours");

        // The start screen: the PLAY button's green fills its place under the runner's feet, and is nowhere near the top.
        int playGreen = start.Count(130, 805, 410, 855, PlayGreen);
        Assert.True(playGreen > 280 * 50 * 2 / 5, $"PLAY button: {playGreen} green pixels");
        Assert.True(start.Count(0, 0, 540, 480, PlayGreen) < 200, "the PLAY button's green turned up in the top half");

        // The run: the pale track fills much of the lower half, little of the top.
        var lowerTrack = run.Where(0, 480, 540, 960, Track);
        var upperTrack = run.Where(0, 0, 540, 480, Track);
        Assert.True(lowerTrack.Count > 540 * 480 / 4, $"track in the lower half: {lowerTrack.Count} pixels");
        Assert.True(upperTrack.Count < lowerTrack.Count / 2, $"track: {upperTrack.Count} pixels above, {lowerTrack.Count} below");
        // Steered right, the runner (red shirt, red tower) stands right of the track's middle: +X is drawn on the right.
        var track = run.Where(0, 800, 540, 960, Track);
        var runner = run.Where(0, 620, 540, 800, ShirtRed);
        Assert.True(runner.Count > 300, $"runner: {runner.Count} red pixels");
        Assert.True(runner.MeanX > track.MeanX + 30, $"runner at x {runner.MeanX:0}, the track's middle at x {track.MeanX:0}");
    }

    [XvfbFact]
    public void TheRealGame_InALandscapeWindow_FillsItWithTheWorld_PlayAtTheBottomMiddle_AndTheRunSteersRight()
    {
        // The same player in a fullscreen 1280 × 720 window: its view is 1707 × 960 game pixels, PLAY in its middle.
        var replay = Path.Combine(_dir, "wide.jsonl");
        File.WriteAllLines(replay,
        [
            """{"version":1,"seed":5,"level":1,"store":{"tutorial":6},"view":{"width":1707,"height":960}}""",
            """{"frame":100,"type":"pointer-down","x":853,"y":830}""",
            """{"frame":102,"type":"pointer-up","x":853,"y":830}""",
            """{"frame":160,"type":"pointer-down","x":783,"y":600}""",
            """{"frame":164,"type":"pointer-move","x":813,"y":600}""",
            """{"frame":168,"type":"pointer-move","x":843,"y":600}""",
            """{"frame":172,"type":"pointer-move","x":873,"y":600}""",
            """{"frame":176,"type":"pointer-move","x":903,"y":600}""",
            """{"frame":180,"type":"pointer-up","x":903,"y":600}""",
        ]);
        var shot = Path.Combine(_dir, "wide", "run.png");
        var r = DesktopProgram.Run(["--replay", replay, "--window", "--fullscreen", "--shots", "90", "--frames", "240", "--screenshot", shot],
            underXvfb: true, TimeSpan.FromMinutes(3), screen: "1280x720x24");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("frames 240, screen Running", r.StdOut);
        var start = PngImage.Load(Path.Combine(_dir, "wide", "run_0090.png"));
        var run = PngImage.Load(shot);
        Assert.Equal((1280, 720), (start.Width, start.Height));

        // No bars: the world reaches both sides of the window, on the start screen and in the run.
        static bool Black((byte R, byte G, byte B, byte A) p) => p.R < 12 && p.G < 12 && p.B < 12;
        foreach (var png in new[] { start, run })
            foreach (var (x0, x1) in new[] { (0, 60), (1220, 1280) })
                Assert.True(png.Count(x0, 100, x1, 600, Black) < 60 * 500 / 20, $"black at x {x0}..{x1}");

        // PLAY at the bottom middle (its 600 × 170 units over the banner strip, 0.375 pixels a unit), none in the top half.
        int playGreen = start.Count(560, 600, 720, 645, PlayGreen);
        Assert.True(playGreen > 160 * 45 * 2 / 5, $"PLAY button: {playGreen} green pixels");
        Assert.True(start.Count(0, 0, 1280, 360, PlayGreen) < 400, "the PLAY button's green turned up in the top half");

        // Steered right: the runner stands right of the track's middle.
        var track = run.Where(300, 620, 980, 720, Track);
        var runner = run.Where(300, 440, 980, 600, ShirtRed);
        Assert.True(runner.Count > 200, $"runner: {runner.Count} red pixels");
        Assert.True(runner.MeanX > track.MeanX + 20, $"runner at x {runner.MeanX:0}, the track's middle at x {track.MeanX:0}");
    }

    [XvfbFact]
    public void TheFocusRing_RoundPlay_IsDrawnOverTheBannerItSitsOn()
    {
        // A landscape start screen, Tab shows the focus on PLAY, whose bottom edge touches the advert banner.
        var replay = Path.Combine(_dir, "ring.jsonl");
        File.WriteAllLines(replay,
        [
            """{"version":1,"seed":5,"level":1,"store":{"tutorial":6},"view":{"width":1707,"height":960}}""",
            """{"frame":100,"type":"key-down","key":"Tab"}""",
            """{"frame":101,"type":"key-up","key":"Tab"}""",
        ]);
        var shot = Path.Combine(_dir, "ring.png");
        var r = DesktopProgram.Run(["--replay", replay, "--window", "--fullscreen", "--frames", "130", "--screenshot", shot],
            underXvfb: true, TimeSpan.FromMinutes(3), screen: "1280x720x24");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var png = PngImage.Load(shot);
        static bool Banner((byte R, byte G, byte B, byte A) p) => p.R < 40 && p.G < 45 && p.B is > 45 and < 80;
        static bool White((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 240 && p.B > 240;
        // The banner runs along the bottom, its strip starting a few pixels under PLAY (0.375 pixels a unit) ...
        Assert.True(png.Count(950, 670, 1250, 700, Banner) > 300 * 30 * 9 / 10, "no banner along the bottom");
        // ... and the ring's lower edge runs across it, not under it.
        int ring = png.Count(490, 656, 790, 668, White);
        Assert.True(ring > 600, $"the ring under PLAY: {ring} white pixels over the banner");
    }

    [XvfbFact]
    public void TheWindowsInputCallbacks_AreChained_OnTheRaylibWeShip()
    {
        // A click shorter than a frame reaches the game only through raylib's own window callbacks, found in its
        // symbol table: a raylib whose table no longer has them would fall back to polling with one warning.
        var r = DesktopProgram.Run(["--autoplay", "--frames", "20", "--verbose", "--data-dir", Path.Combine(_dir, "data")],
            underXvfb: true, TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("Input is read once a frame", r.StdErr + r.StdOut);
        Assert.Contains("Input comes event by event", r.StdErr + r.StdOut);
    }

    private static bool PlayGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 100 && p.B > 70 && p.B < 140;
    private static bool Track((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215 && p.B - p.R < 25;
    private static bool ShirtRed((byte R, byte G, byte B, byte A) p) => p.R > 170 && p.G < 110 && p.B < 120;

    [Fact]
    public void WithoutADisplay_AWindowRun_SaysSoInOneLine_AndExits_RatherThanCrashing()
    {
        var r = DesktopProgram.Run(["--frames", "30", "--data-dir", Path.Combine(_dir, "data")], underXvfb: false, TimeSpan.FromMinutes(1),
            noDisplay: true);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("[error] Could not open a window (is there a display?). Try --headless.", r.StdErr);
        Assert.DoesNotContain("final:", r.StdOut);
    }

    [Fact]
    public void Headless_RunsTheGivenFrames_AndPrintsTheStats()
    {
        var r = DesktopProgram.Run(["--headless", "--frames", "30", "--seed", "7", "--data-dir", Path.Combine(_dir, "data")],
            underXvfb: false, TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Matches(@"headless run: frames 30, frame time mean [\d.]+ ms, worst [\d.]+ ms", r.StdOut);
    }

    [Theory]
    // arguments, text the output must hold, exit code expected
    [InlineData(new[] { "--help" }, "--screenshot", 0)]
    [InlineData(new[] { "--frames", "0", "--headless" }, "--frames must be at least 1", 2)]
    [InlineData(new[] { "--level", "0", "--headless" }, "--level must be at least 1", 2)]
    [InlineData(new[] { "--level", "-2", "--headless" }, "--level must be at least 1", 2)]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option", 2)]
    [InlineData(new[] { "--seed", "abc", "--headless" }, "--seed takes a whole number, such as 5; 'abc' is not one.", 2)]
    [InlineData(new[] { "--levels", "1.5", "--headless" }, "--levels takes a whole number of at least 1, such as 5; '1.5' is not one.", 2)]
    [InlineData(new[] { "--frames", "99999999999", "--headless" }, "--frames 99999999999 is too large a number.", 2)]
    [InlineData(new[] { "--level", "three", "--headless" }, "--level takes a whole number of at least 1", 2)]
    [InlineData(new[] { "--help" }, "--bot", 0)]
    [InlineData(new[] { "--bot", "casual", "--headless" }, "--bot goes with --autoplay", 2)]
    [InlineData(new[] { "--autoplay", "--bot", "novice", "--headless" }, "[error] --bot takes expert or casual; 'novice' is not one.", 2)]
    // An empty name is no name: never the default folder, never a crash.
    [InlineData(new[] { "--data-dir", "", "--headless" }, "[error] --data-dir needs the name of a folder; it was given an empty one.", 2)]
    [InlineData(new[] { "--record", "", "--headless" }, "[error] --record needs the name of a file; it was given an empty one.", 2)]
    [InlineData(new[] { "--replay", "" }, "[error] --replay needs the name of a file; it was given an empty one.", 2)]
    [InlineData(new[] { "--audio-out", "", "--headless" }, "[error] --audio-out needs the name of a file; it was given an empty one.", 2)]
    [InlineData(new[] { "--screenshot", "" }, "[error] --screenshot needs the name of a file; it was given an empty one.", 2)]
    [InlineData(new[] { "--aspect", "16:9" }, "--aspect goes with --headless", 2)]
    [InlineData(new[] { "--aspect", "wide", "--headless" }, "--aspect takes a shape such as 16:9", 2)]
    [InlineData(new[] { "--aspect", "16:0", "--headless" }, "--aspect takes a shape such as 16:9", 2)]
    public void CommandLine_ExplainsItself(string[] args, string expected, int exitCode)
    {
        var r = DesktopProgram.Run(args, underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(expected, r.StdOut + r.StdErr);
        Assert.DoesNotContain("System.", r.StdOut + r.StdErr); // a sentence, never a type name
        Assert.DoesNotContain("exception", r.StdOut + r.StdErr, StringComparison.OrdinalIgnoreCase);
        // A bad command line is one sentence: nothing runs, no help page follows it.
        if (exitCode != 0)
        {
            Assert.Equal("", r.StdOut);
            Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void TheBotsDefaultOutput_IsItsSummaryLines_AndVerboseAddsTheInfoLines()
    {
        var data = Path.Combine(_dir, "quiet");
        var r = DesktopProgram.Run(["--headless", "--autoplay", "--levels", "3", "--seed", "5", "--data-dir", data], underXvfb: false, TimeSpan.FromMinutes(3));
        Assert.True(r.ExitCode == 0, r.StdErr);
        var lines = r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(5, lines.Length);
        for (int i = 0; i < 3; i++) Assert.StartsWith($"level {i + 1}: completed, ", lines[i]);
        Assert.StartsWith("headless run: frames ", lines[3]);
        Assert.StartsWith("final: frames ", lines[4]);
        Assert.Equal("", r.StdErr);

        var verbose = DesktopProgram.Run(["--headless", "--frames", "300", "--seed", "5", "--verbose", "--data-dir", Path.Combine(_dir, "loud")],
            underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.Contains("[info] AdsUnit: ", verbose.StdErr);
    }

    [Fact]
    public void TheCasualBot_PlaysALevel_AndItsLineCarriesTheBalance()
    {
        var r = DesktopProgram.Run(["--headless", "--autoplay", "--bot", "casual", "--level", "2", "--levels", "1", "--seed", "3",
            "--data-dir", Path.Combine(_dir, "casual")], underXvfb: false, TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Matches(@"(?m)^level 2: (completed|lost), .*; track: [^;]*; balance: fever \d+\.\d %, wrong \d+, losses [01]; view: ", r.StdOut);
        Assert.Contains("rewards none", r.StdOut); // no videos for a new player
    }
}
