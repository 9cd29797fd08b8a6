using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TowerRunner.Engine.Core;

namespace TowerRunner.Desktop;

/// <summary>
/// The native libraries' own output, brought under our log: raylib's lines go through it (warnings and errors;
/// its info lines too with --verbose), and the sound driver's error lines, printed straight to the terminal by
/// the system's sound library when there is no sound card, are kept quiet: the game says once that it runs
/// silently instead.
/// </summary>
internal static unsafe class NativeLog
{
    private static ILog _log = ConsoleLog.Instance;
    private static bool _quietAudio;

    /// <summary>Before the window opens: raylib's log goes to <paramref name="log"/>.</summary>
    public static void Install(ILog log, bool verbose)
    {
        _log = log;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>
    /// Opens the sound device without the driver's and raylib's complaints about a missing one; returns
    /// whether it is ready (the caller says so once when it is not).
    /// </summary>
    public static bool InitAudioQuietly()
    {
        SilenceSoundDriver();
        _quietAudio = true;
        try { Raylib.InitAudioDevice(); }
        finally { _quietAudio = false; }
        return Raylib.IsAudioDeviceReady();
    }

    // The sound library reports each failed probe of a device on standard error through this handler.
    private static void SilenceSoundDriver()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var asound)) return; // no such library: nothing to silence
        if (!NativeLibrary.TryGetExport(asound, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnSoundDriverLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundDriverLine(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may throw out of a native callback: it would end the process.
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (_quietAudio && message.StartsWith("AUDIO:", StringComparison.Ordinal)) return;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: _log.Warn("raylib: " + message); break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal: _log.Error("raylib: " + message); break;
                default: _log.Info("raylib: " + message); break;
            }
        }
        catch (Exception) { }
    }
}
