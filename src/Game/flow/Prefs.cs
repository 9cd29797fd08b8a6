using TowerRunner.Engine.Platform;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Game.Flow;

/// <summary>
/// The player's preferences from the settings panel, stored beside the progress but under keys of their own
/// ("opt." and a name), so they never mix with the progress keys. Readers clamp: a damaged value reads as
/// the nearest allowed one. Volumes are whole percentages in steps of <see cref="VolumeStep"/>.
/// </summary>
public static class Prefs
{
    public const string Prefix = "opt.";
    /// <summary>Music volume in percent, 0..100 (default 100: the music as mixed).</summary>
    public const string musicVolume = Prefix + "music";
    /// <summary>Sound effects volume in percent, 0..100 (default 100).</summary>
    public const string effectsVolume = Prefix + "effects";
    /// <summary>Shapes on the colours: 1 on (default), 0 off.</summary>
    public const string colourShapes = Prefix + "shapes";

    /// <summary>
    /// How the window paces its frames: 0 follows the display's refresh (the default), 30, 60, 120 or 144 frames a
    /// second, or -1 uncapped (up to the game's own ceiling).
    /// </summary>
    public const string framePacing = Prefix + "frames";

    /// <summary>The pacing choices, in the order the settings row steps through them.</summary>
    public static readonly int[] FramePacings = [WindowMode.FollowDisplay, 30, 60, 120, 144, WindowMode.Uncapped];

    public const int VolumeStep = 10;
    public const int DefaultVolume = 100;

    public static int MusicPercent(ISettingsStore store) => Percent(store, musicVolume);
    public static int EffectsPercent(ISettingsStore store) => Percent(store, effectsVolume);

    /// <summary>Stores a volume, rounded to the step and kept within 0..100; returns what was stored.</summary>
    public static int SetPercent(ISettingsStore store, string key, int percent)
    {
        int v = Snap(percent);
        store.SetInt(key, v);
        return v;
    }

    public static bool ShapesOn(ISettingsStore store) => store.GetInt(colourShapes, 1) != 0;

    public static void SetShapes(ISettingsStore store, bool on) => store.SetInt(colourShapes, on ? 1 : 0);

    /// <summary>The stored pacing; anything that is not one of the choices reads as following the display.</summary>
    public static int FramePacing(ISettingsStore store)
    {
        int v = store.GetInt(framePacing, WindowMode.FollowDisplay);
        return Array.IndexOf(FramePacings, v) >= 0 ? v : WindowMode.FollowDisplay;
    }

    /// <summary>Stores the choice after the stored one (round to the first) and returns it.</summary>
    public static int StepFramePacing(ISettingsStore store, int by = 1)
    {
        int n = FramePacings.Length;
        int next = FramePacings[((Array.IndexOf(FramePacings, FramePacing(store)) + by) % n + n) % n];
        store.SetInt(framePacing, next);
        return next;
    }

    private static int Percent(ISettingsStore store, string key) => Snap(store.GetInt(key, DefaultVolume));

    private static int Snap(int percent) =>
        (int)Math.Round(Math.Clamp(percent, 0, 100) / (double)VolumeStep, MidpointRounding.ToEven) * VolumeStep;
}
