namespace TowerRunner.Engine.Audio;

/// <summary>What a host plays sound with.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetMasterVolume(float volume);
}
