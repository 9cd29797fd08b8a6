namespace TowerRunner.Engine.Core;

/// <summary>
/// Standard output and error that never throw: on a full disk, a closed pipe or a closed terminal a line
/// is dropped and counted, and the game goes on (and saves). <see cref="Install"/> wraps the console's
/// writers once at start-up; <see cref="ReportDropped"/> says at exit how many lines were lost, if it can.
/// </summary>
public static class ConsoleOutput
{
    private static long _dropped;
    private static int _installed;

    /// <summary>Lines (or parts of lines) that could not be written.</summary>
    public static long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Wraps Console.Out and Console.Error; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Console.SetOut(new DroppingWriter(Console.Out));
        Console.SetError(new DroppingWriter(Console.Error));
    }

    /// <summary>One warning on standard error when anything was dropped (which may be dropped in turn).</summary>
    public static void ReportDropped()
    {
        var dropped = Dropped;
        if (dropped == 0) return;
        Write(Console.Error, dropped == 1 ? "[warn] 1 line of output could not be written." : $"[warn] {dropped} lines of output could not be written.");
    }

    /// <summary>Writes one line to <paramref name="writer"/>, or counts it as dropped.</summary>
    public static void Write(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (IsOutputFailure(e))
        {
            CountDropped();
        }
    }

    internal static void CountDropped() => Interlocked.Increment(ref _dropped);

    internal static bool IsOutputFailure(Exception e) =>
        e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException;
}
