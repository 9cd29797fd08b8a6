using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The fever's own sounds on top of the music switch: a rising sting as fever mode starts and a falling one
/// as it ends. The finish line always ends fever mode, also when none runs; that end stays quiet.
/// </summary>
public sealed class FeverSoundUnit : Behaviour
{
    public AudioSource start = null!;
    public AudioSource end = null!;
    /// <summary>The character whose fever is heard; handed over by the scene (none: silent).</summary>
    public PlayerUnit? pu;

    private PlayerUnit? _player;
    private bool _fevered;

    /// <summary>Before its first frame: listens to the character's fever events.</summary>
    protected override void Start()
    {
        if (!pu.Alive()) return;
        _player = pu;
        _player!.powerUpStarted += Started;
        _player.powerUpEnded += Ended;
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.powerUpStarted -= Started;
        _player.powerUpEnded -= Ended;
        _player = null;
    }

    private void Started()
    {
        _fevered = true;
        start.Play();
    }

    private void Ended()
    {
        if (!_fevered) return;
        _fevered = false;
        end.Play();
    }
}
