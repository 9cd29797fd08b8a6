using System.Runtime.InteropServices;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// The depth comparison, which raylib does not expose: the runner's see-through silhouette draws only where
/// something stands in front of it. Where the GL library cannot be reached the silhouette is simply skipped.
/// </summary>
internal static class GlDepth
{
    private const int Greater = 0x0204;
    private const int LessOrEqual = 0x0203; // raylib's own setting

    private static bool? _available;

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void DepthFuncLinux(int func);

    [DllImport("opengl32.dll", EntryPoint = "glDepthFunc")]
    private static extern void DepthFuncWindows(int func);

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glDepthFunc")]
    private static extern void DepthFuncMac(int func);

    public static bool BehindOnly() => Set(Greater);

    public static void Restore() => Set(LessOrEqual);

    private static bool Set(int func)
    {
        if (_available == false) return false;
        try
        {
            if (OperatingSystem.IsLinux()) DepthFuncLinux(func);
            else if (OperatingSystem.IsWindows()) DepthFuncWindows(func);
            else if (OperatingSystem.IsMacOS()) DepthFuncMac(func);
            else { _available = false; return false; }
            _available = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _available = false;
            return false;
        }
    }
}
