using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Audio;

/// <summary>
/// The game's own mix written to a WAV file on the runtime's unscaled clock: at the start of every frame the
/// time since the last one is mixed (the sounds started in the frame before begin at its time), so the file
/// lasts exactly as long as the run's real time, whatever the frame rate, and headless runs come out the same
/// every time. Slow motion and pauses do not stretch sound, as on a device. A disk that fails is reported once
/// and the run goes on without the file growing.
/// </summary>
public sealed class MixCapture : IDisposable
{
    /// <summary>Seconds of sound between header patches (what a killed run can lose at most).</summary>
    public const double CheckpointSeconds = 0.5;

    private readonly WavStreamWriter _writer;
    private readonly ILog _log;
    private readonly string _name;
    private readonly float[] _block = new float[1024];
    private AudioSystem? _audio;
    private double _start;
    private long _mixed;
    private long _checkpointAt;
    private bool _failed;

    public MixCapture(WavStreamWriter writer, ILog log, string name = "the sound file")
    {
        _writer = writer;
        _log = log;
        _name = name;
        Mixer = new SoftwareMixer(writer.SampleRate);
        _checkpointAt = (long)(CheckpointSeconds * writer.SampleRate);
    }

    public SoftwareMixer Mixer { get; }
    /// <summary>Samples mixed so far (also while the disk fails).</summary>
    public long SamplesMixed => _mixed;
    public int SampleRate => _writer.SampleRate;

    internal void Begin(AudioSystem audio, double now)
    {
        _audio = audio;
        _start = now;
    }

    /// <summary>Mixes up to <paramref name="now"/> seconds of the unscaled clock.</summary>
    internal void Advance(double now)
    {
        if (_audio == null) return;
        long target = (long)Math.Round((now - _start) * SampleRate);
        while (_mixed < target)
        {
            int n = (int)Math.Min(_block.Length, target - _mixed);
            var block = _block.AsSpan(0, n);
            Mixer.Render(block, _audio);
            _mixed += n;
            if (_failed) continue;
            try { _writer.Write(block); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
        }
        if (_mixed >= _checkpointAt && !_failed)
        {
            _checkpointAt = _mixed + (long)(CheckpointSeconds * SampleRate);
            try { _writer.Checkpoint(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
        }
    }

    private void Fail(Exception e)
    {
        _failed = true;
        _log.Error($"Could not write {_name} ({e.Message}); it stops at {_writer.Seconds:0.00} s, the game goes on.");
    }

    /// <summary>Patches the header and closes the file.</summary>
    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log.Error($"Could not finish {_name} ({e.Message}).");
        }
    }
}
