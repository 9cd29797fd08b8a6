namespace TowerRunner.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1], synthesised at start-up.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
    /// <summary>Host-side handle (the desktop's loaded sound), set by the backend.</summary>
    public object? BackendData { get; set; }
    public override string ToString() => Name;
}
