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
    /// <summary>Ghosts of earlier tries on the track: 1 on (default), 0 off.</summary>
    public const string ghosts = Prefix + "ghosts";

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

    public static bool GhostsOn(ISettingsStore store) => store.GetInt(ghosts, 1) != 0;

    public static void SetGhosts(ISettingsStore store, bool on) => store.SetInt(ghosts, on ? 1 : 0);

    private static int Percent(ISettingsStore store, string key) => Snap(store.GetInt(key, DefaultVolume));

    private static int Snap(int percent) =>
        (int)Math.Round(Math.Clamp(percent, 0, 100) / (double)VolumeStep, MidpointRounding.ToEven) * VolumeStep;
}
