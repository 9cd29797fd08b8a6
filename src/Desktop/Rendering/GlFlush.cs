using System.Runtime.InteropServices;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// Hands the commands so far to the GL without waiting, which raylib does not expose. A software rasteriser
/// starts drawing them on its worker threads while this thread goes on with the rest of the frame. Where the
/// GL library cannot be reached this does nothing.
/// </summary>
internal static class GlFlush
{
    private static bool? _available;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void FlushLinux();

    [DllImport("opengl32.dll", EntryPoint = "glFlush")]
    private static extern void FlushWindows();

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glFlush")]
    private static extern void FlushMac();

    public static void Now()
    {
        if (_available == false) return;
        try
        {
            if (OperatingSystem.IsLinux()) FlushLinux();
            else if (OperatingSystem.IsWindows()) FlushWindows();
            else if (OperatingSystem.IsMacOS()) FlushMac();
            else { _available = false; return; }
            _available = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _available = false;
        }
    }
}
