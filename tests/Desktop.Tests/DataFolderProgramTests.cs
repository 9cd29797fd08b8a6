/*
 * Starts the built program as a separate process against awkward data folders and output paths,
 * then checks its exit code, its output lines and what is left on disk. Most tests go through
 * RunShell, which puts a shell in front to set the umask, a variable or a redirection, and which
 * turns a hang into a failure. The test of two games at once starts its first game directly,
 * because that one has to keep running. Folders are made under one temp folder for each test, and
 * Dispose first runs the registered undo steps, then deletes it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace TowerRunner.Desktop.Tests;

/// <summary>
/// The built program against bad data folders, a second game on the same folder, output on a full disk, a
/// permissive umask and strange files in the folder: it says so in one line or plays on, and never hangs.
/// </summary>
public sealed class DataFolderProgramTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tr-folder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Steps that make the temp folder deletable again. New ones go in at the front, so the last
    /// change is undone first.
    /// </summary>
    private readonly List<Action> _cleanUp = [];

    public DataFolderProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The undo steps come before the delete: a mount still in place or a folder without write
        // permission could make the delete fail.
        foreach (var undo in _cleanUp) undo();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Runs the program through the shell, so that a test can set the umask or point output at /dev/full.</summary>
    private static DesktopProgram.Result RunShell(string prefix, string arguments, string redirect = "")
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // With exec the game takes the shell's place, so the exit code and the kill below are the
        // game's own.
        psi.ArgumentList.Add($"{prefix} exec dotnet '{DesktopProgram.AssemblyPath}' {arguments} {redirect}");
        // No display: a window attempt fails at once with its own message and exit code 1.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Never the real window state: a folder of nothing (a window that cannot open saves none).
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "tr-state-unused-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If one were left until after the wait, a game
        // that filled that pipe would block and look hung.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            // The kill comes before the results are read: the reads finish when the streams close,
            // which a hung game would not do by itself.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program hung: {arguments}\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new DesktopProgram.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Single quotes keep the shell from touching the path. A quote inside it closes the string,
    /// adds an escaped quote and opens it again: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string path) => "'" + path.Replace("'", "'\\''") + "'";

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The stored level, read from the store file's data part.</summary>
    private static int StoredLevel(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "settings.json")));
        // The integers are stored as pairs of name and value, such as ["cl", 2]. Without a "cl"
        // pair the answer is 1, so the tests that expect 2 after one played level also prove that
        // the level was saved.
        foreach (var pair in doc.RootElement.GetProperty("data").GetProperty("ints").EnumerateArray())
            if (pair[0].GetString() == "cl") return pair[1].GetInt32();
        return 1;
    }

    /// <summary>
    /// Makes a folder that refuses writes for whoever runs the tests, and registers the step that
    /// lifts this again for Dispose.
    /// </summary>
    private string ReadOnlyFolder()
    {
        var path = Directory.CreateDirectory(Path.Combine(_dir, "read-only")).FullName;
        if (IsRoot)
        {
            // Root writes through any mode; a read-only mount stops it.
            Assert.Equal(0, Process.Start("mount", ["-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", path])!.WaitForExitAndCode());
            // The lazy unmount (-l) detaches the mount even if something still has it in use.
            _cleanUp.Insert(0, () => Process.Start("umount", ["-l", path])!.WaitForExit());
        }
        else
        {
            // Read and execute without write: the folder can be entered and listed, but nothing
            // can be created in it.
            SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _cleanUp.Insert(0, () => SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        }
        return path;
    }

    /// <summary>
    /// Unix file modes do not exist on Windows, so there this throws instead of returning a made-up
    /// mode.
    /// </summary>
    private static UnixFileMode Mode(string path) =>
        OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : File.GetUnixFileMode(path);

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        File.SetUnixFileMode(path, mode);
    }

    // Columns: what --data-dir names (made by the test), words of the reason.
    [Theory]
    [InlineData("a file", "it is a file, not a folder")]
    [InlineData("/dev/null", "it is a device, not a folder")]
    [InlineData("a path under a file", "so nothing can be made under it")]
    [InlineData("a path longer than the system allows", "the path is too long")]
    [InlineData("a folder that cannot be made", "it cannot be created")]
    [InlineData("a read-only folder", "nothing can be written in it")]
    public void ABadDataFolder_IsOneLineAndExitCode2_BeforeAnyWindowOpens(string given, string reason)
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        // The long path is 25 names of 200 characters, 5024 with the slashes between them. Each
        // name is within the usual 255 limit and the whole is over Linux's 4096, so it is the
        // path's length that gets refused, not a name's.
        var dataDir = given switch
        {
            "a file" => file,
            "/dev/null" => "/dev/null",
            "a path under a file" => Path.Combine(file, "data"),
            "a path longer than the system allows" => Path.Combine(_dir, string.Join('/', Enumerable.Repeat(new string('p', 200), 25))),
            "a folder that cannot be made" => "/proc/tower-runner-test",
            "a read-only folder" => ReadOnlyFolder(),
            _ => throw new ArgumentException(given),
        };

        // Windowed on purpose: with no display, a window opened first would fail with exit code 1 instead.
        var r = RunShell("", $"--frames 10 --data-dir {Quote(dataDir)}");

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        // Single makes a second error line, such as a stack trace, fail the test as well.
        var line = Assert.Single(Lines(r.StdErr));
        Assert.StartsWith("[error] Cannot use ", line);
        Assert.Contains(reason, line);
        Assert.Equal("", r.StdOut);
    }

    [Fact]
    public void ASecondGameOnTheSameFolder_SaysSoInOneLine_AndExitsWithCode3()
    {
        var data = Path.Combine(_dir, "data");
        // Started without RunShell, which would wait for the exit. The huge frame count keeps this
        // game running until the test kills it.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[DesktopProgram.AssemblyPath, "--headless", "--frames", "100000000", "--data-dir", data]) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // The first game's output is read and dropped; left unread, a full pipe could stall it.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The second game may start only once the lock is held, or it could take the folder
            // first and the two would swap roles.
            Assert.True(WaitUntilLocked(Path.Combine(data, "instance.lock"), first), "the first game never took its folder");

            var second = RunShell("", $"--headless --frames 10 --data-dir {Quote(data)}");
            Assert.True(second.ExitCode == 3, $"exit {second.ExitCode}\n{second.StdOut}\n{second.StdErr}");
            Assert.StartsWith("[error] Another Tower Runner is already running on the data folder", Assert.Single(Lines(second.StdErr)));
            Assert.Equal("", second.StdOut);
            // Still running here, so the second game was refused by a live holder and did not
            // disturb it.
            Assert.False(first.HasExited);
        }
        finally
        {
            // A kill gives the game no chance to tidy up, so the third run shows that a crash does
            // not leave the folder locked. The wait makes sure the process is gone before that run
            // starts.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The lock went with the killed game.
        var third = RunShell("", $"--headless --frames 10 --data-dir {Quote(data)}");
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}\n{third.StdErr}");
    }

    /// <summary>
    /// Finds out whether the lock is held by trying to open the file for exclusive use: an
    /// IOException counts as held, while a successful open is closed at once and tried again later.
    /// It gives up when the holder exits or after 1200 tries 50 ms apart, about a minute.
    /// </summary>
    private static bool WaitUntilLocked(string lockFile, Process holder)
    {
        for (var attempt = 0; attempt < 1200 && !holder.HasExited; attempt++)
        {
            if (File.Exists(lockFile))
            {
                try
                {
                    using (new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                }
                catch (IOException)
                {
                    return true;
                }
            }
            Thread.Sleep(50);
        }
        return false;
    }

    [Fact]
    public void WithOutputOnAFullDisk_TheGamePlaysOnAndSaves()
    {
        var data = Path.Combine(_dir, "data");
        // Writes to /dev/full fail with "no space left". The redirection also leaves both captured
        // streams empty, so the exit code and the stored level are the evidence here.
        var r = RunShell("", $"--headless --autoplay --levels 1 --seed 5 --data-dir {Quote(data)}", "> /dev/full 2> /dev/full");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Equal(2, StoredLevel(data));
    }

    [Fact]
    public void UnderUmask000_TheDataFolderAndEveryFileInIt_AreTheOwnersAlone()
    {
        var parent = Path.Combine(_dir, "new");
        var data = Path.Combine(parent, "data");
        // A umask of 000 takes no permission away, so the modes found below are the ones the
        // program itself asked for.
        var r = RunShell("umask 000;", $"--headless --autoplay --levels 1 --seed 5 --data-dir {Quote(data)}");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        // Distinct folds equal modes into one, so this holds only if the new parent folder and the
        // data folder are both 700.
        Assert.Equal([UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute], new[] { parent, data }.Select(Mode).Distinct());
        var files = Directory.GetFiles(data);
        // These files must be there and others may be. The mode check after it covers all that
        // were found, expected or not.
        Assert.Superset(new HashSet<string> { "analytics.jsonl", "attribution.jsonl", "instance.lock", "settings.json", "settings.json.bak", "settings.lock" },
            files.Select(Path.GetFileName).ToHashSet()!);
        Assert.All(files, f => Assert.True(Mode(f) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{f}: {Mode(f)}"));
    }

    [Fact]
    public void UnderUmask000_TheFilesThePlayerAsksFor_AndTheirNewFolders_AreTheOwnersAlone()
    {
        var data = Path.Combine(_dir, "data");
        var old = Path.Combine(_dir, "old.jsonl");
        var secondName = Path.Combine(_dir, "second-name.jsonl");
        File.WriteAllText(old, "an old recording");
        // Starts at 644, so the 600 expected at the end cannot be a mode that was there before.
        SetMode(old, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // A hard link gives the same file a second name. Writing into the file would change what
        // both names show, while putting a new file in its place changes one.
        Assert.Equal(0, Process.Start("ln", [old, secondName])!.WaitForExitAndCode());
        var rec = Path.Combine(_dir, "new", "rec", "run.jsonl");
        var wav = Path.Combine(_dir, "new", "wav", "run.wav");

        var r = RunShell("umask 000;", $"--headless --frames 60 --seed 5 --data-dir {Quote(data)} --record {Quote(rec)} --audio-out {Quote(wav)}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        // A second run, because this one records over a file that exists, while the first had to
        // create its files and their folders.
        var replaced = RunShell("umask 000;", $"--headless --frames 60 --seed 5 --data-dir {Quote(data)} --record {Quote(old)}");
        Assert.True(replaced.ExitCode == 0, $"exit {replaced.ExitCode}\n{replaced.StdErr}");

        var folderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var fileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.All(new[] { "new", "new/rec", "new/wav" }, f => Assert.Equal(folderMode, Mode(Path.Combine(_dir, f))));
        Assert.All(new[] { rec, wav, old }, f => Assert.True(Mode(f) == fileMode, $"{f}: {Mode(f)}"));
        // The old recording was replaced by a new file, not written through: its other name keeps the old bytes.
        Assert.StartsWith("{\"version\":1,", File.ReadAllText(old));
        Assert.Equal("an old recording", File.ReadAllText(secondName));
    }

    // Columns: the option, what it names (made by the test; D is the data folder), words of the one error line.
    [Theory]
    [InlineData("--record", "D/settings.json", "that is in the data folder")]
    [InlineData("--audio-out", "D/settings.json", "that is in the data folder")]
    [InlineData("--screenshot", "D/settings.json", "that is in the data folder")]
    [InlineData("--record", "a link to D/settings.json", "that is in the data folder")]
    [InlineData("--audio-out", "a link to D, then settings.json.bak", "that is in the data folder")]
    [InlineData("--record", "the window's state file", "that is in the window's state folder")]
    [InlineData("--audio-out", "a folder", "it is a folder, not a file to write")]
    [InlineData("--record", "/dev/null", "it is a device, not a file to write")]
    public void AnOutputFileThatWouldOverwriteTheGamesOwn_OrIsNoFile_IsOneLineAndExitCode2_AndTouchesNothing(string option, string given, string words)
    {
        var data = Path.Combine(_dir, "D");
        // A complete run first, so that the data folder holds real files that could be
        // overwritten.
        var first = RunShell("", $"--headless --autoplay --levels 1 --seed 5 --data-dir {Quote(data)}");
        Assert.True(first.ExitCode == 0, first.StdErr);
        // Names and bytes of the data folder before the refused run, compared with what is there
        // after it.
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);
        var state = Path.Combine(_dir, "state");
        Directory.CreateDirectory(Path.Combine(state, "tower-runner"));
        File.WriteAllText(Path.Combine(state, "tower-runner", "window.json"), "{}");
        // In the two link cases the path does not show that it ends in the data folder, so
        // comparing path text would miss them. One links the file itself, the other a folder on
        // the way to it.
        var path = given switch
        {
            "D/settings.json" => Path.Combine(data, "settings.json"),
            "a link to D/settings.json" => Link(Path.Combine(_dir, "link.json"), Path.Combine(data, "settings.json")),
            "a link to D, then settings.json.bak" => Path.Combine(Link(Path.Combine(_dir, "linked"), data), "settings.json.bak"),
            "the window's state file" => Path.Combine(state, "tower-runner", "window.json"),
            "a folder" => Directory.CreateDirectory(Path.Combine(_dir, "folder")).FullName,
            "/dev/null" => "/dev/null",
            _ => throw new ArgumentException(given),
        };

        // Windowed for the screenshot: the check comes before any window would open (there is no display).
        var headless = option == "--screenshot" ? "" : "--headless ";
        // The assignment in the prefix replaces the unused state folder that RunShell sets, so the
        // game takes the folder made above for its window state.
        var r = RunShell($"XDG_STATE_HOME={Quote(state)}", $"{headless}--frames 30 --data-dir {Quote(data)} {option} {Quote(path)}");

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var line = Assert.Single(Lines(r.StdErr));
        // The message names the path as it was given, not the target of a link.
        Assert.StartsWith($"[error] {option} {path}: {words}", line);
        Assert.Equal("", r.StdOut);
        // The names are compared first, so a file added or removed is noticed as well as one whose
        // bytes changed.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(data).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(state, "tower-runner", "window.json")));
    }

    /// <summary>
    /// Returns the link's path, so a link can be made in the middle of building a longer path. The
    /// target may be a file or a folder.
    /// </summary>
    private static string Link(string link, string target)
    {
        File.CreateSymbolicLink(link, target);
        return link;
    }

    [Fact]
    public void ADataFolderOthersCanWriteIn_IsMadeTheOwnersAlone_WithOneWarning_AndTheGamePlays()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        // C# has no octal literals, so the mode is parsed in base 8: 777 gives read, write and
        // execute to everyone.
        SetMode(data, (UnixFileMode)Convert.ToInt32("777", 8));

        var r = RunShell("", $"--headless --autoplay --levels 1 --seed 5 --data-dir {Quote(data)}");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Equal($"[warn] The data folder {data}: other users could write in it (mode 777); it is made yours alone (700).", Assert.Single(Lines(r.StdErr)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, Mode(data));
        // One level played moves the stored level from 1 to 2, so the game not only started but
        // saved in the tightened folder.
        Assert.Equal(2, StoredLevel(data));
    }

    [RootFact]
    public void AStorePutInTheDataFolderByAnotherUser_IsNeverRead_TheGameSaysSoInOneLine_AndExitsWithCode2()
    {
        var data = Path.Combine(_dir, "data");
        // This run leaves a valid store, so the refusal below comes from the file's owner and not
        // from damaged contents.
        Assert.True(RunShell("", $"--headless --autoplay --levels 1 --seed 5 --data-dir {Quote(data)}").ExitCode == 0);
        SetMode(data, (UnixFileMode)Convert.ToInt32("777", 8));
        // Giving a file to another user takes root. The folder was opened to everyone just before,
        // which is how another user could have put a file there.
        Assert.Equal(0, Process.Start("chown", ["65534", Path.Combine(data, "settings.json")])!.WaitForExitAndCode());

        var r = RunShell("", $"--headless --frames 30 --data-dir {Quote(data)}");

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Equal($"[error] Cannot use {data} as the data folder: settings.json in it belongs to another user (uid 65534), who may have put it there; remove it if it is not yours.",
            Assert.Single(Lines(r.StdErr)));
        Assert.Equal("", r.StdOut);
    }

    [Fact]
    public void PipesAndDeviceLinksInTheDataFolder_NeitherHangNorFillTheDisk_AndTheGameSaves()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        // Opening a named pipe to read normally blocks until someone writes, and nobody does here.
        // A game that opened one that way would hang, and RunShell would report it when its wait
        // runs out.
        Assert.Equal(0, Process.Start("mkfifo", [Path.Combine(data, "settings.json"), Path.Combine(data, "analytics.jsonl")])!.WaitForExitAndCode());
        // /dev/zero has no end, so reading or copying it whole would fill memory or the disk.
        File.CreateSymbolicLink(Path.Combine(data, "ads.json"), "/dev/zero");

        var r = RunShell("", $"--headless --autoplay --levels 1 --seed 5 --data-dir {Quote(data)}");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var warnings = Lines(r.StdErr).Where(l => l.StartsWith("[warn]")).ToList();
        Assert.Contains(warnings, l => l.Contains("settings.json is damaged (not a regular file but a named pipe)"));
        Assert.Contains(warnings, l => l.Contains("ads.json could not be read (not a regular file but a device)"));
        Assert.Contains(warnings, l => l.Contains("analytics.jsonl is not a regular file but a named pipe"));
        // The level is read from settings.json, so a regular store now stands where the pipe was.
        Assert.Equal(2, StoredLevel(data));
        // Set aside as it was: still a pipe, nothing copied out of it.
        Assert.Equal(0, new FileInfo(Path.Combine(data, "settings.json.damaged-1")).Length);
        // A limit of 65536 bytes for the folder's files together, far below what copying from an
        // endless device would leave.
        Assert.True(Directory.GetFiles(data).Sum(f => new FileInfo(f).Length) < 64 * 1024);
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Disposes the process as well, so the exit code is read before the using block ends and the
    /// caller must not use the process afterwards. The wait has no time limit, which suits short
    /// helper commands such as ln or chown.
    /// </summary>
    public static int WaitForExitAndCode(this Process process)
    {
        using (process)
        {
            process.WaitForExit();
            return process.ExitCode;
        }
    }
}
