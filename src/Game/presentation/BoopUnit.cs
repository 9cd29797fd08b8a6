using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A sound set: one of its sources plays per call. A source that is still playing is not cut off: the call
/// stays silent instead (there is no second draw).
/// </summary>
public sealed class BoopUnit : Behaviour
{
    public List<AudioSource> sources = new();

    /// <summary>Plays one source of the set chosen at random, unless that one is busy.</summary>
    public void PlayRandom() => PlayIndex(EffectsRandom.Range(0, sources.Count));

    /// <summary>Plays source <paramref name="index"/>, unless it is busy.</summary>
    public void PlayIndex(int index)
    {
        var s = sources[index];
        if (s.IsPlaying) return;
        s.Play();
    }
}
