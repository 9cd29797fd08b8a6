using System.Text;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Hosting;

namespace TowerRunner.Desktop;

/// <summary>
/// Writes a replay file while the game runs (<see cref="ReplayFormat"/>): the header at once, then each
/// frame's wall delta (when it is not the headless 1/60 s) and every event the game received, flushed at the
/// end of every frame, so a run that is killed leaves whole lines that replay; the end line when the run ends.
/// A disk that fails mid-run is reported once and the game plays on unrecorded; so is a recording that reaches
/// what a replay reads (<see cref="ReplayFormat.MaxFileBytes"/>, <see cref="ReplayFormat.MaxFrame"/>), which
/// gets its end line first, so that it still replays.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly ILog _log;
    private StreamWriter? _writer;
    private readonly string _path;
    private long _bytes;
    private int _lastFrame;

    // Room kept for the end line, whatever its frame number.
    private const int EndLineRoom = 64;

    private InputRecorder(string path, StreamWriter writer, ILog log)
    {
        _path = path;
        _writer = writer;
        _log = log;
    }

    /// <summary>Creates (or replaces) the file, 0600 in folders made 0700, and writes the header; fails with a message when it cannot.</summary>
    public static InputRecorder Open(string path, string header, ILog log)
    {
        var full = Path.GetFullPath(path);
        StreamWriter writer;
        try
        {
            // A new file of the player's alone: the header holds their stored progress.
            writer = new StreamWriter(OutputFile.Create(full), new UTF8Encoding(false))
            {
                NewLine = "\n",
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{path}: the recording cannot be written ({e.Message}).");
        }
        var r = new InputRecorder(full, writer, log);
        r.WriteLine(header);
        r.Flush();
        return r;
    }

    public void FrameStarting(int frame, float dt)
    {
        if (frame > ReplayFormat.MaxFrame) Stop(frame, $"reached frame {ReplayFormat.MaxFrame}, the last a replay runs");
        else if (dt != HeadlessHost.DefaultFrameTime) Write(ReplayFormat.FrameTimeLine(frame, dt), frame);
    }

    public void Add(ReplayEvent e) => Write(ReplayFormat.EventLine(e), e.Frame);

    public void FrameDone() => Flush();

    /// <summary>The end line with the last frame run; the file is closed.</summary>
    public void End(long lastFrame)
    {
        if (_writer == null) return;
        WriteLine(ReplayFormat.EndLine((int)Math.Min(lastFrame, ReplayFormat.MaxFrame)));
        Dispose();
    }

    public void Dispose()
    {
        var w = _writer;
        _writer = null;
        if (w == null) return;
        try { w.Dispose(); }
        catch (IOException e) { Fail(e); }
    }

    private void Write(string line, int frame)
    {
        if (_writer == null) return;
        if (_bytes + Encoding.UTF8.GetByteCount(line) + 1 + EndLineRoom > ReplayFormat.MaxFileBytes)
        {
            Stop(frame, $"reached {ReplayFormat.MaxFileBytes} bytes, the most a replay reads");
            return;
        }
        WriteLine(line);
        _lastFrame = Math.Max(_lastFrame, frame);
    }

    private void WriteLine(string line)
    {
        if (_writer == null) return;
        try
        {
            _writer.WriteLine(line);
            _bytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (IOException e) { Fail(e); }
    }

    /// <summary>Ends the file at the frames recorded whole, and says so once.</summary>
    private void Stop(int frame, string why)
    {
        if (_writer == null) return;
        WriteLine(ReplayFormat.EndLine(Math.Max(_lastFrame, Math.Min(frame - 1, ReplayFormat.MaxFrame))));
        Dispose();
        _log.Warn($"The recording {_path} {why}; it ends there, and the run goes on unrecorded.");
    }

    private void Flush()
    {
        if (_writer == null) return;
        try { _writer.Flush(); }
        catch (IOException e) { Fail(e); }
    }

    private void Fail(IOException e)
    {
        _log.Error($"The recording {_path} could not be written ({e.Message}); the run goes on unrecorded from here.");
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); } catch (IOException) { }
    }
}
