/*
 * Checks that a bounded read returns the bytes of a regular file and reports anything else by a
 * status, without hanging or reading on without end. The main theory passes a description to Make,
 * which sets up that thing in a temporary folder and returns the path to read; status, byte count
 * and problem text are then compared. Three facts add what the table leaves out: the wording of
 * the problem, a file whose mode forbids opening it, and a file that holds more than its stated
 * size. The cases lean on Unix features such as named pipes, symbolic links, device files and
 * modes.
 */
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>The one reader of the game's own files: regular files only, never blocking, never past its limit.</summary>
public class BoundedFileReaderTests
{
    /// <summary>
    /// Serves both as the limit handed to the reader and as the size Make builds from, so the
    /// boundary rows stay on the boundary if it changes: 1000 bytes are read, 1001 are too big.
    /// </summary>
    private const int Limit = 1000;

    // Columns: what is at the path (made by Make below), the status, bytes read (-1: none).
    [Theory]
    [InlineData("a small file", FileReadStatus.Read, 5)]
    [InlineData("an empty file", FileReadStatus.Read, 0)]
    [InlineData("a file of exactly the limit", FileReadStatus.Read, Limit)]
    [InlineData("a link to a small file", FileReadStatus.Read, 5)]
    [InlineData("nothing", FileReadStatus.Missing, -1)]
    [InlineData("a dangling link", FileReadStatus.Missing, -1)]
    [InlineData("a path under a file", FileReadStatus.Missing, -1)]
    [InlineData("a file one byte over the limit", FileReadStatus.TooBig, -1)]
    [InlineData("a sparse 100 MB file", FileReadStatus.TooBig, -1)]
    [InlineData("a named pipe", FileReadStatus.NotRegular, -1)]
    [InlineData("a link to a named pipe", FileReadStatus.NotRegular, -1)]
    [InlineData("a link to /dev/zero", FileReadStatus.NotRegular, -1)]
    [InlineData("/dev/null", FileReadStatus.NotRegular, -1)]
    [InlineData("a folder", FileReadStatus.NotRegular, -1)]
    public void Read_TakesOnlyRegularFilesWithinTheLimit(string found, FileReadStatus status, int length)
    {
        using var folder = new TempFolder();
        var path = Make(folder, found);

        // A pipe opened the ordinary way waits for a writer for ever; the reader must not.
        var result = SpecialFiles.WithinSeconds(10, () => BoundedFileReader.Read(path, Limit), "reading " + found);

        Assert.Equal(status, result.Status);
        // Null bytes become -1, which keeps a file that was not read apart from an empty one,
        // whose array has length 0.
        Assert.Equal(length, result.Bytes?.Length ?? -1);
        // A missing file is an ordinary outcome, so like a successful read it must carry no
        // problem text; each other status must come with some.
        Assert.Equal(status is FileReadStatus.Read or FileReadStatus.Missing, result.Problem.Length == 0);
    }

    /// <summary>
    /// Returns the path to read, which is not the prepared one in two cases: the path under a file
    /// and /dev/null.
    /// </summary>
    private static string Make(TempFolder folder, string found)
    {
        var path = folder.File("file");
        switch (found)
        {
            case "a small file": File.WriteAllText(path, "hello"); break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a file of exactly the limit": File.WriteAllBytes(path, new byte[Limit]); break;
            case "a file one byte over the limit": File.WriteAllBytes(path, new byte[Limit + 1]); break;
            case "a link to a small file":
                File.WriteAllText(folder.File("target"), "hello");
                File.CreateSymbolicLink(path, folder.File("target"));
                break;
            // Leaves the path unmade, so the reader is given a name in a folder that exists but
            // has no such entry.
            case "nothing": break;
            case "a dangling link": File.CreateSymbolicLink(path, folder.File("gone")); break;
            case "a path under a file":
                File.WriteAllText(path, "");
                // The parent here is a plain file, so the system fails with "not a directory"
                // instead of "no such file"; the table expects Missing for both.
                return Path.Combine(path, "inside");
            case "a sparse 100 MB file": SpecialFiles.MakeSparse(path, 100L * 1024 * 1024); break;
            case "a named pipe": SpecialFiles.MakePipe(path); break;
            case "a link to a named pipe":
                // The pipe gets a name of its own so that only the link stands at the tested path,
                // and the reader has to judge what the link leads to.
                SpecialFiles.MakePipe(folder.File("pipe"));
                File.CreateSymbolicLink(path, folder.File("pipe"));
                break;
            case "a link to /dev/zero": SpecialFiles.LinkToZero(path); break;
            case "/dev/null": return "/dev/null";
            case "a folder": Directory.CreateDirectory(path); break;
            // Stops a mistyped row from quietly running as the "nothing" case.
            default: throw new ArgumentException(found);
        }
        return path;
    }

    [Fact]
    public void TheProblem_NamesWhatWasFound()
    {
        using var folder = new TempFolder();
        SpecialFiles.MakePipe(folder.File("pipe"));
        SpecialFiles.MakeSparse(folder.File("big"), 100L * 1024 * 1024);

        Assert.Equal("not a regular file but a named pipe", BoundedFileReader.Read(folder.File("pipe")).Problem);
        Assert.Equal("not a regular file but a folder", BoundedFileReader.Read(folder.Path).Problem);
        Assert.Equal("not a regular file but a device", BoundedFileReader.Read("/dev/zero").Problem);
        // 100 × 1024 × 1024 is 104857600, the length given to the sparse file; with no limit
        // passed, the default one applies and is named in the text.
        Assert.Equal($"104857600 bytes, more than the {BoundedFileReader.DefaultLimit} a real file can have",
            BoundedFileReader.Read(folder.File("big")).Problem);
    }

    [NotRootFact]
    public void AFileThatCannotBeOpened_IsUnreadable_NotMissing()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("secret"), "x");
        // Mode 0 takes the right to read even from the owner, but root is let through, hence the
        // attribute that skips this test for root.
        SpecialFiles.SetMode(folder.File("secret"), "0");

        var result = BoundedFileReader.Read(folder.File("secret"));
        Assert.Equal(FileReadStatus.Unreadable, result.Status);
        Assert.StartsWith("unreadable: ", result.Problem);
    }

    [Fact]
    public void AFileLongerThanItsStatedSize_IsReadWhole_ButNeverPastTheLimit()
    {
        // A file of the system's that says it is empty, as one that grew since it was looked at would.
        const string ProcStatus = "/proc/self/status";
        // Without a /proc file system there is nothing to try, and the test ends here as passed.
        if (!File.Exists(ProcStatus)) return;
        // The rest of the test means something only while the stated length is 0: a reader that
        // sized its buffer by it would return no bytes.
        Assert.Equal(0, new FileInfo(ProcStatus).Length);

        var whole = BoundedFileReader.Read(ProcStatus);
        Assert.Equal(FileReadStatus.Read, whole.Status);
        var text = System.Text.Encoding.UTF8.GetString(whole.Bytes!);
        Assert.StartsWith("Name:", text);
        // The closing line break shows that the last line was not cut off.
        Assert.EndsWith("\n", text);

        // The stated size of 0 is within 100, so TooBig can only come from counting the bytes as
        // they are read.
        Assert.Equal(FileReadStatus.TooBig, BoundedFileReader.Read(ProcStatus, limit: 100).Status);
    }
}
