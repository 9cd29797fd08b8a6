using System.Globalization;
using System.Text.RegularExpressions;

namespace TowerRunner.Desktop.Tests;

/// <summary>
/// Whole sessions by keys alone and by pad alone, from the start screen to the next level's, replayed by the built
/// program from the fixture files; and a pause in the kick that changes nothing of the result.
/// </summary>
public sealed class KeyboardAndPadReplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name + ".jsonl");

    /// <summary>The final line and the store at the end (the replay's, in memory), as the program prints them.</summary>
    private static (string Final, Dictionary<string, string> Store) Replay(string name, int? frames = null)
    {
        var args = new List<string> { "--replay", Fixture(name), "--verbose" };
        if (frames is int f) args.AddRange(["--frames", f.ToString(CultureInfo.InvariantCulture)]);
        var r = DesktopProgram.Run(args, underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var final = r.StdOut.TrimEnd('\n').Split('\n')[^1];
        var store = Regex.Match(r.StdErr, @"store at the end: (.*)").Groups[1].Value.Split(", ", StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return (final, store);
    }

    [Fact]
    public void ASessionByKeysAlone_AndTheSameByPadAlone_BuyPlayAndReachTheNextLevel_AlikeToTheLastLine()
    {
        var (keys, keyStore) = Replay("keys-only");
        var (pad, padStore) = Replay("pad-only");

        Assert.Matches(@"^final: frames 3400, screen Start, level 2, tower 0, coins \d+, runner 0\.00 m$", keys);
        Assert.Equal(keys, pad); // the focus moved the same way: it is the game's state, not the window's
        Assert.Equal(keyStore, padStore);
        // Bought a kick (45 coins less 30), turned the music down two steps, revived once by a life, completed level 1.
        Assert.Equal("2", keyStore["kick"]);
        Assert.Equal("80", keyStore["opt.music"]);
        Assert.Equal("98", keyStore["life"]);
        Assert.Equal("2", keyStore["cl"]);
        Assert.Equal("1", keyStore["attemps"]);
    }

    [Fact]
    public void APauseInTheKicksFlight_EndsOnTheSameLine_AsTheRunWithoutIt()
    {
        var (plain, plainStore) = Replay("kick-no-pause");
        var (paused, pausedStore) = Replay("kick-pause");
        var (during, _) = Replay("kick-pause", frames: 2400);

        Assert.Contains("screen Paused", during); // it did pause, in the kick
        Assert.Contains("screen Advert, level 2, tower 23", plain);
        Assert.Equal(plain, paused);
        Assert.Equal(plainStore, pausedStore);
        Assert.Equal("69", plainStore["hs"]); // 3x the 23 blocks: the flight reached the same tile
    }
}
