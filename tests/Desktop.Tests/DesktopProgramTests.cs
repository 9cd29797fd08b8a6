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
    public void DemoScene_UnderVirtualScreen_SavesARealScreenshot_WithPlusXOnTheRight()
    {
        var shot = Path.Combine(_dir, "shots", "demo.png"); // a folder that does not exist yet
        var r = DesktopProgram.Run(["--demo", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            underXvfb: true, TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("frames 60", r.StdOut);
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.StdErr);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A blank or single-colour frame has a handful of colours; a lit, fogged scene with text has thousands.
        Assert.True(png.DistinctColours() > 500, $"only {png.DistinctColours()} colours");

        // The demo puts a red sphere at +X and a blue one at −X, seen from a camera looking along +Z.
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 90 && p.B < 110;
        static bool Blue((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.R < 90 && p.G < 140;
        int redRight = png.Count(430, 440, 540, 580, Red), redLeft = png.Count(0, 440, 110, 580, Red);
        int blueLeft = png.Count(0, 440, 110, 580, Blue), blueRight = png.Count(430, 440, 540, 580, Blue);
        Assert.True(redRight > 300 && blueLeft > 300 && redLeft < 50 && blueRight < 50,
            $"red right {redRight}, red left {redLeft}, blue left {blueLeft}, blue right {blueRight}");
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
    [InlineData(new[] { "--frames", "0", "--headless" }, "--frames must be at least 1", 1)]
    [InlineData(new[] { "--level", "0", "--headless" }, "--level must be at least 1", 1)]
    [InlineData(new[] { "--level", "-2", "--headless" }, "--level must be at least 1", 1)]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option", 1)]
    [InlineData(new[] { "--help" }, "--bot", 0)]
    [InlineData(new[] { "--bot", "casual", "--headless" }, "--bot goes with --autoplay", 1)]
    [InlineData(new[] { "--autoplay", "--bot", "novice", "--headless" }, "novice", 1)]
    public void CommandLine_ExplainsItself(string[] args, string expected, int exitCode)
    {
        var r = DesktopProgram.Run(args, underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(expected, r.StdOut + r.StdErr);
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
