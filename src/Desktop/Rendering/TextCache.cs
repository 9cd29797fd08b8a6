using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace TowerRunner.Desktop.Rendering;

/// <summary>
/// The UI font (a bold TTF found on the system, else raylib's built-in one) and a cache of laid-out
/// strings: each text is split into lines, encoded once into native UTF-8 and measured once at unit size,
/// so drawing the same label again costs no allocation. Wrapping to a width is cached per string too.
/// </summary>
public sealed unsafe class TextCache : IDisposable
{
    /// <summary>
    /// Each distinct string takes an entry, so a label whose text keeps changing adds one per text
    /// until this cap empties the cache.
    /// </summary>
    public const int MaxEntries = 2048;
    private const int LoadSize = 72;
    /// <summary>
    /// Step from line to line as a share of the size: at size 20, lines start 23 pixels apart.
    /// </summary>
    public const float LineHeight = 1.15f;

    /// <summary>
    /// Tried in order; the first that exists and loads wins.
    /// </summary>
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    public sealed class Line
    {
        public IntPtr Utf8;
        public float Width; // at size 1
    }

    public sealed class Entry
    {
        public Line[] Lines = [];
        /// <summary>
        /// The width Wrapped was made for; one wrap is kept per entry, so another width replaces
        /// it.
        /// </summary>
        public float WrapWidth = -1;
        public Line[]? Wrapped;
        public string Text = "";
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Owns every line's buffer, replaced wraps included, until Clear.
    /// </summary>
    private readonly List<IntPtr> _native = new();

    /// <summary>
    /// The font's glyphs rasterised and packed into one atlas with its smaller sizes on the CPU, before there is
    /// a GL to take it: the window's start-up does this beside its own, and the constructor only uploads it.
    /// </summary>
    private sealed class Prepared
    {
        public required string Path;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required int Count;
        public required Image Atlas;
    }

    private const int GlyphPadding = 4; // as raylib's own TTF loading pads them

    private static Task<Prepared?>? _preparing;

    /// <summary>Starts rasterising the UI font on a worker; call before the window opens.</summary>
    public static void PrepareInBackground() => _preparing ??= Task.Run(Prepare);

    private static Prepared? Prepare()
    {
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange([0x2022, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715, 0x20AC, 0x2026]);
            var points = codepoints.ToArray();
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cp = points)
                glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cp, points.Length, FontType.Default);
            if (glyphs == null) continue;
            // What raylib's LoadFontEx does, but the upload: one atlas, and each glyph's image cut from it.
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, points.Length, LoadSize, GlyphPadding, 0);
            for (int i = 0; i < points.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // The smaller sizes the text is drawn at come from these: made here on the CPU, beside the window's
            // start-up, they cost nothing on the first frame (the software GL took 55 ms to make them itself).
            Raylib.ImageMipmaps(ref atlas);
            return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Count = points.Length, Atlas = atlas };
        }
        return null;
    }

    public TextCache(Engine.Core.ILog log)
    {
        var prepared = (_preparing ?? Task.Run(Prepare)).Result;
        _preparing = null;
        if (prepared != null)
        {
            var font = new Font
            {
                BaseSize = LoadSize,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            Raylib.UnloadImage(prepared.Atlas);
            if (font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                Loaded = true;
                FontName = Path.GetFileName(prepared.Path);
            }
            else Raylib.UnloadFont(font);
        }
        if (!Loaded)
        {
            Font = Raylib.GetFontDefault();
            FontName = "built-in";
            log.Info("No bold TTF found on the system: using the built-in font.");
        }
        // The built-in pixel font needs its own letter spacing.
        Spacing = Loaded ? 0f : 0.1f;
    }

    public Font Font { get; }
    public bool Loaded { get; }
    public string FontName { get; } = "built-in";
    /// <summary>Letter spacing as a share of the font size.</summary>
    public float Spacing { get; }

    public Entry Get(string text)
    {
        if (_entries.TryGetValue(text, out var e)) return e;
        // Must run before the new lines are made, or it would free them too.
        if (_entries.Count >= MaxEntries) Clear();
        e = new Entry { Text = text };
        var parts = text.Split('\n');
        e.Lines = new Line[parts.Length];
        for (int i = 0; i < parts.Length; i++) e.Lines[i] = MakeLine(parts[i].TrimEnd('\r'));
        _entries[text] = e;
        return e;
    }

    /// <summary>The lines of <paramref name="e"/> broken at spaces so none is wider than <paramref name="width"/> (at size 1).</summary>
    public Line[] Wrap(Entry e, float width)
    {
        bool fits = true;
        foreach (var l in e.Lines) fits &= l.Width <= width;
        if (fits) return e.Lines;
        if (e.Wrapped != null && MathF.Abs(e.WrapWidth - width) < 0.01f) return e.Wrapped;
        var result = new List<Line>();
        var sb = new StringBuilder();
        foreach (var para in e.Text.Split('\n'))
        {
            sb.Clear();
            foreach (var word in para.Split(' '))
            {
                string candidate = sb.Length == 0 ? word : sb + " " + word;
                // Measuring the whole candidate counts the space as well. With width 5, two words
                // of width 3 go on separate lines; a single word of width 7 stays whole and
                // overruns.
                if (sb.Length > 0 && Measure(candidate) > width)
                {
                    result.Add(MakeLine(sb.ToString()));
                    sb.Clear().Append(word);
                }
                else sb.Clear().Append(candidate);
            }
            // Also runs for an empty paragraph, which keeps blank lines.
            result.Add(MakeLine(sb.ToString()));
        }
        e.Wrapped = result.ToArray();
        e.WrapWidth = width;
        return e.Wrapped;
    }

    private Line MakeLine(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var p = Marshal.AllocHGlobal(bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        ((byte*)p)[bytes.Length] = 0;
        _native.Add(p);
        return new Line { Utf8 = p, Width = MeasureNative((sbyte*)p) };
    }

    /// <summary>
    /// Measures trial strings from a pinned managed array, so rejected candidates leave nothing in
    /// _native.
    /// </summary>
    private float Measure(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s + "\0");
        fixed (byte* b = bytes) return MeasureNative((sbyte*)b);
    }

    private float MeasureNative(sbyte* text)
    {
        // Spacing grows with size, so dividing by the size gives a width that scales: 144 pixels
        // at 72 is 2, hence 60 pixels at size 30.
        float size = Font.BaseSize;
        return Raylib.MeasureTextEx(Font, text, size, size * Spacing).X / size;
    }

    public void DrawLine(Line line, Vector2 position, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, (sbyte*)line.Utf8, position, size, size * Spacing, color);

    /// <summary>
    /// Buffers and entries go together, since a surviving entry would point to freed memory.
    /// </summary>
    private void Clear()
    {
        foreach (var p in _native) Marshal.FreeHGlobal(p);
        _native.Clear();
        _entries.Clear();
    }

    public void Dispose()
    {
        Clear();
        // The built-in font belongs to raylib, so only a loaded one is unloaded.
        if (Loaded) Raylib.UnloadFont(Font);
    }
}
