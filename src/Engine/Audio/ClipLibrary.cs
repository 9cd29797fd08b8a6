// STUB (owner: desk)
namespace TowerRunner.Engine.Audio;

public static class ClipLibrary
{
    public const int SampleRate = 22050;

    public static AudioClip Get(string name) => new(name, [], SampleRate);
}
