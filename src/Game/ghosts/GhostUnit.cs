using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Ghosts;

/// <summary>
/// One ghost: a see-through figure in a colour of its own that runs an earlier try of the layout beside the
/// runner, at the same seconds of play, with its tower's height over its head; where that try was lost a
/// marker stands on the track. It has no body and no volume: nothing meets it, and, see-through, it covers
/// nothing for the view. Shown from the play button on while the ghosts setting is on; it fades out where its
/// try ended. Everything it does is drawn: it reads the clock and the trace, and changes nothing else.
/// </summary>
public sealed class GhostUnit : Behaviour
{
    public const string BestCaption = "BEST", PreviousCaption = "LAST";
    /// <summary>Seconds a ghost stays where its try ended, then seconds to fade out.</summary>
    public const float LingerSeconds = 0.5f, FadeSeconds = 0.6f;
    /// <summary>Leg swing: radians of phase per metre run, and the swing's amplitude in degrees.</summary>
    public const float StridePerMetre = 2.6f, SwingDegrees = 32f;

    public TraceUnit clock = null!;
    /// <summary>The figure's parts and its label: shown and hidden together.</summary>
    public GameObject figure = null!;
    public Label label = null!;
    /// <summary>The figure's own material (every part shares it): its alpha fades, its glow shows fever.</summary>
    public Material look = null!;
    public Color color;
    public float alpha = 0.45f, glow = 0.3f, feverGlow = 1f;
    public Node leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;
    /// <summary>The marker of the spot where the try was lost (for the ghost of the previous try).</summary>
    public GameObject marker = null!;

    private GhostTrace? _trace;
    private bool _lossMarked;
    private string[] _texts = [];
    private int _cursor, _shownTower = -1;
    private float _phase;
    private Vector3 _lastPosition;

    /// <summary>The try this ghost runs; none hides it.</summary>
    public GhostTrace? Trace => _trace;
    /// <summary>Whether the figure shows now.</summary>
    public bool Showing => figure.ActiveSelf;

    /// <summary>Before the run: the try to follow, its caption, and whether to mark where it was lost. The label's texts are made now.</summary>
    public void Follow(GhostTrace? trace, string caption, bool lossMarked)
    {
        _trace = trace;
        _lossMarked = lossMarked && trace != null;
        _cursor = 0;
        _shownTower = -1;
        _texts = new string[trace == null ? 0 : trace.MaxTower + 1];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = caption + " " + NumberText.Of(i);
        if (trace != null && _lossMarked)
        {
            marker.Node.Position = trace.EndPosition;
            var last = trace.Samples[^1];
            marker.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, last.Yaw);
        }
        Show(false, false);
    }

    /// <summary>After the frame's moves: the ghost where its try was at this try's seconds of play.</summary>
    protected override void LateUpdate()
    {
        bool on = _trace != null && clock.Started && Prefs.GhostsOn(Runtime.Store);
        if (!on)
        {
            Show(false, false);
            return;
        }
        float time = clock.PlayTime;
        float over = time - _trace!.Duration - LingerSeconds;
        float fade = over <= 0f ? 1f : 1f - over / FadeSeconds;
        Show(fade > 0f, _lossMarked);
        if (fade <= 0f) return;

        var s = _trace.At(time, ref _cursor);
        Node.Position = s.Position;
        Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw);
        look.Color = color.WithAlpha(alpha * fade);
        look.Emissive = s.Fever ? feverGlow : glow;
        label.Color = color.WithAlpha(fade);
        int tower = Math.Min(s.Tower, _texts.Length - 1);
        if (tower != _shownTower)
        {
            _shownTower = tower;
            label.Text = _texts[tower];
        }
        Swing(s.Position);
    }

    /// <summary>Arms and legs swing with the distance run, as the runner's do.</summary>
    private void Swing(Vector3 position)
    {
        float moved = Vector3.Distance(Mathx.Flatten(position), Mathx.Flatten(_lastPosition));
        _lastPosition = position;
        if (moved < 2f) _phase += moved * StridePerMetre; // a jump in the trace (its start) is no stride
        float swing = MathF.Sin(_phase) * SwingDegrees * MathF.PI / 180f;
        leftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        rightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        leftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        rightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
    }

    private void Show(bool figureOn, bool markerOn)
    {
        if (figure.ActiveSelf != figureOn) figure.SetActive(figureOn);
        if (label.GameObject.ActiveSelf != figureOn) label.GameObject.SetActive(figureOn);
        if (marker != null && marker.ActiveSelf != markerOn) marker.SetActive(markerOn);
    }
}
