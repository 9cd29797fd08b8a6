using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The one set of sounds the menus answer with, by kind: a press, a panel opening or closing, a purchase, a
/// refusal. One answer a frame: a press that opens a panel sounds once, and the weightier answer wins (a
/// refusal over a purchase over a panel over a press).
/// </summary>
public sealed class UiSoundUnit : Behaviour
{
    public static UiSoundUnit instance = null!;

    public AudioSource press = null!, open = null!, close = null!, buy = null!, denied = null!;

    private long _frame = -1;
    private UiCue _played;

    /// <summary>When created: publishes the set.</summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    /// <summary>Plays the sound of <paramref name="cue"/>, unless a weightier one sounded this frame.</summary>
    public void Play(UiCue cue)
    {
        var source = SourceOf(cue);
        if (source == null) return;
        long frame = Time.FrameCount;
        if (frame == _frame)
        {
            if (Weight(cue) <= Weight(_played)) return;
            SourceOf(_played)?.Stop();
        }
        _frame = frame;
        _played = cue;
        source.Play();
    }

    private AudioSource? SourceOf(UiCue cue) => cue switch
    {
        UiCue.Press => press,
        UiCue.Open => open,
        UiCue.Close => close,
        UiCue.Buy => buy,
        UiCue.Denied => denied,
        _ => null,
    };

    private static int Weight(UiCue cue) => cue switch
    {
        UiCue.Denied => 5,
        UiCue.Buy => 4,
        UiCue.Open or UiCue.Close => 3,
        UiCue.Press => 1,
        _ => 0,
    };
}
