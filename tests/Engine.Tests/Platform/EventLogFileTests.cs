/*
 * Tests EventLogFile with real files in a temporary folder. The test runner builds a new instance
 * of this class for each test, so folder, log and writer are not shared between tests. Append only
 * hands an event over and a writer on another thread puts it on disk, so a test must call Flush,
 * or Dispose, before it reads the file or the log. Most tests go through AppendAndFlush and read
 * the lines back with Names; the others hold the writer up, block its folder or fill its disk to
 * see what is dropped and reported.
 */
using System.Text;
using System.Text.Json;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Tests.Storage;

namespace TowerRunner.Engine.Tests.Platform;

/// <summary>The event files: whole JSON lines, written off the caller's thread, rotated, never in the way of the game.</summary>
public sealed class EventLogFileTests : IDisposable
{
    /// <summary>
    /// An upper limit for waiting, not a pause: a wait ends as soon as its condition holds, so a
    /// generous value costs time only when a test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly DateTimeOffset Time = new(2026, 5, 6, 7, 8, 9, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly EventLogFile _file;

    /// <summary>
    /// Built here and not in a field initializer, because it needs the values of the two other
    /// instance fields.
    /// </summary>
    public EventLogFileTests() => _file = new EventLogFile(_folder.Path, "events.jsonl", _log);

    public void Dispose()
    {
        // The writer goes first, since closing it writes what is still queued and needs the folder
        // to be there.
        _file.Dispose();
        _folder.Dispose();
    }

    private string PathOf(string suffix = "") => _folder.File("events.jsonl" + suffix);

    private static TrackedEvent Event(string name) => new(name, Time, "s");

    private void AppendAndFlush(params string[] names)
    {
        foreach (var name in names) _file.Append(Event(name));
        // Without this wait the caller could read the file before the writer thread has reached
        // the last event.
        Assert.True(_file.Flush(Patience), "the writer did not catch up");
    }

    /// <summary>The names in a file, each line parsed on its own as a standard JSON-lines reader does.</summary>
    private static List<string> Names(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!).ToList();

    [Fact]
    public void Lines_AreWholeJsonObjects_InUtf8WithoutAByteOrderMark_AndNotKeptInMemory()
    {
        string[] names = ["App Started", "quote \" and\nnewline", "Größe 日本語 😀"];
        AppendAndFlush(names);

        var bytes = File.ReadAllBytes(PathOf());
        // 0xEF is the first of the three bytes (EF BB BF) of a UTF-8 byte order mark, and no JSON
        // object starts with it.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(names, Names(PathOf()));
        // The second name holds a newline of its own. Three newline bytes for three names show
        // that it was written escaped and that each line, the last one included, is ended.
        Assert.Equal(names.Length, bytes.Count(b => b == (byte)'\n'));
        Assert.Empty(_file.Events);
        // Read and write for the owner, nothing for anyone else.
        Assert.Equal("600", SpecialFiles.Mode(PathOf()));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheFile_RotatesAtOneMegabyte_KeepingThreeOlderFiles()
    {
        // About 5 MB of lines, numbered so that their order across the files shows.
        var next = 0;
        while (next < 50_000)
        {
            for (var i = 0; i < 1000; i++) _file.Append(Event($"event {next++:D6}"));
            // Flushing after every thousand keeps at most that many events waiting. Events dropped
            // from an overfull queue would leave gaps in the numbers checked below.
            Assert.True(_file.Flush(Patience));
        }

        Assert.Equal(["events.jsonl", "events.jsonl.1", "events.jsonl.2", "events.jsonl.3"], _folder.FileNames());
        // A higher suffix means an older file, so reading .3, .2, .1 and then the current file
        // gives the events in the order they were appended.
        var kept = new[] { ".3", ".2", ".1", "" }.Select(suffix =>
        {
            Assert.InRange(new FileInfo(PathOf(suffix)).Length, 1, EventLogFile.RotateBytes);
            return Names(PathOf(suffix));
        }).SelectMany(names => names).ToList();
        // The newest lines, oldest first, none missing between.
        Assert.Equal("event 049999", kept[^1]);
        // How many early lines were rotated away depends on the line length, so the first number
        // is read from the oldest kept line: "event 012345" would give 12345. From there each
        // number must follow the last.
        var first = int.Parse(kept[0]["event ".Length..]);
        Assert.Equal(Enumerable.Range(first, kept.Count).Select(n => $"event {n:D6}"), kept);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ALastLineCutByAKill_AndAMarkLeftByAnOlderBuild_AreMendedBeforeTheFirstAppend()
    {
        // The file starts with a byte order mark, goes on with two complete lines and ends inside
        // a third that has no newline.
        File.WriteAllBytes(PathOf(), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(
            EventLogFile.ToJsonLine(Event("one")) + EventLogFile.ToJsonLine(Event("two")) + "{\"name\":\"thr")]);

        AppendAndFlush("three");

        // The mark is gone, and "three" stands on a line of its own instead of being glued to the
        // cut one, which would make that line unreadable as JSON.
        Assert.NotEqual(0xEF, File.ReadAllBytes(PathOf())[0]);
        Assert.Equal(["one", "two", "three"], Names(PathOf()));
    }

    [Fact]
    public void AFileThatIsOnlyACutLine_IsStartedAfresh()
    {
        // With no newline in the file there is no whole line to keep, so only the new event may
        // remain.
        File.WriteAllText(PathOf(), "{\"name\":\"cut");
        AppendAndFlush("whole");
        Assert.Equal(["whole"], Names(PathOf()));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to /dev/zero")]
    public void APipeOrADeviceInPlaceOfTheFile_IsLeftAlone_WithOneWarning(string thing)
    {
        if (thing == "a named pipe") SpecialFiles.MakePipe(PathOf());
        else SpecialFiles.LinkToZero(PathOf());

        // Two rounds, so that the single warning below shows that the second round does not repeat
        // it. All three events count as dropped.
        AppendAndFlush("a", "b");
        AppendAndFlush("c");

        var warning = Assert.Single(_log.Lines);
        Assert.Contains("is not a regular file but " + (thing == "a named pipe" ? "a named pipe" : "a device"), warning);
        Assert.Equal(3, _file.Dropped);
        // Nothing waits on it: not the writer, not the flush, not the end.
        Assert.True(SpecialFiles.WithinSeconds(10, () => { _file.Dispose(); return true; }, "closing the event file"));
    }

    [Fact]
    public void AFullQueue_DropsWhatDoesNotFit_AndSaysSoOnce()
    {
        using var hold = new ManualResetEventSlim();
        using var holding = new ManualResetEventSlim();
        // Runs on the writer's thread: it signals that the writer has got there, then blocks it
        // until the test opens the gate. The gate stays open once set, so later writes pass
        // straight through.
        _file.BeforeWrite = () =>
        {
            holding.Set();
            hold.Wait();
        };
        _file.Append(Event("taken by the writer"));
        // The first event must have left the queue before the filling starts. If it still took up
        // a place, eleven events would be dropped instead of ten.
        Assert.True(holding.Wait(Patience));
        for (var i = 0; i < EventLogFile.QueueCapacity + 10; i++) _file.Append(Event($"queued {i}"));

        Assert.Equal(10, _file.Dropped);
        Assert.Single(_log.Lines, l => l.StartsWith("warn: Events come faster"));
        hold.Set();
        Assert.True(_file.Flush(Patience));
        // The event the writer held plus a full queue; the ten that did not fit are missing for
        // good.
        Assert.Equal(1 + EventLogFile.QueueCapacity, Names(PathOf()).Count);
    }

    [Fact]
    public void AFailingDisk_IsReportedOnce_TheEventsMeanwhileDropped_AndWritingResumes()
    {
        // A plain file where the folder belongs makes it impossible to create the folder or
        // anything in it.
        var blocked = _folder.File("data");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var file = new EventLogFile(blocked, "events.jsonl", _log);

        file.Append(Event("lost 1"));
        // Flush succeeds although nothing was written: a failed event is dropped and not kept for
        // another try, so it holds nobody up.
        Assert.True(file.Flush(Patience));
        file.Append(Event("lost 2"));
        Assert.True(file.Flush(Patience));
        Assert.StartsWith("warn: Events cannot be written", Assert.Single(_log.Lines));

        // With the obstacle gone the next append creates the folder itself, open to its owner only
        // (mode 700), and the log tells that writing works again.
        File.Delete(blocked);
        file.Append(Event("kept"));
        Assert.True(file.Flush(Patience));
        Assert.Equal(["kept"], Names(Path.Combine(blocked, "events.jsonl")));
        Assert.Equal(2, file.Dropped);
        Assert.StartsWith("info: Events are written", _log.Lines[^1]);
        Assert.Equal("700", SpecialFiles.Mode(blocked));
    }

    [MountFact]
    public void ALineThatMeetsAFullDisk_IsTakenBackWhole_AndTheFileStaysWholeLines()
    {
        var disk = Directory.CreateDirectory(_folder.File("disk")).FullName;
        Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk);
        try
        {
            // Declared inside the try, so that it is closed before the finally block unmounts the
            // disk under it.
            using var file = new EventLogFile(disk, "events.jsonl", _log);
            var path = Path.Combine(disk, "events.jsonl");
            // Lines up to a few bytes short of a page: the next line needs a page the full disk has not got,
            // and a part of it fits in the page's slack.
            file.Append(Event(new string('a', 4096 - 80)));
            Assert.True(file.Flush(Patience));
            var whole = new FileInfo(path).Length;
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create))
            {
                // The loop ends only through the exception that the full disk raises.
                try { while (true) filler.Write(new byte[4096]); } catch (IOException) { }
            }

            // At most 80 bytes are left in the page, so a line with 200 letters can be written
            // only in part. The unchanged length below shows that this part was cut off again.
            file.Append(Event(new string('b', 200)));
            Assert.True(file.Flush(Patience));
            Assert.Equal(whole, new FileInfo(path).Length);
            Assert.StartsWith("warn: Events cannot be written", Assert.Single(_log.Lines));

            File.Delete(Path.Combine(disk, "filler"));
            file.Append(Event("after"));
            Assert.True(file.Flush(Patience));
            Assert.Equal([new string('a', 4096 - 80), "after"], Names(path));
        }
        finally
        {
            // The -l option detaches the mount even while something still has it open. It has to
            // be gone before the temporary folder around it is deleted.
            Run("umount", "-l", disk);
        }
    }

    private static void Run(string program, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(program, args);
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"{program} hung");
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public void Dispose_WritesWhatIsStillQueued()
    {
        for (var i = 0; i < 300; i++) _file.Append(Event($"e{i}"));
        // No flush before this: closing alone has to bring all 300 events to disk.
        _file.Dispose();
        Assert.Equal(300, Names(PathOf()).Count);

        // A later event starts a new writer.
        AppendAndFlush("after");
        Assert.Equal(301, Names(PathOf()).Count);
    }

    [Fact]
    public void WithoutAFolder_EveryEventIsKeptInMemory()
    {
        // Without a folder the events can be read right after Append, with no flush between.
        var memory = new EventLogFile(null, "events.jsonl", _log);
        memory.Append(Event("a"));
        memory.Append(Event("b"));
        Assert.Equal(["a", "b"], memory.Events.Select(e => e.Name));
        Assert.Null(memory.FilePath);
    }
}
