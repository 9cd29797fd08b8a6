using System.Text.RegularExpressions;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>
/// The file calls of a process as strace logged them (<c>strace -f -o</c>): which file each descriptor named,
/// and which files were flushed to disk (fsync or fdatasync) between being opened and being renamed.
/// </summary>
public sealed partial class SystemCallTrace
{
    public static string? Strace { get; } = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);

    /// <summary>The calls to trace.</summary>
    public const string Calls = "openat,fsync,fdatasync,close,rename,renameat,renameat2";

    /// <summary>Each successful rename: from, to, and whether the file renamed had reached the disk first.</summary>
    public List<(string From, string To, bool Synced)> Renames { get; } = [];

    public static SystemCallTrace Read(string log)
    {
        var trace = new SystemCallTrace();
        var fdPath = new Dictionary<int, string>();
        var synced = new Dictionary<string, bool>();
        var unfinished = new Dictionary<string, string>();
        foreach (var raw in File.ReadLines(log))
        {
            // A call cut in two by another thread's: "pid call(args <unfinished ...>" then "pid <... call resumed>rest".
            var m = Split().Match(raw);
            if (!m.Success) continue;
            var (pid, body) = (m.Groups[1].Value, m.Groups[2].Value);
            if (body.EndsWith("<unfinished ...>", StringComparison.Ordinal))
            {
                unfinished[pid] = body[..^"<unfinished ...>".Length];
                continue;
            }
            var resumed = Resumed().Match(body);
            if (resumed.Success && unfinished.Remove(pid, out var head)) body = head + resumed.Groups[1].Value;

            if (Open().Match(body) is { Success: true } open)
            {
                int fd = int.Parse(open.Groups[2].Value);
                fdPath[fd] = open.Groups[1].Value;
                synced[open.Groups[1].Value] = false;
            }
            else if (Sync().Match(body) is { Success: true } sync && fdPath.TryGetValue(int.Parse(sync.Groups[1].Value), out var path))
            {
                synced[path] = true;
            }
            else if (Rename().Match(body) is { Success: true } rename)
            {
                var from = rename.Groups[1].Value;
                trace.Renames.Add((from, rename.Groups[2].Value, synced.GetValueOrDefault(from)));
                synced.Remove(from);
            }
        }
        return trace;
    }

    [GeneratedRegex(@"^(\d+)\s+(.*)$")]
    private static partial Regex Split();

    [GeneratedRegex(@"^<\.\.\. \w+ resumed>(.*)$")]
    private static partial Regex Resumed();

    [GeneratedRegex(@"^openat\(AT_FDCWD, ""([^""]+)"", [^)]*\)\s*= (\d+)$")]
    private static partial Regex Open();

    [GeneratedRegex(@"^f(?:data)?sync\((\d+)\)\s*= 0$")]
    private static partial Regex Sync();

    [GeneratedRegex(@"^rename(?:at2?)?\((?:AT_FDCWD, )?""([^""]+)"", (?:AT_FDCWD, )?""([^""]+)""[^)]*\)\s*= 0$")]
    private static partial Regex Rename();
}
