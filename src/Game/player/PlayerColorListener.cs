using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Player;

/// <summary>
/// Hears the character's colour changes for one behaviour: listen from its Start, stop in its OnDestroy,
/// so a destroyed listener is never called again.
/// </summary>
public struct PlayerColorListener
{
    private PlayerUnit? _player;
    private PlayerUnit.SetColored? _handler;

    /// <summary>Subscribes to the current character, if there is one.</summary>
    public void Listen(PlayerUnit.SetColored handler) => Listen(PlayerUnit.instance, handler);

    /// <summary>Subscribes to <paramref name="player"/>, if it is there.</summary>
    public void Listen(PlayerUnit? player, PlayerUnit.SetColored handler)
    {
        _player = player;
        _handler = handler;
        if (_player.Alive()) _player!.masterColorSet += handler;
    }

    public void Stop()
    {
        if (_player != null) _player.masterColorSet -= _handler;
        _player = null;
        _handler = null;
    }
}
