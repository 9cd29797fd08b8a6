namespace TowerRunner.Desktop.Tests;

/// <summary>
/// A display number of this run's own for xvfb-run. Its "-a" picks the first number without a server, so two
/// tests starting at the same moment took the same one and one of them found no display. A number is claimed
/// by a file made with CreateNew, which only one process or thread can make, and given back when the run ends.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    // Above the numbers "xvfb-run -a" starts at (99), so screens of other tools on the machine rarely meet ours.
    private const int First = 300, Count = 600;
    private readonly FileStream _claim;
    private readonly string _claimPath;

    private VirtualScreen(int number, FileStream claim, string claimPath)
    {
        Number = number;
        _claim = claim;
        _claimPath = claimPath;
    }

    public int Number { get; }

    /// <summary>xvfb-run's arguments for a server on this number with <paramref name="screen"/> (e.g. "1280x1200x24").</summary>
    public string[] XvfbRunArgs(string screen) => ["-n", Number.ToString(), "-s", "-screen 0 " + screen];

    public static VirtualScreen Claim()
    {
        int start = Environment.ProcessId % Count;
        for (int i = 0; i < Count; i++)
        {
            int n = First + (start + i) % Count;
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var path = Path.Combine(Path.GetTempPath(), $".tr-test-display-{n}");
            try
            {
                return new VirtualScreen(n, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose), path);
            }
            catch (IOException)
            {
                // Claimed by another test: a left-over claim of a killed run is taken over once its owner is gone.
                if (TryTakeOver(path, n) is { } taken) return taken;
            }
        }
        throw new InvalidOperationException("No free display number for a virtual screen.");
    }

    private static VirtualScreen? TryTakeOver(string path, int n)
    {
        try
        {
            // A live claim is held open without sharing; a stale one (its process killed) opens.
            var stale = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return new VirtualScreen(n, stale, path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _claim.Dispose();
        try { File.Delete(_claimPath); } catch (IOException) { }
    }
}
