using System.Globalization;
using System.Runtime.CompilerServices;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Game.Flow;

/// <summary>
/// Read–modify–write helpers for the stored progress. Coins and the high score are whole-number texts;
/// a text that is not a finite number can only come from a damaged store: it reads as 0, is logged once,
/// and the next write replaces it. Integer counters saturate instead of wrapping round.
/// </summary>
public static class StoredProgress
{
    // ---- the fourteen keys, each with the default every reader passes (a fresh game) ----
    public static readonly StoredNumber HighScore = new(PC.highScore);
    public static readonly StoredNumber Coins = new(PC.coins);
    public static readonly StoredInt CurrentLevel = new(PC.currentLevel, 1);
    public static readonly StoredInt NoAds = new(PC.noAds, 0);
    public static readonly StoredInt MaxBonus = new(PC.maxBonus, 5);
    public static readonly StoredInt Lives = new(PC.lives, 0);
    public static readonly StoredInt MuteState = new(PC.muteState, 0);
    public static readonly StoredInt KickLevel = new(PC.kickLevel, 1);
    public static readonly StoredInt TotalStacks = new(PC.totalStacks, 0);
    public static readonly StoredInt FeverCount = new(PC.feverCount, 0);
    public static readonly StoredInt AttempsCount = new(PC.attempsCount, 0);
    public static readonly StoredInt Deaths = new(PC.deaths, 0);
    public static readonly StoredInt Vibrate = new(PC.vibrate, 0);
    public static readonly StoredInt Tutorial = new(PC.tutorial, 0);

    /// <summary>What a number key reads as while absent.</summary>
    public const string NumberDefault = "0";

    // One log line per damaged key and store, not one per read (the menu reads coins several times a refresh).
    private static readonly ConditionalWeakTable<ISettingsStore, HashSet<string>> Reported = new();

    /// <summary>The number under a text key (default "0").</summary>
    public static double ReadNumber(ISettingsStore store, string key, ILog log)
    {
        var text = store.GetString(key, NumberDefault);
        if (TryParse(text, out var value))
        {
            lock (Reported) Reported.GetOrCreateValue(store).Remove(key);
            return value;
        }
        bool first;
        lock (Reported) first = Reported.GetOrCreateValue(store).Add(key);
        if (first) log.Warn($"Stored value under \"{key}\" is not a number ({Shorten(text)}); reading it as 0.");
        return 0;
    }

    /// <summary>The stored text as the menus show it: unchanged, unless it is damaged (then "0").</summary>
    public static string DisplayNumber(ISettingsStore store, string key, ILog log)
    {
        var text = store.GetString(key, NumberDefault);
        return TryParse(text, out _) ? text : Format(ReadNumber(store, key, log));
    }

    /// <summary>Writes a whole number as plain digits (no exponent, no separators, also past 10^15).</summary>
    public static void WriteNumber(ISettingsStore store, string key, double value) => store.SetString(key, Format(value));

    public static string Format(double value) => value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Adds <paramref name="delta"/> to an integer key, stopping at the 32-bit limits.</summary>
    internal static int AddToInt(ISettingsStore store, string key, int defaultValue, int delta)
    {
        int value = Saturate((long)store.GetInt(key, defaultValue) + delta);
        store.SetInt(key, value);
        return value;
    }

    // The keys with a floor: the game never stores less than a fresh game's value (the default) there.
    private static readonly StoredInt[] IntFloors = [CurrentLevel, KickLevel, MaxBonus, Lives];
    private static readonly StoredNumber[] NumberFloors = [Coins, HighScore];

    /// <summary>
    /// Brings stored values below their range up to the nearest valid one, with one warning each, when the scene
    /// loads and before anything reads them: only a damaged or hand-edited store holds such values, and a level
    /// below 1 would stop the level build. The store saves the repaired values with its next write.
    /// Texts that are not numbers are left to <see cref="ReadNumber"/>.
    /// </summary>
    public static void Repair(ISettingsStore store, ILog log)
    {
        foreach (var key in IntFloors)
        {
            int lowest = key.Default;
            var stored = key.Read(store); // absent: nothing to repair
            if (stored >= lowest) continue;
            log.Warn($"Stored value under \"{key.Key}\" is {stored}, below {lowest}; reading it as {lowest}.");
            key.Write(store, lowest);
        }
        foreach (var key in NumberFloors)
        {
            const int Lowest = 0; // coins and the high score start at nothing and never go below it
            var stored = store.GetString(key.Key, NumberDefault);
            if (!TryParse(stored, out var number) || number >= Lowest) continue;
            log.Warn($"Stored value under \"{key.Key}\" is {Shorten(stored)}, below {Lowest}; reading it as {Lowest}.");
            key.Write(store, Lowest);
        }
    }

    public static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    private static bool TryParse(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static string Shorten(string text) => text.Length <= 24 ? $"\"{text}\"" : $"\"{text[..24]}…\" ({text.Length} chars)";
}
