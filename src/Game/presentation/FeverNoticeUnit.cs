using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The fever notice hides itself once fever mode is over: the game only ever shows it, at each fever
/// start, and leaves the hiding to the notice.
/// </summary>
public sealed class FeverNoticeUnit : Behaviour
{
    /// <summary>Seconds (real time) the notice stays up at least, so a short fever still reads.</summary>
    public float minShown = 1f;
    /// <summary>The character whose fever the notice tells of; handed over by the scene.</summary>
    public PlayerUnit pu = null!;

    private double _shownAt;

    protected override void OnEnable() => _shownAt = Time.UnscaledTime;

    protected override void Update()
    {
        if (Time.UnscaledTime - _shownAt < minShown) return;
        if (pu == null || !pu.Alive() || !pu.superMode) GameObject.SetActive(false);
    }
}
