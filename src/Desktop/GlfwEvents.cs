using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TowerRunner.Desktop;

/// <summary>
/// Every mouse button, cursor and key event of the window, in the order the windowing layer delivered it.
/// Raylib keeps only each frame's state, so a press and release between two frames would vanish; its window
/// layer calls a callback per event, and those callbacks are not exported, so they are found in the library's
/// own symbol table (<see cref="ElfSymbols"/>). Ours run raylib's first (its state stays right), then keep the
/// event. Everything happens on the main thread, inside raylib's event poll at the end of a frame.
/// </summary>
internal static unsafe class GlfwEvents
{
    public enum Kind : byte { Button, Move, Leave, Enter, Key }

    /// <summary>One event: the cursor in window pixels at that moment, the button or key code, its action and the modifier keys.</summary>
    public readonly record struct Raw(Kind Kind, Vector2 Window, int Code, int Action, int Mods = 0);

    public const int Release = 0, Press = 1, Repeat = 2;
    public const int AltMod = 0x4;
    public const int LeftButton = 0;

    private static readonly string[] Functions =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback",
        "glfwSetCursorEnterCallback", "glfwSetKeyCallback",
    ];

    private static readonly List<Raw> Pending = new();
    private static IntPtr _window;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _prevButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> _prevCursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, void> _prevEnter;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _prevKey;
    private static Dictionary<string, IntPtr>? _functions, _resolved;
    private static string _resolveProblem = "";

    public static bool Installed { get; private set; }

    /// <summary>The library's own windowing functions, looked up once (reading its symbol table takes a while).</summary>
    private static bool TryResolve(out Dictionary<string, IntPtr> found, out string problem)
    {
        problem = "";
        if (_resolved == null)
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                _resolveProblem = "the raylib library could not be found";
            else if (ElfSymbols.TryResolve(library, "InitWindow", "PollInputEvents", Functions, out var all, out var why)) _resolved = all;
            else _resolveProblem = why;
        }
        found = _resolved ?? [];
        problem = _resolveProblem;
        return _resolved != null;
    }

    /// <summary>Chains our callbacks onto the open window's; false (and why) when the library does not allow it.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = "";
        if (Installed) return true;
        if (!TryResolve(out var found, out problem)) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)found["glfwGetCurrentContext"])();
        if (window == IntPtr.Zero)
        {
            problem = "no window is open";
            return false;
        }
        _functions = found;
        _window = window;
        _prevButton = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
            found["glfwSetMouseButtonCallback"])(window, &OnButton);
        _prevCursor = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>>)
            found["glfwSetCursorPosCallback"])(window, &OnCursor);
        _prevEnter = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, void>>)
            found["glfwSetCursorEnterCallback"])(window, &OnEnter);
        _prevKey = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)
            found["glfwSetKeyCallback"])(window, &OnKey);
        Installed = true;
        return true;
    }

    /// <summary>Gives raylib its own callbacks back (before the window closes) and drops what was not taken.</summary>
    public static void Uninstall()
    {
        if (!Installed || _functions == null) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)_functions["glfwSetMouseButtonCallback"])(_window, _prevButton);
        ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, double, double, void>, IntPtr>)_functions["glfwSetCursorPosCallback"])(_window, _prevCursor);
        ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, void>, IntPtr>)_functions["glfwSetCursorEnterCallback"])(_window, _prevEnter);
        ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)_functions["glfwSetKeyCallback"])(_window, _prevKey);
        Installed = false;
        _window = IntPtr.Zero;
        Pending.Clear();
    }

    /// <summary>Moves the events gathered since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<Raw> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    // A runaway source (a stuck key repeating, a flood of motion) must not grow memory without end.
    private const int MaxPending = 4096;

    private static void Keep(Raw e)
    {
        if (Pending.Count < MaxPending) Pending.Add(e);
    }

    // Nothing may throw out of a native callback: it would end the process.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (_prevButton != null) _prevButton(window, button, action, mods);
            if (window == _window) Keep(new Raw(Kind.Button, Raylib.GetMousePosition(), button, action));
        }
        catch (Exception) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        try
        {
            if (_prevCursor != null) _prevCursor(window, x, y);
            if (window == _window) Keep(new Raw(Kind.Move, Raylib.GetMousePosition(), 0, 0));
        }
        catch (Exception) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnEnter(IntPtr window, int entered)
    {
        try
        {
            if (_prevEnter != null) _prevEnter(window, entered);
            if (window == _window) Keep(new Raw(entered != 0 ? Kind.Enter : Kind.Leave, Raylib.GetMousePosition(), 0, 0));
        }
        catch (Exception) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (_prevKey != null) _prevKey(window, key, scancode, action, mods);
            if (window == _window) Keep(new Raw(Kind.Key, default, key, action, mods));
        }
        catch (Exception) { }
    }
}
