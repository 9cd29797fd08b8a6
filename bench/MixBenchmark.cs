using BenchmarkDotNet.Attributes;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Scene.Assets;

namespace TowerRunner.Bench;

/// <summary>
/// What recording the sound adds to a frame: one 1/60 s frame of a busy moment (both music loops, a dozen
/// effects, pitch on some) mixed and encoded (to a null stream, so only the mix and the encoding count).
/// </summary>
[MemoryDiagnoser]
public class MixBenchmark
{
    private Runtime _rt = null!;
    private MixCapture _capture = null!;
    private readonly List<AudioSource> _effects = new();

    [Params(2, 14)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        GameClips.Preload();
        _rt = new Runtime(new RuntimeOptions { Log = new MemoryLog() });
        _capture = new MixCapture(new WavStreamWriter(Stream.Null, ClipLibrary.SampleRate), _rt.Log);
        _rt.Audio.StartCapture(_capture);
        foreach (var loop in new[] { "music_normal", "music_fever" })
        {
            var s = _rt.CreateObject(loop).AddComponent<AudioSource>();
            (s.Clip, s.Loop, s.Group) = (GameClips.Get(loop), true, AudioGroup.Music);
            s.Play();
        }
        string[] clips = ["pop1", "pop2", "step", "coin", "gate", "whoosh"];
        for (int i = 0; i < Voices - 2; i++)
        {
            var s = _rt.CreateObject("fx" + i).AddComponent<AudioSource>();
            (s.Clip, s.Loop, s.Pitch) = (GameClips.Get(clips[i % clips.Length]), true, i % 3 == 0 ? 1.2f : 1f);
            s.Play();
            _effects.Add(s);
        }
    }

    [Benchmark]
    public void OneFrame() => _rt.Frame(1f / 60f);
}
