using System.Text;
using System.Text.Json;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

namespace TowerRunner.Engine.Platform;

/// <summary>
/// How the local ad service behaves. Read from ads.json in the data folder (any field may be left out);
/// the host may override fields from its command line with a <c>with</c> expression.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Share of load requests that fill, 0..1.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Seconds a load takes before it reports, on the game's unscaled clock (60 headless frames a second).</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;
    /// <summary>Length of a rewarded video, and how long an interstitial stays up when watched automatically.</summary>
    public double VideoSeconds { get; init; } = 5.0;
    /// <summary>Headless and autoplay runs: every video and advert plays to its end and closes by itself.</summary>
    public bool AutoWatch { get; init; }
    /// <summary>The application key the game passes to the service at start-up.</summary>
    public string AppKey { get; init; } = "tower-runner-local";
    /// <summary>Seed of the fill draws, so that a partial fill rate is reproducible.</summary>
    public int Seed { get; init; } = 7;
    /// <summary>
    /// Pacing, as a mediation service caps a full-window advert: after one has been shown, the next is ready no
    /// sooner than this many seconds of play later (0: no cap).
    /// </summary>
    public double InterstitialIntervalSeconds { get; init; } = 180.0;
    /// <summary>No full-window advert is ready in the first this many seconds of play of a session, so a new player's first minutes have none (0: none held back).</summary>
    public double InterstitialDelaySeconds { get; init; } = 300.0;

    /// <summary>Values brought into range: a fill rate outside 0..1 or a negative or endless time is a typo, not a wish.</summary>
    public AdSettings Sanitised() => this with
    {
        FillRate = double.IsFinite(FillRate) ? Math.Clamp(FillRate, 0.0, 1.0) : 1.0,
        LoadDelaySeconds = double.IsFinite(LoadDelaySeconds) ? Math.Clamp(LoadDelaySeconds, 0.0, 600.0) : 1.0,
        VideoSeconds = double.IsFinite(VideoSeconds) ? Math.Clamp(VideoSeconds, 0.0, 600.0) : 5.0,
        InterstitialIntervalSeconds = double.IsFinite(InterstitialIntervalSeconds) ? Math.Clamp(InterstitialIntervalSeconds, 0.0, 86400.0) : 180.0,
        InterstitialDelaySeconds = double.IsFinite(InterstitialDelaySeconds) ? Math.Clamp(InterstitialDelaySeconds, 0.0, 86400.0) : 300.0,
        AppKey = AppKey ?? "",
    };

    /// <summary>
    /// The settings in <paramref name="dataFolder"/>/ads.json, or the defaults. A damaged file, or a pipe, a device
    /// or an oversized file in its place, is logged once and ignored; it is left where it is (the game never writes it).
    /// </summary>
    public static AdSettings Load(string? dataFolder, ILog log)
    {
        if (string.IsNullOrEmpty(dataFolder)) return new AdSettings();
        var path = Path.Combine(dataFolder, FileName);
        var file = BoundedFileReader.Read(path);
        if (file.IsMissing) return new AdSettings();
        try
        {
            if (!file.IsRead) throw new IOException(file.Problem);
            return Parse(Encoding.UTF8.GetString(file.Bytes!).TrimStart('\uFEFF'));
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException or ArgumentException)
        {
            log.Warn($"Ad settings in {path} could not be read ({e.Message}); using the defaults.");
            return new AdSettings();
        }
    }

    /// <summary>
    /// Parses the JSON form: {"fillRate":1,"loadDelaySeconds":1,"videoSeconds":5,"autoWatch":false,"appKey":"…","seed":7,
    /// "interstitialIntervalSeconds":180,"interstitialDelaySeconds":300}.
    /// </summary>
    public static AdSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("ads settings must be a JSON object");
        var s = new AdSettings();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name.ToLowerInvariant())
            {
                case "fillrate": s = s with { FillRate = p.Value.GetDouble() }; break;
                case "loaddelayseconds": s = s with { LoadDelaySeconds = p.Value.GetDouble() }; break;
                case "videoseconds": s = s with { VideoSeconds = p.Value.GetDouble() }; break;
                case "autowatch": s = s with { AutoWatch = p.Value.GetBoolean() }; break;
                case "appkey": s = s with { AppKey = p.Value.GetString() ?? "" }; break;
                case "seed": s = s with { Seed = p.Value.GetInt32() }; break;
                case "interstitialintervalseconds": s = s with { InterstitialIntervalSeconds = p.Value.GetDouble() }; break;
                case "interstitialdelayseconds": s = s with { InterstitialDelaySeconds = p.Value.GetDouble() }; break;
            }
        }
        return s.Sanitised();
    }
}
