using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TowerRunner.Engine.Platform;

namespace TowerRunner.Desktop;

/// <summary>
/// The input recording format: JSON lines, one object per line. The first line is the header
/// <c>{"version":1,"seed":42,"level":3}</c> (a recording adds "program", the starting "store" and the "ads"
/// settings); then, in frame order, <c>{"frame":12,"dt":0.0169}</c> for a frame's wall delta (a frame with
/// none runs 1/60 s) and events <c>{"frame":300,"type":"pointer-down","x":270,"y":730}</c> with the types
/// named here (a gamepad's <c>{"type":"pad-down","button":"South"}</c> and <c>{"type":"pad-axis","axis":"LeftX",
/// "value":0.8}</c> among them); a recording ends with <c>{"frame":1500,"type":"end"}</c>. Unknown fields are ignored.
/// Pointer positions are game pixels of the screen: the header's <c>"view":{"width":1707,"height":960}</c> and then
/// each <c>{"type":"view","width":W,"height":H}</c> give its shape; a file without them plays in the 540 × 960
/// portrait, as every file did before screens had other shapes.
/// </summary>
public static class ReplayFormat
{
    public const int Version = 1;
    public const string EndType = "end";

    /// <summary>Frames a replay without an end line runs past its last line.</summary>
    public const int RunOutFrames = 600;

    /// <summary>
    /// The largest replay file read: hours of play in a window, which writes a line for every frame's time
    /// (a headless run writes none). A recording stops at it, so every file the program writes replays.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>The longest line read: far above a header with its store (a few kilobytes) or an event line.</summary>
    public const int MaxLineBytes = 1024 * 1024;

    /// <summary>The last frame a replay runs, a day at 60 frames a second; a recording stops there too.</summary>
    public const int MaxFrame = 24 * 60 * 60 * 60;

    private static readonly (ReplayEventKind Kind, string Name)[] Names =
    [
        (ReplayEventKind.PointerDown, "pointer-down"),
        (ReplayEventKind.PointerMove, "pointer-move"),
        (ReplayEventKind.PointerUp, "pointer-up"),
        (ReplayEventKind.PointerLeave, "pointer-leave"),
        (ReplayEventKind.KeyDown, "key-down"),
        (ReplayEventKind.KeyUp, "key-up"),
        (ReplayEventKind.Focus, "focus"),
        (ReplayEventKind.PadButtonDown, "pad-down"),
        (ReplayEventKind.PadButtonUp, "pad-up"),
        (ReplayEventKind.PadAxis, "pad-axis"),
        (ReplayEventKind.View, "view"),
    ];

    public static string NameOf(ReplayEventKind kind)
    {
        foreach (var (k, n) in Names) if (k == kind) return n;
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "no name in the replay format");
    }

    public static bool TryKind(string name, out ReplayEventKind kind)
    {
        foreach (var (k, n) in Names)
            if (n == name) { kind = k; return true; }
        kind = default;
        return false;
    }

    /// <summary>The type names a file may use, for error messages.</summary>
    public static string KnownTypes => string.Join(", ", Names.Select(n => n.Name).Append(EndType));

    // ---- writing ----

    public static string EventLine(ReplayEvent e)
    {
        var b = new StringBuilder(64);
        b.Append("{\"frame\":").Append(e.Frame.ToString(CultureInfo.InvariantCulture))
         .Append(",\"type\":\"").Append(NameOf(e.Kind)).Append('"');
        switch (e.Kind)
        {
            case ReplayEventKind.PointerDown or ReplayEventKind.PointerMove or ReplayEventKind.PointerUp:
                b.Append(",\"x\":").Append(Number(e.Position.X)).Append(",\"y\":").Append(Number(e.Position.Y));
                break;
            case ReplayEventKind.KeyDown or ReplayEventKind.KeyUp:
                b.Append(",\"key\":\"").Append(e.Key.ToString()).Append('"');
                break;
            case ReplayEventKind.Focus:
                b.Append(",\"focused\":").Append(e.Focused ? "true" : "false");
                break;
            case ReplayEventKind.PadButtonDown or ReplayEventKind.PadButtonUp:
                b.Append(",\"button\":\"").Append(e.Button.ToString()).Append('"');
                break;
            case ReplayEventKind.PadAxis:
                b.Append(",\"axis\":\"").Append(e.Axis.ToString()).Append("\",\"value\":").Append(Number(e.Value));
                break;
            case ReplayEventKind.View:
                b.Append(",\"width\":").Append(e.Width.ToString(CultureInfo.InvariantCulture))
                 .Append(",\"height\":").Append(e.Height.ToString(CultureInfo.InvariantCulture));
                break;
        }
        return b.Append('}').ToString();
    }

    public static string FrameTimeLine(int frame, float dt) =>
        "{\"frame\":" + frame.ToString(CultureInfo.InvariantCulture) + ",\"dt\":" + Number(dt) + "}";

    public static string EndLine(int frame) =>
        "{\"frame\":" + frame.ToString(CultureInfo.InvariantCulture) + ",\"type\":\"" + EndType + "\"}";

    /// <summary>Largest side of a view a file may name, in game pixels (far beyond any window's shape).</summary>
    public const int MaxViewSide = 100_000;

    /// <summary>The header: seed, level (when chosen), program version, the view's shape, starting store and advert settings.</summary>
    public static string HeaderLine(int seed, int? level, string program, IReadOnlyDictionary<string, object> store, AdSettings ads,
        (int Width, int Height)? view = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("seed", seed);
            if (level is int l) w.WriteNumber("level", l);
            w.WriteString("program", program);
            if (view is var (vw, vh))
            {
                w.WriteStartObject("view");
                w.WriteNumber("width", vw);
                w.WriteNumber("height", vh);
                w.WriteEndObject();
            }
            w.WriteStartObject("store");
            foreach (var (key, value) in store.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("ads");
            w.WriteNumber("fillRate", ads.FillRate);
            w.WriteNumber("loadDelaySeconds", ads.LoadDelaySeconds);
            w.WriteNumber("videoSeconds", ads.VideoSeconds);
            w.WriteBoolean("autoWatch", ads.AutoWatch);
            w.WriteString("appKey", ads.AppKey);
            w.WriteNumber("seed", ads.Seed);
            w.WriteNumber("interstitialIntervalSeconds", ads.InterstitialIntervalSeconds);
            w.WriteNumber("interstitialDelaySeconds", ads.InterstitialDelaySeconds);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
