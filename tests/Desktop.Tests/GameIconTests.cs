/*
 * Runs the built desktop program with --write-icons and --version, then checks what it leaves
 * behind: PNG files, messages and exit codes. DesktopProgram.Run waits for the child process to
 * end, so the files can be read straight after it. PngImage.Load gives the pixels, and MeanY turns
 * a colour test into a height, which lets the tower's order be compared. The scratch folder has a
 * fresh name per test instance but is not made up front.
 */
namespace TowerRunner.Desktop.Tests;

/// <summary>The icon the release archives carry, written by the program itself, and the version it reports.</summary>
public sealed class GameIconTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-icon-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that made no folder lands in the catch too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void WriteIcons_GivesEverySize_ATileWithTheTowerOfTheFourColours()
    {
        var folder = Path.Combine(_dir, "icons", "new"); // made by the program
        var r = DesktopProgram.Run(["--write-icons", folder], underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Equal("", r.StdOut + r.StdErr); // raylib's own lines stay quiet

        foreach (int size in (int[])[16, 24, 32, 48, 64, 128, 256])
        {
            var icon = PngImage.Load(Path.Combine(folder, $"tower-runner-{size}.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // A rounded tile: the corners see through, the middle and the edges' middles do not.
            Assert.Equal(0, icon[0, 0].A);
            Assert.Equal(0, icon[size - 1, size - 1].A);
            Assert.Equal(255, icon[size / 2, size / 2].A);
            // Pixels are addressed as x, then y, so this is the middle of the top edge: at size 16
            // it is column 8, row 1.
            Assert.Equal(255, icon[size / 2, size / 10].A);
        }

        // At full size each block's colour stands in the tower's column, from the top down: red, yellow, green, blue.
        var big = PngImage.Load(Path.Combine(folder, "tower-runner-256.png"));
        // The ranges do not overlap, so no pixel counts for two blocks; green needs G above 180,
        // for example, and blue G below 150.
        var colours = new (string Name, Func<(byte R, byte G, byte B, byte A), bool> Is)[]
        {
            ("red", p => p.R > 200 && p.G < 90 && p.B < 100),
            ("yellow", p => p.R > 220 && p.G > 180 && p.B < 80),
            ("green", p => p.G > 180 && p.R < 110 && p.B < 120),
            ("blue", p => p.B > 220 && p.R < 90 && p.G > 110 && p.G < 150),
        };
        double previous = 0;
        foreach (var (name, isColour) in colours)
        {
            var found = big.Where(64, 0, 192, 256, isColour);
            Assert.True(found.Count > 1500, $"{name}: {found.Count} pixels");
            // Rows count downwards, so a larger mean is a lower block. The mean is taken over the
            // whole image, not just the column counted above.
            double row = MeanY(big, isColour);
            Assert.True(row > previous, $"{name} at row {row:0}, above the block before it (row {previous:0})");
            previous = row;
        }
    }

    [Fact]
    public void WriteIcons_IntoAFile_SaysSo_AndFails()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        var r = DesktopProgram.Run(["--write-icons", file], underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("the icon folder cannot be made", r.StdErr);
    }

    [Fact]
    public void Version_IsTheProjectsVersion()
    {
        var r = DesktopProgram.Run(["--version"], underXvfb: false, TimeSpan.FromMinutes(1));
        Assert.Equal(0, r.ExitCode);
        // Five steps up from the assembly's folder: configuration, bin, Desktop, src, root.
        var props = File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProgram.AssemblyPath)!, "..", "..", "..", "..", "..", "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A failed match gives an empty string, and any output starts with that, so the next check
        // would then prove nothing.
        Assert.NotEqual("", version);
        Assert.StartsWith(version, r.StdOut.Trim());
    }

    private static double MeanY(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
            if (match(image[x, y])) { sum += y; n++; }
        return n == 0 ? 0 : (double)sum / n;
    }
}
