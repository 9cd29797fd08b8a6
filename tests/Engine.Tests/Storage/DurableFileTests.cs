/*
 * Checks that replacing a small file ends with the new content at the path, whatever stood there
 * or beside it before. Each row sets up one obstacle, runs a single replace, and then checks the
 * content, the mode, the returned path and the neighbouring file. Only a folder at the target
 * itself is moved aside, and its new path is what the call returns; in the other rows the call
 * returns null.
 */
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>Small files written whole: whatever stands in the way, the write lands, as a new file of the owner's alone.</summary>
public class DurableFileTests
{
    // Columns: what stands beside or in the place of state.json before the write.
    [Theory]
    [InlineData("nothing")]
    [InlineData("an old file")]
    [InlineData("a folder named state.json")]
    [InlineData("a folder named state.json.tmp")]
    [InlineData("a folder under this process's temporary name")]
    [InlineData("a link to a file elsewhere")]
    [InlineData("a second name of the old file")]
    public void Replace_Writes_WhateverStandsInTheWay_AndTouchesNothingElse(string thing)
    {
        using var temp = new TempFolder();
        var path = temp.File("state.json");
        var elsewhere = temp.File("elsewhere");
        File.WriteAllText(elsewhere, "not the game's");
        switch (thing)
        {
            // Starts at 644 so that 600 afterwards shows the old file's mode was not carried over.
            case "an old file": File.WriteAllText(path, "old"); SpecialFiles.SetMode(path, "644"); break;
            // The folder is not empty, so a plain rename cannot replace it, and its content can be
            // followed to the place it is moved to.
            case "a folder named state.json": File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside"), "kept"); break;
            case "a folder named state.json.tmp": Directory.CreateDirectory(path + ".tmp"); break;
            // The test runs in the process that does the write, so this blocks the name built from
            // its own id.
            case "a folder under this process's temporary name": Directory.CreateDirectory($"{path}.tmp-{Environment.ProcessId}"); break;
            case "a link to a file elsewhere": File.CreateSymbolicLink(path, elsewhere); break;
            case "a second name of the old file": Link(elsewhere, path); break;
        }

        var aside = DurableFile.Replace(path, "new"u8.ToArray());

        Assert.Equal("new", File.ReadAllText(path));
        // The link itself must have been replaced by a regular file, not followed.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("600", SpecialFiles.Mode(path));
        // Writing in place would change this file through the symbolic link or through the shared
        // second name; a rename over the path leaves it alone.
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        if (thing == "a folder named state.json")
        {
            Assert.Equal(path + ".damaged-1", aside);
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside!, "inside")));
        }
        else Assert.Null(aside);
        // No temporary file is left behind; what was there already stays.
        Assert.DoesNotContain(temp.FileNames(), n => n.StartsWith("state.json.tmp-", StringComparison.Ordinal) && File.Exists(temp.File(n)));
    }

    /// <summary>
    /// Plain ln makes a hard link, two names for one file. The exit code is checked because a
    /// failed ln would leave the row testing an empty place.
    /// </summary>
    private static void Link(string existing, string newName)
    {
        using var p = System.Diagnostics.Process.Start("ln", [existing, newName]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
