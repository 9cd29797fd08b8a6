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
        Assert.Equal(expected, DataFolder.Choose(overrideDir, xdg, home));
    }

    [Fact]
    public void ARelativeOverride_IsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Choose("saves", "/xdg", "/home/ann"));
    }

    [Fact]
    public void Resolve_CreatesTheFolder()
    {
        using var temp = new TempFolder();
        var wanted = Path.Combine(temp.Path, "deep", "data");

        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
