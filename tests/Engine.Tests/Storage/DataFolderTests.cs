/*
 * Covers how the data folder is picked and made ready. Choose works out a path from the override,
 * the XDG setting and the home folder; Resolve and TryPrepare also create it. TryPrepare reports
 * failure through its result and a problem text, and the last test feeds it paths that can't
 * become a folder.
 */
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

public class DataFolderTests
{
    // Columns: --data-dir, $XDG_DATA_HOME, home, the folder chosen.
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/ann", "/games/mine")]
    [InlineData("/games/mine/", null, "/home/ann", "/games/mine/")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/tower-runner")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/tower-runner")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/tower-runner")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/tower-runner")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/tower-runner")]
    public void Choose_PrefersTheOverride_ThenXdgDataHome_ThenHome(string? overrideDir, string? xdg, string home, string expected)
    {
        // An empty string counts as not given, and a relative XDG path is passed over in favour of
        // home. An override keeps its trailing slash, while the other two sources get the
        // program's own subfolder added.
        Assert.Equal(expected, DataFolder.Choose(overrideDir, xdg, home));
    }

    [Fact]
    public void ARelativeOverride_IsMadeAbsolute()
    {
        // The result depends on the current directory, so the expected path is worked out at run
        // time.
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Choose("saves", "/xdg", "/home/ann"));
    }

    [Fact]
    public void Resolve_CreatesTheFolder()
    {
        using var temp = new TempFolder();
        // Two levels are missing, so the parent has to be created as well.
        var wanted = Path.Combine(temp.Path, "deep", "data");

        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void Resolve_AndTryPrepare_MakeEveryMissingFolderTheOwnersAlone()
    {
        using var temp = new TempFolder();
        var wanted = Path.Combine(temp.Path, "a", "b");
        Assert.True(DataFolder.TryPrepare(wanted, out var folder, out var problem), problem);
        Assert.Equal(wanted, folder);
        // The parent "a" is checked along with the folder itself, because a mode given to the last
        // level alone would leave the parent open to others.
        Assert.Equal(["700", "700"], new[] { Path.Combine(temp.Path, "a"), wanted }.Select(SpecialFiles.Mode));

        DataFolder.Resolve(Path.Combine(temp.Path, "c", "d"));
        Assert.Equal("700", SpecialFiles.Mode(Path.Combine(temp.Path, "c")));
    }

    [Fact]
    public void TryPrepare_KeepsAnExistingFolderAsItIs()
    {
        using var temp = new TempFolder();
        // 755 differs from the 700 given to new folders, so any tightening of an existing folder
        // would show.
        SpecialFiles.SetMode(temp.Path, "755");
        Assert.True(DataFolder.TryPrepare(temp.Path, out _, out _));
        Assert.Equal("755", SpecialFiles.Mode(temp.Path));
    }

    // Columns: what --data-dir names (made by the test), the reason given.
    [Theory]
    [InlineData("a file", "it is a file, not a folder")]
    [InlineData("/dev/null", "it is a device, not a folder")]
    [InlineData("a named pipe", "it is a named pipe, not a folder")]
    [InlineData("a path under a file", "is not a folder, so nothing can be made under it")]
    [InlineData("a name longer than the system allows", "the path is too long")]
    [InlineData("a path longer than the system allows", "the path is too long")]
    [InlineData("a folder that cannot be made", "it cannot be created")]
    public void TryPrepare_SaysWhyAPathCannotBeTheDataFolder_WithoutThrowing(string given, string reason)
    {
        using var temp = new TempFolder();
        // The long name has 300 characters, over the usual limit of 255 for one name. The long
        // path joins 25 names of 200 with 24 slashes, 5024 characters before the temporary folder
        // is added, which passes Linux's 4096 although each name alone is allowed.
        var path = given switch
        {
            "a file" => Touch(temp.File("file")),
            "/dev/null" => "/dev/null",
            "a named pipe" => Pipe(temp.File("pipe")),
            "a path under a file" => Path.Combine(Touch(temp.File("file")), "data"),
            "a name longer than the system allows" => temp.File(new string('n', 300)),
            "a path longer than the system allows" => temp.File(string.Join('/', Enumerable.Repeat(new string('p', 200), 25))),
            // /proc takes no new folders, even from root.
            "a folder that cannot be made" => "/proc/tower-runner-test",
            _ => throw new ArgumentException(given),
        };

        Assert.False(DataFolder.TryPrepare(path, out var folder, out var problem));
        // The full path is handed out on failure too, so a caller can name the folder it could not
        // use.
        Assert.Equal(Path.GetFullPath(path), folder);
        Assert.Contains(reason, problem);
        // The reason has to fit on one line.
        Assert.DoesNotContain('\n', problem);
    }

    /// <summary>
    /// Returns the path it was given, so that a file can be made inside an arm of the switch
    /// expression.
    /// </summary>
    private static string Touch(string path)
    {
        File.WriteAllText(path, "");
        return path;
    }

    private static string Pipe(string path)
    {
        SpecialFiles.MakePipe(path);
        return path;
    }
}
