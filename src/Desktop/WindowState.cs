using System.Text;
using System.Text.Json;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Desktop;

/// <summary>
/// The window as the player left it: position and size (of the window, not of fullscreen) and whether it was
/// fullscreen, kept in <c>$XDG_STATE_HOME/tower-runner/window.json</c> (default <c>~/.local/state/tower-runner</c>).
/// Read with the bounded reader, written crash-safely and owner-only. A file that is not a sound state (garbage,
/// a folder, too big) is ignored with one warning, and replaced when the game next saves.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Far above the few dozen bytes of a real state file.</summary>
    private const int MaxBytes = 4096;

    /// <summary>Coordinates beyond this are nobody's desktop.</summary>
    private const int Far = 100_000;

    /// <summary>$XDG_STATE_HOME/tower-runner/window.json, else ~/.local/state/tower-runner/window.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // XDG says a relative value is invalid and must be ignored.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(root, DataFolder.AppFolderName, FileName);
    }

    /// <summary>The remembered state, or none: nothing there yet, or (with one warning) nothing usable.</summary>
    public static WindowState? Load(string path, ILog log)
    {
        var read = BoundedFileReader.Read(path, MaxBytes);
        if (read.IsMissing) return null;
        if (!read.IsRead)
        {
            log.Warn($"The window state {path} is ignored ({read.Problem}).");
            return null;
        }
        var state = Parse(read.Bytes!);
        if (state == null) log.Warn($"The window state {path} is damaged and ignored; the window starts fitted to the screen.");
        return state;
    }

    /// <summary>A sound state from the file's bytes, or none.</summary>
    public static WindowState? Parse(byte[] bytes)
    {
        try
        {
            // A text editor may put a byte-order mark in front, as it may in the store.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            if (!Int(o, "x", -Far, Far, out int x) || !Int(o, "y", -Far, Far, out int y)
                || !Int(o, "width", 1, Far, out int w) || !Int(o, "height", 1, Far, out int h)) return null;
            if (!o.TryGetProperty("fullscreen", out var f) || f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
            return new WindowState(x, y, w, h, f.ValueKind == JsonValueKind.True);
        }
        catch (JsonException) { return null; }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool Int(JsonElement o, string name, int min, int max, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max;
    }

    public byte[] Encode() => Encoding.UTF8.GetBytes(
        $"{{\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height},\"fullscreen\":{(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>Writes the state; a disk that refuses costs one warning and nothing else.</summary>
    public void Save(string path, ILog log)
    {
        try
        {
            if (DurableFile.Replace(path, Encode()) is { } aside) log.Info($"A folder stood where the window state goes; moved it to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"The window state could not be saved to {path} ({e.Message}).");
        }
    }

    // ---- placement ----

    /// <summary>Share of the monitor's height the first window may take (portrait kept).</summary>
    public const float FirstWindowShare = 0.9f;

    /// <summary>The first window on <paramref name="monitor"/>: the portrait size, smaller if it would pass 90 % of the monitor, centred.</summary>
    public static WindowState First(MonitorArea monitor, int width, int height)
    {
        float scale = 1f;
        if (monitor.Width > 0 && monitor.Height > 0)
            scale = MathF.Min(1f, MathF.Min(monitor.Height * FirstWindowShare / height, monitor.Width * FirstWindowShare / width));
        int w = Math.Max(1, (int)MathF.Floor(width * scale));
        int h = Math.Max(1, (int)MathF.Floor(height * scale));
        return new WindowState(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h, false);
    }

    /// <summary>
    /// This state made to fit the monitors there are now: at least <paramref name="minWidth"/> × <paramref name="minHeight"/>,
    /// no larger than the monitor it is on (the one holding its centre, else the first), and placed wholly on it.
    /// </summary>
    public WindowState FittedTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this with { Width = Math.Max(Width, minWidth), Height = Math.Max(Height, minHeight) };
        var on = monitors[0];
        long cx = (long)X + Width / 2, cy = (long)Y + Height / 2;
        foreach (var m in monitors)
            if (cx >= m.X && cx < (long)m.X + m.Width && cy >= m.Y && cy < (long)m.Y + m.Height) { on = m; break; }
        int w = Math.Clamp(Width, Math.Min(minWidth, on.Width), Math.Max(on.Width, 1));
        int h = Math.Clamp(Height, Math.Min(minHeight, on.Height), Math.Max(on.Height, 1));
        int x = Math.Clamp(X, on.X, on.X + on.Width - w);
        int y = Math.Clamp(Y, on.Y, on.Y + on.Height - h);
        return new WindowState(x, y, w, h, Fullscreen);
    }
}
