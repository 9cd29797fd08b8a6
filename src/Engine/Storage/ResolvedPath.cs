namespace TowerRunner.Engine.Storage;

/// <summary>
/// A path as the system resolves it, links and all: what is at it, and where it really is. For a host that must
/// know whether two paths name one file, or a path names something that is not a file, before writing to it.
/// Where the system calls are missing, what <see cref="Directory"/> and <see cref="Path"/> can tell.
/// </summary>
public static class ResolvedPath
{
    /// <summary>What is at the path, links followed: a link to a device is a device.</summary>
    public static FileKind Kind(string path)
    {
        var full = Path.GetFullPath(path);
        if (UnixFile.Available && UnixFile.TryFacts(full, followLinks: true, out var facts, out _)) return facts.Kind;
        return Directory.Exists(full) ? FileKind.Directory : FileKind.Missing;
    }

    /// <summary>
    /// The path as the system resolves it, links and all: the nearest part of it that exists, resolved, with the
    /// rest after it. A link to a folder (or to a file in it) is that folder.
    /// </summary>
    public static string Canonical(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (!UnixFile.Available) return full;
        var rest = new Stack<string>();
        for (var at = full; ; )
        {
            if (UnixFile.RealPath(at) is { } real) return rest.Aggregate(real, Path.Combine);
            var parent = Path.GetDirectoryName(at);
            if (string.IsNullOrEmpty(parent)) return full;
            rest.Push(Path.GetFileName(at));
            at = parent;
        }
    }
}
