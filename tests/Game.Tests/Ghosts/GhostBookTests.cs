/*
 * Checks GhostBook against real files: a try played through one book must come back, or be left
 * out, when another book opens the same folder. Disposing a book stands for the end of a session,
 * so most tests run one book in a using block, then open a new one on the same data folder and ask
 * it for the layout's ghosts. Try plays a whole try through a book, and FileOf gives the path
 * where that layout's best should be. xUnit makes a new instance of the class for each test, so
 * the tests share no folder.
 */
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Ghosts;

namespace TowerRunner.Game.Tests.Ghosts;

/// <summary>The session's tries by layout, and the best of each kept in the data folder's ghosts folder.</summary>
public sealed class GhostBookTests : IDisposable
{
    private static readonly LevelCode Layout = new(1_594_832_211, 1);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tr-ghostbook-" + Guid.NewGuid().ToString("N"));

    public GhostBookTests() => Directory.CreateDirectory(_data);

    /// <summary>
    /// Runs after each test. A folder that can't be deleted because of an IOException is left in
    /// the temp directory rather than failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private string FileOf(LevelCode layout) => Path.Combine(_data, GhostBook.FolderName, layout.Plain + GhostBook.Extension);

    /// <summary>A try of <paramref name="layout"/> played through the book, as a scene's recorder plays it.</summary>
    private static GhostTrace Try(GhostBook book, LevelCode layout, TryEnd end, double score = 0, float metres = 100)
    {
        var t = new GhostTrace(layout);
        book.Ghosts(layout);
        book.Begin(t);
        foreach (var s in GhostTraceTests.Run(2).Samples) t.Add(s);
        // The end, score and distance go in before Close, so the book is handed a complete try to
        // rank against its best.
        t.End = end;
        t.Score = score;
        t.Distance = metres;
        book.Close(t);
        return t;
    }

    [Fact]
    public void TheBestTry_LastsAcrossSessions_AndOnlyABetterOneReplacesIt()
    {
        var log = new MemoryLog();
        using (var book = new GhostBook(_data, log))
        {
            var lost = Try(book, Layout, TryEnd.LostToObstacle, metres: 120);
            // The only try so far is both the previous and the best, so the same object comes back
            // twice.
            Assert.Equal((lost, lost), book.Ghosts(Layout));
            var worse = Try(book, Layout, TryEnd.LostToObstacle, metres: 80);
            Assert.Equal((worse, lost), book.Ghosts(Layout)); // the previous try, and the best
            Try(book, Layout, TryEnd.Finished, score: 12);
        }
        Assert.True(File.Exists(FileOf(Layout)));
        // Only the owner may read or write the file. The check is skipped on Windows, which has no
        // Unix file modes.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FileOf(Layout)));

        using (var next = new GhostBook(_data, log))
        {
            var (previous, best) = next.Ghosts(Layout);
            Assert.Null(previous); // the previous try lives only as long as its session
            // The finish outranks the loss at 120 metres, and its 21 samples come back from the
            // file with its score.
            Assert.Equal((TryEnd.Finished, 12.0, 21), (best!.End, best.Score, best.Count));
            Try(next, Layout, TryEnd.Finished, score: 11);
        }
        // The try that scored 11 was played in the session before, so a 12 here shows that it did
        // not overwrite the better file.
        using (var third = new GhostBook(_data, log))
            Assert.Equal(12.0, third.Ghosts(Layout).Best!.Score);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warn") || l.StartsWith("error"));
    }

    [Fact]
    public void AnOpenTry_IsClosedByTheNextTry_OrByTheSessionsEnd_AsLeft()
    {
        using var book = new GhostBook(_data, new MemoryLog());
        var first = new GhostTrace(Layout);
        book.Begin(first);
        first.Add(GhostTraceTests.Run(1).Samples[0]);
        var second = new GhostTrace(Layout);
        book.Begin(second); // the first scene went without closing it
        Assert.Equal(TryEnd.Left, first.End);
        Assert.Same(first, book.Ghosts(Layout).Previous);
        second.Add(GhostTraceTests.Run(1).Samples[0]);
        second.Distance = 50;
        // Ends the session while the second try is still open, and before the next book reads the
        // folder. The using calls Dispose again when the test ends, so a second call has to be
        // harmless.
        book.Dispose();
        Assert.Equal(TryEnd.Left, second.End);
        using var next = new GhostBook(_data, new MemoryLog());
        Assert.Equal(50f, next.Ghosts(Layout).Best!.Distance);
    }

    [Fact]
    public void TheMostRecent100Layouts_AreKept()
    {
        var layouts = Enumerable.Range(1, GhostBook.LayoutsKept + 5).Select(level => new LevelCode(7, level)).ToList();
        using (var book = new GhostBook(_data, new MemoryLog()))
        {
            foreach (var l in layouts)
            {
                Try(book, l, TryEnd.LostToObstacle);
                book.Flush(); // one by one, so their times tell them apart
                // Without the pause two files could get the same time, and which of them is the
                // older would be undecided.
                Thread.Sleep(5);
            }
            // In memory too, the oldest are forgotten.
            Assert.Null(book.Ghosts(layouts[0]).Previous);
            Assert.NotNull(book.Ghosts(layouts[^1]).Previous);
        }
        var kept = Directory.GetFiles(Path.Combine(_data, GhostBook.FolderName)).Select(Path.GetFileName).ToHashSet();
        Assert.Equal(GhostBook.LayoutsKept, kept.Count);
        // Levels 1 to 5 are the oldest of the layouts. Skipping them leaves exactly LayoutsKept,
        // so together with the count above this proves that no other file stayed.
        Assert.All(layouts.Skip(5), l => Assert.Contains(l.Plain + GhostBook.Extension, kept));
    }

    // The damaged-ghost-file cases: what is found at the layout's file, and a word of the warning's reason.
    [Theory]
    [InlineData("cut short", "its checksum does not match")]
    [InlineData("a byte changed", "its checksum does not match")]
    [InlineData("empty", "not a ghost file")]
    [InlineData("another layout's file", "it holds the layout 080-000-01E")]
    [InlineData("of a later version", "version 9, not 1")]
    [InlineData("over the size limit", "126061 bytes, more than the 126060 a real file can have")]
    [InlineData("a folder", "not a regular file but a folder")]
    [InlineData("a named pipe", "not a regular file but a named pipe")]
    [InlineData("a link to /dev/zero", "not a regular file but a device")]
    public void ADamagedGhostFile_IsSetAsideWithOneWarning_TheLayoutPlaysWithoutIt_AndItsNextBestIsWrittenAfresh(string found, string reason)
    {
        // Two layouts are saved because the second one's file is the intact but misplaced one in
        // the "another layout's file" case.
        using (var book = new GhostBook(_data, new MemoryLog()))
        {
            Try(book, Layout, TryEnd.Finished, score: 30);
            Try(book, new LevelCode(1, 2), TryEnd.Finished, score: 30);
        }
        var path = FileOf(Layout);
        var bytes = File.ReadAllBytes(path);
        // The path has to be free: File.Copy, CreateDirectory, mkfifo and CreateSymbolicLink can't
        // put their own thing where a file already is.
        File.Delete(path);
        switch (found)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^40]); break;
            case "a byte changed": bytes[70] ^= 1; File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "another layout's file": File.Copy(FileOf(new LevelCode(1, 2)), path); break;
            // The checksum isn't redone after this change, yet the version is the expected reason,
            // so the book must judge the version before the checksum.
            case "of a later version": bytes[4] = 9; File.WriteAllBytes(path, bytes); break;
            case "over the size limit":
                using (var big = new FileStream(path, FileMode.Create)) big.SetLength(GhostFile.MaxBytes + 1); // all holes
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe":
                // Opening a pipe to read can wait forever for a writer, so the book has to look at
                // what kind of file it is before opening it. This case needs the mkfifo command.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        var log = new MemoryLog();
        using (var book = new GhostBook(_data, log))
        {
            Assert.Equal((null, null), book.Ghosts(Layout));
            Assert.Equal((null, null), book.Ghosts(Layout)); // asked again in the session: no second word
            var line = Assert.Single(log.Lines, l => !l.StartsWith("info"));
            Assert.StartsWith($"warn: ghost: {path} is damaged (", line);
            Assert.Contains(reason, line);
            Assert.EndsWith($"moved it to {path}.damaged-1", line);
            // Five metres could never beat the finish with score 30. It becomes the best below
            // only because the damaged file no longer counts.
            Try(book, Layout, TryEnd.LostToObstacle, metres: 5);
        }
        using (var book = new GhostBook(_data, new MemoryLog()))
            Assert.Equal(TryEnd.LostToObstacle, book.Ghosts(Layout).Best!.End);
        // The folder case is moved as a folder, for which File.Exists is false, so either kind is
        // accepted.
        Assert.True(File.Exists(path + ".damaged-1") || Directory.Exists(path + ".damaged-1"));
    }
}
