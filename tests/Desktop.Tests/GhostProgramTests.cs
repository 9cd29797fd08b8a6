/*
 * Runs the built program as a child process to check that ghosts change nothing in a run's results
 * and that a level code plays the same layout as its seed and level. Runs that should succeed go
 * through Run, which asserts exit code 0; refused command lines call DesktopProgram.Run directly
 * and expect code 2 with a sentence on stderr. LevelLines and LastLine cut the output down to what
 * must repeat, and the tests compare those strings between runs. Replay files and data folders sit
 * under a scratch folder of the test instance's own, so no run starts from another test's
 * progress.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace TowerRunner.Desktop.Tests;

/// <summary>The built program with ghosts and level codes: --code, the ghost files, and runs that come out the same.</summary>
public sealed class GhostProgramTests : IDisposable
{
    /// <summary>
    /// The limit holds for one child process, not for a whole test, which may start three.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-ghostprog-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Made up front because tests write their replay files straight into it.
    /// </summary>
    public GhostProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The level lines and the final line, wall-clock timings left out.</summary>
    private static string LevelLines(DesktopProgram.Result r) => string.Join("\n", r.StdOut.Split('\n')
        .Where(l => l.StartsWith("level ") || l.StartsWith("final: "))
        .Select(l => Regex.Replace(l, @"frame time mean [\d.]+ ms, worst [\d.]+ ms|build [\d.]+ ms, worst frame [\d.]+ ms, running p99 [\d.]+ ms", "(timings)")));

    /// <summary>
    /// Trailing newlines are trimmed first, as the split would otherwise end on an empty entry.
    /// </summary>
    private static string LastLine(DesktopProgram.Result r) => r.StdOut.TrimEnd('\n').Split('\n')[^1];

    /// <summary>
    /// The output goes into the assertion message because the child's own streams are gone once it
    /// has ended.
    /// </summary>
    private static DesktopProgram.Result Run(params string[] args)
    {
        var r = DesktopProgram.Run(args, underXvfb: false, Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        return r;
    }

    /// <summary>A store file holding one preference, as the game writes it.</summary>
    private static void WriteStore(string data, string key, int value)
    {
        Directory.CreateDirectory(data);
        // The key is put in unescaped, so it must need no JSON escaping. Length and hash are taken
        // from this exact text, which is then embedded unchanged: for opt.ghosts and 0 it is 40
        // bytes long. Building the data a second time with other spacing would break both.
        var body = $"{{\"ints\":[[\"{key}\",{value}]],\"strings\":[]}}";
        var bytes = Encoding.UTF8.GetBytes(body);
        var sha = Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
        File.WriteAllText(Path.Combine(data, "settings.json"),
            $"{{\n  \"version\": 1,\n  \"length\": {bytes.Length},\n  \"sha256\": \"{sha}\",\n  \"data\": {body}\n}}\n");
    }

    [Fact]
    public void GhostsOnOrOff_WithOrWithoutTheirFiles_PrintTheSameLevelLines()
    {
        // The casual bot loses this level and tries it again: from the second try on, ghosts run beside it, and
        // the next run starts with the best of these.
        string[] play = ["--headless", "--autoplay", "--bot", "casual", "--seed", "4", "--level", "25", "--levels", "3", "--verbose"];
        var fresh = Path.Combine(_dir, "fresh");
        var first = Run([.. play, "--data-dir", fresh]);
        var ghosts = Path.Combine(fresh, "ghosts");
        var files = Directory.GetFiles(ghosts);
        var written = Assert.Single(files);
        Assert.Equal("34000004D.ghost", Path.GetFileName(written)); // the layout's level code
        Assert.Contains($"ghost: the best try of level 25 (lost", first.StdErr);

        // The same start with the ghost file there: it is read back in this new process, and nothing else changes.
        var filed = Path.Combine(_dir, "filed");
        // The ghost is the one thing carried over. Copying the whole folder would bring the first
        // run's saved progress along, and the level lines could then differ for that reason.
        Directory.CreateDirectory(Path.Combine(filed, "ghosts"));
        File.Copy(written, Path.Combine(filed, "ghosts", Path.GetFileName(written)));
        var second = Run([.. play, "--data-dir", filed]);
        Assert.Contains($"ghost: read the best try of level 25 (", second.StdErr);
        // The size comes from the first run's file, not from the copy, which the second run is
        // free to replace.
        Assert.Contains($"{new FileInfo(written).Length} bytes", second.StdErr);

        var off = Path.Combine(_dir, "off");
        WriteStore(off, "opt.ghosts", 0);
        var third = Run([.. play, "--data-dir", off]);

        // Guards the comparisons below: if the level were won at the first try, no ghost would
        // have run beside a later one, and equal lines would say nothing about ghosts.
        Assert.Matches(new Regex("^level 25: lost, .*\n^level 25: ", RegexOptions.Multiline), LevelLines(first)); // a retry
        Assert.Equal(LevelLines(first), LevelLines(second));
        Assert.Equal(LevelLines(first), LevelLines(third));
    }

    // Three tries of level 1: lost after 107 m, lost at once, then a run with both ghosts beside it.
    private const string ThreeTries = """
        {"frame":150,"type":"key-down","key":"Enter"}
        {"frame":152,"type":"key-up","key":"Enter"}
        {"frame":500,"type":"key-down","key":"Left"}
        {"frame":850,"type":"key-up","key":"Left"}
        {"frame":870,"type":"key-down","key":"Enter"}
        {"frame":872,"type":"key-up","key":"Enter"}
        {"frame":1100,"type":"key-down","key":"Enter"}
        {"frame":1102,"type":"key-up","key":"Enter"}
        {"frame":1150,"type":"key-down","key":"Left"}
        {"frame":1500,"type":"key-up","key":"Left"}
        {"frame":1520,"type":"key-down","key":"Enter"}
        {"frame":1522,"type":"key-up","key":"Enter"}
        {"frame":1750,"type":"key-down","key":"Enter"}
        {"frame":1752,"type":"key-up","key":"Enter"}
        {"frame":1800,"type":"key-down","key":"Left"}
        {"frame":1806,"type":"key-up","key":"Left"}
        {"frame":2400,"type":"end"}

        """;

    [Fact]
    public void AReplayWithItsGhostsOnOrOff_EndsOnTheSameFinalLine()
    {
        string Replay(string store)
        {
            // Named by the length of the store text, 13 or 28 characters, so the last two calls
            // share a file. That works because Run returns after the child has ended, before the
            // next call writes.
            var file = Path.Combine(_dir, $"tries-{store.Length}.jsonl");
            File.WriteAllText(file, "{\"version\":1,\"seed\":5,\"level\":1,\"store\":{" + store + "}}\n" + ThreeTries);
            var r = Run("--replay", file, "--verbose");
            // Expected with opt.ghosts at 0 as well: the setting does not stop a try from being
            // kept. The 107 m are those of the first try, which went further than the second.
            Assert.Contains("ghost: the best try of level 1 (lost to an obstacle at 107 m) is kept for this session", r.StdErr);
            return LastLine(r);
        }

        var on = Replay("\"tutorial\":10");
        // Pinned as a literal, so that three runs going wrong in the same way do not pass as
        // equal.
        Assert.Equal("final: frames 2400, screen Lost, level 1, tower 1, coins 0, runner -0.90 m", on);
        Assert.Equal(on, Replay("\"tutorial\":10,\"opt.ghosts\":0"));
        Assert.Equal(on, Replay("\"tutorial\":10,\"opt.ghosts\":1"));
    }

    [Fact]
    public void ALevelCode_PlaysItsLayout_AsItsSeedAndLevelDo()
    {
                // The code is given in lower case here. Separate data folders keep the second run
                // from starting on what the first one saved.
                var byCode = Run("--headless", "--autoplay", "--levels", "1", "--code", "0c0-000-05y", "--data-dir", Path.Combine(_dir, "a"));
        var bySeed = Run("--headless", "--autoplay", "--levels", "1", "--seed", "5", "--level", "3", "--data-dir", Path.Combine(_dir, "b"));
        Assert.StartsWith("level 3: completed", LevelLines(byCode));
        Assert.Equal(LevelLines(bySeed), LevelLines(byCode));
        Assert.Matches(@"; seed 5\n", byCode.StdOut);
    }

    /// <summary>
    /// Hyphens do not count towards the length, so 05F-GYD has 6 characters. The first row differs
    /// from the valid example in the last row's sentence by its final character alone, which the
    /// check must catch.
    /// </summary>
    [Theory]
    [InlineData("05F-GYD-AKY", "That is no level code: a character is mistyped (its check does not match).")]
    [InlineData("05F-GYD", "A level code has 9 to 14 characters; this one has 6.")]
    [InlineData("05F-GYD-AKU", "'U' is not in level codes: they have digits and the letters A to Z but U.")]
    [InlineData("", "No level code given: a code has nine characters or more, such as 05F-GYD-AKX.")]
    public void ABadLevelCode_IsOneSentence_AndExitCodeTwo(string code, string sentence)
    {
        var r = DesktopProgram.Run(["--headless", "--code", code, "--data-dir", Path.Combine(_dir, "bad")], underXvfb: false, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("[error] " + sentence, r.StdErr.Trim());
        Assert.Equal("", r.StdOut);
        // The constructor makes the parent folder but not this one, so finding it would mean the
        // program created it before judging the code.
        Assert.False(Directory.Exists(Path.Combine(_dir, "bad")), "a refused run made its data folder");
    }

    /// <summary>
    /// The code itself is valid, as another test plays it, so the refusal can come from the pairing
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("--seed", "5", "--code names the seed; leave out --seed.")]
    [InlineData("--level", "2", "--code names the level; leave out --level.")]
    public void ALevelCode_WithASeedOrALevel_IsRefused(string option, string value, string sentence)
    {
        var r = DesktopProgram.Run(["--headless", "--code", "0C0-000-05Y", option, value], underXvfb: false, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("[error] " + sentence, r.StdErr.Trim());
    }

    /// <summary>
    /// Each row has two faults: a bad value and a pair of options that do not go together. The
    /// sentence about the pair must win, so that check has to come before the values are parsed. No
    /// r.jsonl is written here, so it must also come before the replay is opened.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--code", "05F-GYD-AKY", "--seed", "4" }, "--code names the seed; leave out --seed.")]
    [InlineData(new[] { "--replay", "r.jsonl", "--seed", "x" }, "--replay runs with the seed in its file; leave out --seed.")]
    [InlineData(new[] { "--replay", "r.jsonl", "--level", "0" }, "--replay starts at the level in its file; leave out --level.")]
    public void ABadValueBesideAnOptionItCannotGoWith_IsItsOwnSentence_NeverACrash(string[] args, string sentence)
    {
        var r = DesktopProgram.Run(["--headless", .. args], underXvfb: false, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("[error] " + sentence + "\n", r.StdErr);
        Assert.DoesNotContain("Unhandled", r.StdErr);
    }

    // From the start screen by keys: Left shows the focus on PLAY, Left again is the level select, Enter opens it;
    // the code typed character by character (a keyboard's text, in lower case), Enter plays it.
    private const string TypeACode = """
        {"frame":120,"type":"key-down","key":"Left"}
        {"frame":121,"type":"key-up","key":"Left"}
        {"frame":130,"type":"key-down","key":"Left"}
        {"frame":131,"type":"key-up","key":"Left"}
        {"frame":140,"type":"key-down","key":"Enter"}
        {"frame":141,"type":"key-up","key":"Enter"}
        {"frame":210,"type":"text","char":"0"}
        {"frame":212,"type":"text","char":"c"}
        {"frame":214,"type":"text","char":"0"}
        {"frame":216,"type":"text","char":"-"}
        {"frame":218,"type":"text","char":"0"}
        {"frame":220,"type":"text","char":"0"}
        {"frame":222,"type":"text","char":"0"}
        {"frame":224,"type":"text","char":"-"}
        {"frame":226,"type":"text","char":"0"}
        {"frame":228,"type":"text","char":"5"}
        {"frame":230,"type":"text","char":"y"}
        {"frame":242,"type":"key-down","key":"Enter"}
        {"frame":243,"type":"key-up","key":"Enter"}
        {"frame":700,"type":"end"}

        """;

    [Fact]
    public void ACodeTypedInTheLevelSelect_IsRecordedAsText_AndPlaysItsLevel()
    {
        var file = Path.Combine(_dir, "code.jsonl");
        File.WriteAllText(file, "{\"version\":1,\"seed\":42,\"level\":1,\"store\":{\"tutorial\":10}}\n" + TypeACode);
        var r = Run("--replay", file, "--verbose");
        // The header says seed 42 and level 1, so level 3 of seed 5 can come from the typed code
        // alone. It was typed in lower case and is reported in capitals.
        Assert.Contains("level code 0C0-000-05Y: level 3 of seed 5", r.StdErr);
        Assert.Equal("final: frames 700, screen Start, level 3, tower 0, coins 0, runner 0.00 m", LastLine(r));

        File.WriteAllText(file, "{\"version\":1,\"seed\":42}\n{\"frame\":5,\"type\":\"text\",\"char\":\"ab\"}\n");
        var bad = DesktopProgram.Run(["--replay", file], underXvfb: false, Timeout);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("line 2: \"char\" must be text of one character.", bad.StdErr);
    }
}
