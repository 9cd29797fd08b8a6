using System.Globalization;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// Files the game cannot use, kept for inspection beside where they were found: NAME.damaged-N, numbered from 1
/// upward, the newest copies kept and older ones deleted.
/// </summary>
internal static class DamagedCopies
{
    public const string Marker = ".damaged-";

    /// <summary>
    /// Moves <paramref name="path"/> (a file, a link, a pipe, a device or a folder, as it is) out of the way, to
    /// the next free number; only the newest <paramref name="kept"/> copies stay. Returns the new name.
    /// </summary>
    public static string SetAside(string path, int kept)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path) + Marker;
        var copies = Find(folder, name);
        // A copy numbered at the top of the range (only a hand can name one so) leaves no number above it:
        // the copies kept are numbered afresh from 1, in the order they had, so that numbers never wrap round.
        if (copies.Count > 0 && copies[^1].Number == long.MaxValue)
        {
            DeleteOld(folder, name, kept);
            copies = Renumber(folder, name, Find(folder, name));
        }
        var aside = $"{path}{Marker}{(copies.Count == 0 ? 1 : copies[^1].Number + 1)}";
        // File.Move takes links, pipes and devices as they are (the link, not its target); folders need their own call.
        Move(path, aside);
        DeleteOld(folder, name, kept);
        return aside;
    }

    private static void Move(string from, string to)
    {
        if (OwnerOnlyFiles.IsFolder(from))
            Directory.Move(from, to);
        else
            File.Move(from, to);
    }

    /// <summary>The damaged copies of a file, oldest (lowest number) first: names of the marker and plain digits.</summary>
    private static List<(long Number, string Path)> Find(string folder, string name)
    {
        var copies = new List<(long Number, string Path)>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, name + "*"))
        {
            if (long.TryParse(Path.GetFileName(entry).AsSpan(name.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                copies.Add((n, entry));
        }
        copies.Sort((a, b) => a.Number.CompareTo(b.Number));
        return copies;
    }

    /// <summary>Names the copies 1, 2, 3 … in their order. Each new number is at most its old one, so no name is taken twice.</summary>
    private static List<(long Number, string Path)> Renumber(string folder, string name, List<(long Number, string Path)> copies)
    {
        var renamed = new List<(long Number, string Path)>(copies.Count);
        for (var i = 0; i < copies.Count; i++)
        {
            var target = Path.Combine(folder, name + (i + 1).ToString(CultureInfo.InvariantCulture));
            if (copies[i].Path != target) Move(copies[i].Path, target);
            renamed.Add((i + 1, target));
        }
        return renamed;
    }

    private static void DeleteOld(string folder, string name, int kept)
    {
        try
        {
            foreach (var (_, old) in Find(folder, name).AsEnumerable().Reverse().Skip(kept))
            {
                // A folder set aside is only removed once empty: what it holds is not the game's to delete.
                if (OwnerOnlyFiles.IsFolder(old))
                    Directory.Delete(old, recursive: false);
                else
                    File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next one set aside tries again.
        }
    }
}
