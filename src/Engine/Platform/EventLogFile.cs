using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Platform;

/// <summary>
/// Keeps every event in memory and, with a folder, appends it as one JSON line
/// {"name","time","session"} to a file there. An append of one short line is cheap enough for the frame;
/// a failing disk is logged once and the events stay in memory.
/// </summary>
public sealed class EventLogFile
{
    private readonly object _gate = new();
    private readonly List<TrackedEvent> _events = new();
    private readonly ILog _log;
    private bool _diskFailed;

    public EventLogFile(string? folder, string fileName, ILog log)
    {
        _log = log;
        if (!string.IsNullOrEmpty(folder)) FilePath = Path.Combine(folder, fileName);
    }

    /// <summary>The file the events go to, or none (memory only).</summary>
    public string? FilePath { get; }

    public IReadOnlyList<TrackedEvent> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    public void Append(TrackedEvent e)
    {
        lock (_gate)
        {
            _events.Add(e);
            if (FilePath == null || _diskFailed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, ToJsonLine(e), Encoding.UTF8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _diskFailed = true;
                _log.Warn($"Events can no longer be written to {FilePath} ({ex.Message}); they are kept in memory.");
            }
        }
    }

    public static string ToJsonLine(TrackedEvent e)
    {
        using var buffer = new MemoryStream();
        // Relaxed escaping keeps the lines readable ("+00:00", not "\u002B00:00"); the file is never embedded in HTML.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("time", e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("session", e.Session);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
