/*
 * Checks the claim on a game folder, which accepts it as it is, narrows its mode, or refuses it
 * with a reason. The theory varies the mode of a folder the current user owns. The root-only fact
 * hands a folder, a file or a link to another user and expects a refusal that changes nothing. The
 * last fact shows that a path with no folder at it is not refused, so a true result does not mean
 * that a folder exists.
 */
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>Only the player may change what the game's folders hold: a loose folder of theirs is narrowed, anything shared is refused.</summary>
public class PrivateFolderTests
{
    /// <summary>The unprivileged user files are handed to, as another local user.</summary>
    private const int Nobody = 65534;

    // Columns: the folder's mode, the mode it has after, whether it is refused, words of the notice or the reason.
    [Theory]
    [InlineData("700", "700", false, null)]
    [InlineData("755", "755", false, null)]
    [InlineData("777", "700", false, "other users could write in it (mode 777); it is made yours alone (700)")]
    [InlineData("775", "700", false, "other users could write in it (mode 775); it is made yours alone (700)")]
    [InlineData("1777", "1777", true, "it is a folder shared with other users (mode 1777)")]
    public void AFolderOfThePlayersOwn_IsNarrowedWhenOthersCanWriteInIt_ButASharedOneIsRefused(string mode, string after, bool refused, string? words)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), "");
        SpecialFiles.SetMode(folder.Path, mode);

        var ok = PrivateFolder.TryClaim(folder.Path, out var problem, out var notice);

        Assert.Equal(!refused, ok);
        Assert.Equal(after, SpecialFiles.Mode(folder.Path));
        // The reason for a refusal and the notice of a change come back separately. An accepted
        // folder has a notice only if its mode was changed, as from 775 to 700; 755 lets others
        // read but not write, so it passes in silence.
        if (refused) Assert.Contains(words!, problem);
        else if (words == null) Assert.Null(notice);
        else Assert.Equal(words, notice);
        // A refused folder still has mode 1777 here, so the mode is put back before the temporary
        // folder is disposed.
        SpecialFiles.SetMode(folder.Path, "700");
    }

    [RootFact]
    public void AFolderOfAnotherUser_OrHoldingAnotherUsersFiles_IsRefused_AndLeftAsItWas()
    {
        using var temp = new TempFolder();
        (string Name, Action<string> Make, string Reason)[] cases =
        [
            ("their folder", f => { Directory.CreateDirectory(f); Chown(f); }, "it belongs to another user (uid 65534)"),
            ("their store inside", f => { Directory.CreateDirectory(f); File.WriteAllText(Path.Combine(f, "settings.json"), "{}"); Chown(Path.Combine(f, "settings.json")); },
                "settings.json in it belongs to another user (uid 65534), who may have put it there"),
            ("their link inside, in a folder others can write in", f =>
            {
                Directory.CreateDirectory(f);
                File.CreateSymbolicLink(Path.Combine(f, "settings.json.bak"), "/etc/hostname");
                // Only the link is handed over, not the file it names, so a check that followed
                // the link would miss the foreign owner.
                Lchown(Path.Combine(f, "settings.json.bak"));
                // Mode 777 alone would be narrowed to 700. With a foreign entry inside, the
                // refusal must come before any narrowing, which the mode comparison below
                // confirms.
                SpecialFiles.SetMode(f, "777");
            }, "settings.json.bak in it belongs to another user"),
        ];
        foreach (var (name, make, reason) in cases)
        {
            var folder = temp.File(name.Replace(' ', '-'));
            make(folder);
            // Taken after the setup, so it is the mode the claim itself meets.
            var mode = SpecialFiles.Mode(folder);

            Assert.False(PrivateFolder.TryClaim(folder, out var problem, out var notice), name);
            Assert.Contains(reason, problem);
            Assert.Null(notice);
            Assert.Equal(mode, SpecialFiles.Mode(folder));
        }
    }

    /// <summary>
    /// Uses the number instead of a name, so no account has to exist under a particular name.
    /// </summary>
    private static void Chown(string path) => Run("chown", Nobody.ToString(), path);

    /// <summary>Gives the link itself away, not what it names.</summary>
    private static void Lchown(string path) => Run("chown", "-h", Nobody.ToString(), path);

    /// <summary>
    /// Runs the program to its end and insists on exit code 0; after a failed chown the files would
    /// still be root's and the case would test nothing.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void WhatIsNoFolder_IsLeftToTheOtherChecks()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "");
        // A missing folder is accepted without a notice, as there is no mode to narrow and no
        // owner to object to.
        Assert.True(PrivateFolder.TryClaim(temp.File("missing"), out _, out var notice));
        Assert.Null(notice);
        Assert.True(PrivateFolder.TryClaim(temp.File("file"), out _, out _));
    }
}
