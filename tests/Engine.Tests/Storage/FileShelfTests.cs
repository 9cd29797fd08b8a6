/*
 * Checks a shelf that keeps small named byte blocks as files in one folder, written by Put and
 * Flush and read back through a decoder the caller supplies. The tests write through a shelf, then
 * look at the folder directly or through a second shelf, and compare the log to see how often the
 * shelf spoke up. They cover pruning by write time, damaged entries moved out of the way, a folder
 * that cannot be made, a data folder renamed during the run, and names that are refused. A test
 * that plants files must create the shelf's folder first, since the helper only names it.
 */
using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>A folder of small files kept with the store's care: whole or not at all, private, bounded, pruned, never fatal.</summary>
public class FileShelfTests
{
    /// <summary>
    /// Also sizes the oversized entry below: 101 bytes against a limit of 100.
    /// </summary>
    private const int Limit = 100;

    private static FileShelf Shelf(TempFolder folder, MemoryLog log, int keep = 3) =>
        new(Path.Combine(folder.Path, "shelf"), ".item", keep, Limit, log, "item");

    /// <summary>Reads as a decoder that takes any text starting with "ok" would.</summary>
    private static string? ReadText(FileShelf shelf, string name) => shelf.Read(name, bytes =>
    {
        // The decoder answers with a value and an empty reason, or with null and a reason. The
        // null is what makes the shelf treat a readable file as damaged.
        var text = Encoding.UTF8.GetString(bytes);
        return text.StartsWith("ok") ? (text, "") : (null, "not ok");
    });

    [Fact]
    public void APut_IsWrittenWholeInAPrivateFolder_AndReadBackByAnotherShelf()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using (var shelf = Shelf(folder, log))
        {
            shelf.Put("A1", "ok first"u8.ToArray());
            shelf.Put("A1", "ok second"u8.ToArray()); // only the newest counts
            shelf.Flush();
        }
        var path = Path.Combine(folder.Path, "shelf", "A1.item");
        Assert.Equal("ok second", File.ReadAllText(path));
        Assert.Equal("600", SpecialFiles.Mode(path));
        Assert.Equal("700", SpecialFiles.Mode(Path.GetDirectoryName(path)!));
        // A single entry also shows that neither of the two puts left a temporary file behind.
        Assert.Equal(["A1.item"], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        // The first shelf is disposed by now, so this one can only get the text from the disk.
        using var again = Shelf(folder, log);
        Assert.Equal("ok second", ReadText(again, "A1"));
        Assert.Null(ReadText(again, "B2")); // nothing there: no file, no word
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void OnlyTheMostRecentlyWritten_AreKept_AndALeftoverTemporaryFileGoes()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var shelf = Shelf(folder, log, keep: 3);
        var dir = Path.Combine(folder.Path, "shelf");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "K.item.tmp-99999"), "half"); // a write killed before its rename
        File.WriteAllText(Path.Combine(dir, "other.txt"), "not the shelf's");
        var start = DateTime.UtcNow.AddDays(-1);
        // Pairs each name with its position, which becomes its age in minutes below.
        foreach (var (name, i) in new[] { "A", "B", "C" }.Select((n, i) => (n, i)))
        {
            shelf.Put(name, "ok"u8.ToArray());
            shelf.Flush();
            // Pruning goes by write time, and files written in quick succession could share one.
            // Set by hand, A, B and C lie a minute apart, a day in the past, so the order is
            // certain.
            File.SetLastWriteTimeUtc(Path.Combine(dir, name + ".item"), start.AddMinutes(i));
        }
        // Writing A again makes it the newest: B is now the oldest.
        shelf.Put("A", "ok"u8.ToArray());
        shelf.Flush();
        // D is the fourth entry on a shelf that keeps three. A was just rewritten and C is a
        // minute newer than B, so B has to go.
        shelf.Put("D", "ok"u8.ToArray());
        shelf.Flush();

        // The folder is listed in no fixed order, hence the sorting. The leftover of K is gone,
        // while other.txt stays and takes none of the three places.
        Assert.Equal(["A.item", "C.item", "D.item", "other.txt"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // Columns: what is found in the file's place, whether the damaged copy stays as a file (or a folder).
    [Theory]
    [InlineData("text the decoder refuses", true)]
    [InlineData("an empty file", true)]
    [InlineData("a file over the limit", true)]
    [InlineData("a named pipe", true)]
    [InlineData("a folder", false)]
    public void ADamagedFile_IsSetAsideWithOneWarning_AndThePlaceIsFreeForTheNextWrite(string found, bool fileAside)
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var shelf = Shelf(folder, log);
        var dir = Path.Combine(folder.Path, "shelf");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "A.item");
        switch (found)
        {
            case "text the decoder refuses": File.WriteAllText(path, "garbage"); break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a file over the limit": File.WriteAllBytes(path, new byte[Limit + 1]); break;
            case "a named pipe": SpecialFiles.MakePipe(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
        }

        // Opening a named pipe the ordinary way would wait for a writer, so the read is bounded to
        // 10 seconds and a hang becomes a failure.
        Assert.Null(SpecialFiles.WithinSeconds(10, () => ReadText(shelf, "A"), "reading " + found));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warn: item: " + path + " is damaged (", line);
        Assert.EndsWith("moved it to " + path + ".damaged-1", line);
        // Both questions are needed, because the entry may have been a file or a folder.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.Equal(fileAside, !Directory.Exists(path + ".damaged-1"));

        shelf.Put("A", "ok again"u8.ToArray());
        shelf.Flush();
        Assert.Equal("ok again", ReadText(shelf, "A"));
        // Still the one warning from before: the new write and read add nothing to the log.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AShelfThatCannotBeWritten_SaysSoOnce_AndTheGameGoesOn()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        // A plain file has the name the shelf's folder needs, so the folder cannot be created and
        // no put can be saved.
        File.WriteAllText(Path.Combine(folder.Path, "shelf"), "a file where the folder goes");
        using var shelf = Shelf(folder, log);
        shelf.Put("A", "ok"u8.ToArray());
        shelf.Put("B", "ok"u8.ToArray());
        shelf.Flush();
        Assert.Null(ReadText(shelf, "A"));
        // Two puts, a flush and a read have gone by, and none of them threw; together they may log
        // just this line.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: item: cannot save ", line);
    }

    [Fact]
    public void InADataFolderRenamedMidRun_AWriteLandsInTheFolderMadeAgain_WithItsLockTakenFirst()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Assert.True(DataFolder.TryPrepare(data, out _, out _));
        Assert.Equal(DataFolderLockStatus.Held, DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            Directory.Move(data, folder.File("moved"));
            var log = new MemoryLog();
            // Unlike the other shelves here, this one is also told its data folder. After the move
            // both that folder and the shelf inside it are missing, so the write has to make two
            // levels.
            using (var shelf = new FileShelf(Path.Combine(data, "shelf"), ".item", 3, Limit, log, "item", data))
            {
                shelf.Put("A", "ok"u8.ToArray());
                shelf.Flush();
            }
            Assert.True(File.Exists(Path.Combine(data, "shelf", "A.item")));
            // The shelf is already disposed, so the lock on the new folder belongs to the game's
            // own hold and outlasts the shelf.
            Assert.Equal(DataFolderLockStatus.InUse, DataFolderLock.TryAcquire(data, out _, out _));
            Assert.Empty(log.Lines);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("../settings")]
    [InlineData("a/b")]
    [InlineData("x.json")]
    public void ANameThatIsNoPlainWord_NeverBecomesAPath(string name)
    {
        using var folder = new TempFolder();
        using var shelf = Shelf(folder, new MemoryLog());
        // The refusal must come from Put itself, before a path is built. The rows try an empty
        // name, a climb out of the folder, a separator and a dot.
        Assert.Throws<ArgumentException>(() => shelf.Put(name, [1]));
    }
}
