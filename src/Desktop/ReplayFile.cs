using System.Globalization;
using System.Text.Json;
using TowerRunner.Engine.Storage;
using TowerRunner.Engine.Platform;
using TowerRunner.Engine.UI;

namespace TowerRunner.Desktop;

/// <summary>
/// A replay file read and checked (the format is in <see cref="ReplayFormat"/>). Frame numbers need not be
/// contiguous; unknown fields are ignored; anything else that is wrong is a <see cref="ReplayFileException"/>
/// naming the line. A last line cut short (a recording killed mid-write) is left out with a warning, so the
/// complete lines before it still replay.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Only Parse creates instances, so holding one means its lines were checked.
    /// </summary>
    private ReplayFile() { }

    public int Seed { get; private init; }
    public int? Level { get; private init; }
    /// <summary>The program version that recorded it, when given.</summary>
    public string? Program { get; private init; }
    /// <summary>The store the recording started from (int or string values), when given.</summary>
    public IReadOnlyDictionary<string, object>? Store { get; private init; }
    public AdSettings? Ads { get; private init; }
    /// <summary>The game screen's shape as the recording began, in game pixels; none: the 540 × 960 portrait.</summary>
    public (int Width, int Height)? View { get; private init; }
    public IReadOnlyList<ReplayEvent> Events { get; private init; } = [];
    /// <summary>Wall deltas by frame; frames without one run the headless 1/60 s.</summary>
    public IReadOnlyDictionary<int, float> FrameTimes { get; private init; } = new Dictionary<int, float>();
    /// <summary>The recording's last frame, from its end line; none without one.</summary>
    public int? EndFrame { get; private init; }
    /// <summary>The highest frame any line names (0 for a header alone).</summary>
    public int LastLineFrame { get; private init; }
    /// <summary>A warning about a cut last line, or none.</summary>
    public string? Warning { get; private init; }

    /// <summary>The frame after which the replay stops by itself: its end line, or 600 frames after its last line.</summary>
    public int StopFrame => EndFrame ?? (int)Math.Min((long)LastLineFrame + ReplayFormat.RunOutFrames, int.MaxValue);

    /// <summary>
    /// Reads and checks <paramref name="path"/> with the bounded reader: a regular file of at most
    /// <see cref="ReplayFormat.MaxFileBytes"/> (a pipe, a device or a folder is never read), lines of at most
    /// <see cref="ReplayFormat.MaxLineBytes"/>, so that no file can hold the program or fill its memory.
    /// </summary>
    public static ReplayFile Load(string path)
    {
        var read = BoundedFileReader.Read(path, ReplayFormat.MaxFileBytes);
        if (read.IsMissing) throw new ReplayFileException($"{path}: no such file.");
        if (!read.IsRead) throw new ReplayFileException($"{path}: {read.Problem}.");
        return Parse(read.Bytes!, path);
    }

    public static ReplayFile Parse(ReadOnlyMemory<byte> text, string name)
    {
        if (!BoundedLines.TrySplit(text, ReplayFormat.MaxLineBytes, out var lines, out bool endsWithNewline, out int tooLong))
            throw new ReplayFileException($"{name} line {tooLong}: longer than the {ReplayFormat.MaxLineBytes} bytes a line can have (a recording's longest, its header, is a few kilobytes).");
        int last = lines.Count - 1;
        while (last >= 0 && BoundedLines.IsBlank(lines[last].Span)) last--;
        if (last < 0)
            throw new ReplayFileException($"{name} line 1: the file is empty (a replay starts with a header such as {{\"version\":1,\"seed\":42}}).");

        string Where(int index) => $"{name} line {index + 1}";
        string? warning = null;

        // A recording writes whole lines; a kill can still leave the last one unfinished.
        if (!endsWithNewline && last > 0 && !IsJsonObject(lines[last]))
        {
            warning = $"{Where(last)} is cut short (the recording was interrupted); replaying the lines before it.";
            last--;
        }

        int first = 0;
        while (BoundedLines.IsBlank(lines[first].Span)) first++;
        var header = ParseObject(lines[first], Where(first));
        if (header.TryGetProperty("frame", out _) && !header.TryGetProperty("version", out _))
            throw new ReplayFileException($"{Where(first)}: the first line must be the header, such as {{\"version\":1,\"seed\":42}}.");
        int version = RequiredInt(header, "version", Where(first));
        if (version != ReplayFormat.Version)
            throw new ReplayFileException($"{Where(first)}: version {version} is not known (this program reads version {ReplayFormat.Version}).");
        int seed = RequiredInt(header, "seed", Where(first));
        int? level = null;
        if (header.TryGetProperty("level", out var lv))
        {
            if (lv.ValueKind != JsonValueKind.Number || !lv.TryGetInt32(out int l) || l < 1)
                throw new ReplayFileException($"{Where(first)}: \"level\" must be a whole number of at least 1.");
            level = l;
        }
        string? program = header.TryGetProperty("program", out var pv) && pv.ValueKind == JsonValueKind.String ? pv.GetString() : null;
        var store = header.TryGetProperty("store", out var sv) ? ParseStore(sv, Where(first)) : null;
        AdSettings? ads = null;
        if (header.TryGetProperty("ads", out var av))
        {
            try
            {
                ads = AdSettings.Parse(av.GetRawText());
                // Recordings from before the advert's pacing ran without it: they replay as they ran.
                if (av.ValueKind == JsonValueKind.Object && !Has(av, "interstitialIntervalSeconds")) ads = ads with { InterstitialIntervalSeconds = 0 };
                if (av.ValueKind == JsonValueKind.Object && !Has(av, "interstitialDelaySeconds")) ads = ads with { InterstitialDelaySeconds = 0 };
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                throw new ReplayFileException($"{Where(first)}: \"ads\" cannot be read ({e.Message}).");
            }
        }

        (int, int)? view = header.TryGetProperty("view", out var vv) ? ParseView(vv, Where(first), "\"view\"") : null;

        var events = new List<ReplayEvent>();
        var times = new Dictionary<int, float>();
        int previous = 0, lastFrame = 0, endLine = -1;
        int? end = null;
        for (int i = first + 1; i <= last; i++)
        {
            if (BoundedLines.IsBlank(lines[i].Span)) continue;
            string where = Where(i);
            if (end != null) throw new ReplayFileException($"{where}: nothing may follow the end line ({Where(endLine)}).");
            var o = ParseObject(lines[i], where);
            int frame = RequiredInt(o, "frame", where);
            if (frame < 1) throw new ReplayFileException($"{where}: frame {frame} is before the first frame (frames count from 1).");
            // A frame number only a hand can write would run the replay for hours (frame 2147483647: seven and a half).
            if (frame > ReplayFormat.MaxFrame)
                throw new ReplayFileException($"{where}: frame {frame} is past the last frame a replay runs ({ReplayFormat.MaxFrame}, a day at 60 frames a second).");
            if (frame < previous) throw new ReplayFileException($"{where}: frame {frame} comes after frame {previous} (lines must be in frame order).");
            previous = frame;
            lastFrame = frame;

            if (o.TryGetProperty("type", out var tv))
            {
                if (tv.ValueKind != JsonValueKind.String) throw new ReplayFileException($"{where}: \"type\" must be text.");
                string type = tv.GetString()!;
                if (type == ReplayFormat.EndType) { end = frame; endLine = i; continue; }
                if (!ReplayFormat.TryKind(type, out var kind))
                    throw new ReplayFileException($"{where}: unknown event type \"{type}\" (known: {ReplayFormat.KnownTypes}).");
                events.Add(kind switch
                {
                    ReplayEventKind.PointerDown or ReplayEventKind.PointerMove or ReplayEventKind.PointerUp =>
                        new ReplayEvent(frame, kind, new System.Numerics.Vector2(RequiredFloat(o, "x", where), RequiredFloat(o, "y", where))),
                    ReplayEventKind.KeyDown or ReplayEventKind.KeyUp => new ReplayEvent(frame, kind, Key: RequiredKey(o, where)),
                    ReplayEventKind.Focus => new ReplayEvent(frame, kind, Focused: RequiredBool(o, "focused", where)),
                    ReplayEventKind.PadButtonDown or ReplayEventKind.PadButtonUp =>
                        new ReplayEvent(frame, kind, Button: RequiredName<PadButton>(o, "button", "buttons", where)),
                    ReplayEventKind.PadAxis => new ReplayEvent(frame, kind, Axis: RequiredName<PadAxis>(o, "axis", "axes", where),
                        Value: RequiredAxisValue(o, where)),
                    ReplayEventKind.View => ViewEvent(frame, o, where),
                    _ => new ReplayEvent(frame, kind),
                });
            }
            else if (o.TryGetProperty("dt", out _))
            {
                float dt = RequiredFloat(o, "dt", where);
                if (!(dt > 0f)) throw new ReplayFileException($"{where}: \"dt\" must be more than 0 seconds.");
                if (!times.TryAdd(frame, dt)) throw new ReplayFileException($"{where}: frame {frame} already has a \"dt\".");
            }
            else throw new ReplayFileException($"{where}: a line needs a \"type\" (an event) or a \"dt\" (a frame's wall delta).");
        }

        return new ReplayFile
        {
            Seed = seed, Level = level, Program = program, Store = store, Ads = ads, View = view,
            Events = events, FrameTimes = times, EndFrame = end, LastLineFrame = lastFrame, Warning = warning,
        };
    }

    private static ReplayEvent ViewEvent(int frame, JsonElement o, string where)
    {
        var (w, h) = ParseView(o, where, "a view");
        return new ReplayEvent(frame, ReplayEventKind.View, Width: w, Height: h);
    }

    /// <summary>A view's "width" and "height", whole game pixels.</summary>
    private static (int, int) ParseView(JsonElement v, string where, string what)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ReplayFileException($"{where}: {what} must be an object such as {{\"width\":1707,\"height\":960}}.");
        int w = RequiredInt(v, "width", where), h = RequiredInt(v, "height", where);
        if (w < 1 || h < 1 || w > ReplayFormat.MaxViewSide || h > ReplayFormat.MaxViewSide)
            throw new ReplayFileException($"{where}: {what}'s width and height must be whole numbers from 1 to {ReplayFormat.MaxViewSide}.");
        return (w, h);
    }

    private static bool IsJsonObject(ReadOnlyMemory<byte> line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception e) when (e is JsonException or ArgumentException) { return false; }
    }

    private static JsonElement ParseObject(ReadOnlyMemory<byte> line, string where)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(line);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"{where}: not a JSON object ({e.Message.Split(" LineNumber")[0].TrimEnd()}).");
        }
        catch (ArgumentException)
        {
            throw new ReplayFileException($"{where}: not a JSON object (the line is not UTF-8 text).");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new ReplayFileException($"{where}: not a JSON object (each line is one {{...}}).");
        return root;
    }

    private static int RequiredInt(JsonElement o, string field, string where)
    {
        if (!o.TryGetProperty(field, out var v)) throw new ReplayFileException($"{where}: \"{field}\" is missing.");
        // The kind is tested first because TryGetInt32 throws on anything but a number; for a
        // fraction or a value outside 32 bits it returns false.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new ReplayFileException($"{where}: \"{field}\" must be a whole number.");
        return n;
    }

    private static float RequiredFloat(JsonElement o, string field, string where)
    {
        if (!o.TryGetProperty(field, out var v)) throw new ReplayFileException($"{where}: \"{field}\" is missing.");
        // Read as a float directly, so a recorded value comes back bit for bit.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new ReplayFileException($"{where}: \"{field}\" must be a number.");
        return f;
    }

    private static bool RequiredBool(JsonElement o, string field, string where)
    {
        if (!o.TryGetProperty(field, out var v)) throw new ReplayFileException($"{where}: \"{field}\" is missing.");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ReplayFileException($"{where}: \"{field}\" must be true or false."),
        };
    }

    private static Key RequiredKey(JsonElement o, string where) => RequiredName<Key>(o, "key", "keys", where);

    /// <summary>A name of <typeparamref name="T"/>, spelt exactly as the engine names it.</summary>
    private static T RequiredName<T>(JsonElement o, string field, string plural, string where) where T : struct, Enum
    {
        if (!o.TryGetProperty(field, out var v)) throw new ReplayFileException($"{where}: \"{field}\" is missing.");
        string? name = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // Comparing names one by one is stricter than Enum.TryParse, which would also accept
        // digits and comma-separated lists. A value that is not text leaves name null, matches
        // nothing and reaches the error.
        foreach (var k in Enum.GetValues<T>())
            if (k.ToString() == name) return k;
        throw new ReplayFileException($"{where}: unknown {field} {(name == null ? v.GetRawText() : "\"" + name + "\"")} ({plural}: {string.Join(", ", Enum.GetNames<T>())}).");
    }

    private static float RequiredAxisValue(JsonElement o, string where)
    {
        float value = RequiredFloat(o, "value", where);
        // Both ends are allowed, and RequiredFloat has already ruled out values that are not
        // finite.
        if (value < -1f || value > 1f) throw new ReplayFileException($"{where}: \"value\" must be from -1 to 1.");
        return value;
    }

    private static IReadOnlyDictionary<string, object> ParseStore(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ReplayFileException($"{where}: \"store\" must be an object of keys and values.");
        var store = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject())
        {
            // Numbers are stored as boxed int and texts as string, so readers can tell them apart
            // by type. A fraction or a number too large for int fails the guard and reaches the
            // error; a repeated key keeps its last value.
            store[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.Number when p.Value.TryGetInt32(out int i) => i,
                JsonValueKind.String => p.Value.GetString()!,
                _ => throw new ReplayFileException($"{where}: store key \"{p.Name}\" must hold a whole number or a text."),
            };
        }
        return store;
    }

    private static bool Has(JsonElement o, string name)
    {
        foreach (var p in o.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
