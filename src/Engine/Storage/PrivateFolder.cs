using System.Globalization;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// A folder the game keeps its files in must be its user's alone: whoever else can write in it can put a store
/// of their own in the player's place. The game's own folders are made 0700; one found looser is dealt with
/// before it is used.
/// </summary>
public static class PrivateFolder
{
    private const int GroupOrOthersWrite = 0b000_010_010;
    private const int Sticky = 0b001_000_000_000;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes sure that nobody but this user can change what <paramref name="folder"/> holds. A folder of this
    /// user's own that others may write in is narrowed to 0700, and <paramref name="notice"/> says so (one warning
    /// for the caller to print). A folder that cannot be trusted (another user's, a shared one such as /tmp, or
    /// one that holds another user's files, who may have put them there) is refused: false, and
    /// <paramref name="problem"/> says why in a few words. A folder that is missing, or not a folder, is left to
    /// the callers' own checks. Where the system cannot tell owners, it trusts the folder.
    /// </summary>
    public static bool TryClaim(string folder, out string problem, out string? notice)
    {
        problem = "";
        notice = null;
        if (OperatingSystem.IsWindows() || !UnixFile.Available || !UnixFile.TryFacts(folder, followLinks: true, out var facts, out _)) return true;
        if (facts.Kind != FileKind.Directory) return true;

        var me = UnixFile.EffectiveUser;
        if (facts.Owner != me)
        {
            problem = $"it belongs to another user ({User(facts.Owner)}), who can change what is stored in it";
            return false;
        }
        if ((facts.Mode & GroupOrOthersWrite) != 0)
        {
            // A shared folder stays shared: narrowing /tmp would break every other program that uses it.
            if ((facts.Mode & Sticky) != 0)
            {
                problem = $"it is a folder shared with other users (mode {Octal(facts.Mode)}), who can put files of their own in it";
                return false;
            }
            if (ForeignEntry(folder, me, out problem)) return false;
            try
            {
                File.SetUnixFileMode(folder, OwnerOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                problem = $"other users can write in it (mode {Octal(facts.Mode)}) and it cannot be made yours alone ({e.Message})";
                return false;
            }
            // Some file systems keep their own modes whatever is asked.
            if (!UnixFile.TryFacts(folder, followLinks: true, out var now, out _) || (now.Mode & GroupOrOthersWrite) != 0)
            {
                problem = $"other users can write in it (mode {Octal(facts.Mode)}) and its file system keeps it so";
                return false;
            }
            notice = $"other users could write in it (mode {Octal(facts.Mode)}); it is made yours alone (700)";
        }
        // Looked at again after the narrowing: nothing can have come in since.
        return !ForeignEntry(folder, me, out problem);
    }

    /// <summary>True, with the reason, when something in the folder (the link itself, not what it names) is another user's.</summary>
    private static bool ForeignEntry(string folder, uint me, out string problem)
    {
        problem = "";
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                if (!UnixFile.TryFacts(entry, followLinks: false, out var facts, out _) || facts.Kind == FileKind.Missing) continue;
                if (facts.Owner == me) continue;
                problem = $"{Path.GetFileName(entry)} in it belongs to another user ({User(facts.Owner)}), who may have put it there; remove it if it is not yours";
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot be written in either: the lock reports it.
        }
        return false;
    }

    private static string User(uint id) => id == 0 ? "root" : "uid " + id.ToString(CultureInfo.InvariantCulture);

    private static string Octal(int mode) => Convert.ToString(mode, 8);
}
