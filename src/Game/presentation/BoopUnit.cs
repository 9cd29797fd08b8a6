// STUB (owner: ui)
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

public class BoopUnit : Behaviour
{
    public List<AudioSource> sources = new();

    public void PlayRandom() { }
}
