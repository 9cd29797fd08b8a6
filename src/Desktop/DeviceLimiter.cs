using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TowerRunner.Engine.Audio;

namespace TowerRunner.Desktop;

/// <summary>
/// The master bus's limiter on the sound device: raylib hands every mixed buffer of the device (float samples,
/// two channels interleaved) to a processor before it plays, and this one runs it through a
/// <see cref="PeakLimiter"/>, as the recorded mix is. The binding of that call takes a generic delegate, which
/// cannot be passed to native code, so the library's export is called with a function pointer. Runs on the
/// sound thread: no allocation, no game state. Without the export the device plays unlimited, as before.
/// </summary>
internal static unsafe class DeviceLimiter
{
    private const int Channels = 2;
    // The device's own rate is the sound system's choice; the limiter's times only need to be near right.
    private const int AssumedRate = 48000;

    private static readonly PeakLimiter Limiter = new(AssumedRate);
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, uint, void>, void> _detach;

    public static bool Attached { get; private set; }

    /// <summary>The attach and detach exports of the loaded raylib, or false (and why).</summary>
    public static bool TryResolve(out IntPtr attach, out IntPtr detach, out string problem)
    {
        attach = detach = IntPtr.Zero;
        problem = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            problem = "the raylib library could not be found";
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "AttachAudioMixedProcessor", out attach)
            || !NativeLibrary.TryGetExport(library, "DetachAudioMixedProcessor", out detach))
        {
            problem = "the raylib library has no mixed-audio processor";
            return false;
        }
        return true;
    }

    /// <summary>Puts the limiter on the open device's mix; false (and why) when it cannot.</summary>
    public static bool TryAttach(out string problem)
    {
        if (Attached) { problem = ""; return true; }
        if (!TryResolve(out var attach, out var detach, out problem)) return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, uint, void>, void>)attach)(&OnMix);
        _detach = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, uint, void>, void>)detach;
        Attached = true;
        return true;
    }

    /// <summary>Takes the limiter off before the device closes.</summary>
    public static void Detach()
    {
        if (!Attached) return;
        _detach(&OnMix);
        Attached = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMix(void* buffer, uint frames) => Process((float*)buffer, frames);

    /// <summary>What the device's processor does to a mixed buffer of <paramref name="frames"/> stereo frames.</summary>
    internal static void Process(float* buffer, uint frames)
    {
        if (buffer == null || frames == 0 || frames > int.MaxValue / Channels) return;
        Limiter.Process(new Span<float>(buffer, (int)frames * Channels), Channels);
    }
}
