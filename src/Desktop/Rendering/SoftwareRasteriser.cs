using System.Globalization;
using System.Runtime.InteropServices;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// The thread count of the software rasteriser (Mesa's llvmpipe), set before the window opens because the
/// driver reads it once. By default it takes one thread per processor; the main thread, which transforms the
/// vertices and bins the triangles of every draw, then competes with its workers, and so does everything
/// else on the machine, and the frame waits for the slowest of them at the buffer swap. Two thirds of the
/// processors measured faster here (frame work p50 2.4 ms against 2.7 ms on 15). A count the player set is
/// kept; on other drivers the variable means nothing.
/// </summary>
internal static class SoftwareRasteriser
{
    private const string ThreadsVariable = "LP_NUM_THREADS";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void LeaveRoomForTheMainThread()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        int processors = Environment.ProcessorCount;
        int threads = Math.Min(processors, Math.Max(4, processors * 2 / 3));
        try
        {
            // The driver reads the process's C environment, which Environment.SetEnvironmentVariable does not change.
            _ = SetEnv(ThreadsVariable, threads.ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the driver keeps its default.
        }
    }
}
