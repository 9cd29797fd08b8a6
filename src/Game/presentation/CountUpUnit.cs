using System.Globalization;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Shows a number counting up: <see cref="shown"/> runs from what it shows to the whole number in
/// <see cref="source"/> (the label the game writes, kept out of sight) whenever that changes, in real time
/// and only while the player can see it, so a score written under an advert counts up once the advert has
/// gone. Each showing of its screen counts from 0 again.
/// </summary>
public sealed class CountUpUnit : Behaviour
{
    public Label source = null!;
    public Label shown = null!;
    /// <summary>Seconds a count takes at most; small numbers count one by one, faster.</summary>
    public float seconds = 1.1f;
    /// <summary>Counting steps per second at most, for small numbers.</summary>
    public float stepsPerSecond = 30f;
    /// <summary>Seconds the number must have been in sight before it starts (its panel slides in meanwhile).</summary>
    public float delay = 0.35f;

    private double _from, _to, _value;
    private float _t, _length, _seenFor;
    private string _seen = "";

    /// <summary>Whether a count is under way (or waiting to be seen).</summary>
    public bool Counting => _value != _to;

    protected override void OnEnable()
    {
        _from = _to = _value = 0;
        _seenFor = 0f;
        _seen = "";
        Show(0);
    }

    protected override void LateUpdate()
    {
        if (source == null || shown == null) return;
        if (source.Text != _seen)
        {
            _seen = source.Text;
            if (!double.TryParse(_seen, NumberStyles.Float, CultureInfo.InvariantCulture, out double target)) { shown.Text = _seen; _value = _to; return; }
            _from = _value;
            _to = target;
            _t = 0f;
            _length = (float)Math.Min(seconds, Math.Abs(_to - _from) / stepsPerSecond);
        }
        if (_value == _to || Hidden()) return;
        if (_seenFor < delay)
        {
            _seenFor += Time.UnscaledDeltaTime;
            return;
        }
        _t += Time.UnscaledDeltaTime;
        float k = _length <= 0f ? 1f : Mathx.Clamp01(_t / _length);
        // Eased out: fast at first, slowing into the final number.
        float e = 1f - (1f - k) * (1f - k) * (1f - k);
        _value = k >= 1f ? _to : Math.Round(_from + (_to - _from) * e, MidpointRounding.ToEven);
        Show(_value);
    }

    private void Show(double v) => shown.Text = v.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Something drawn over the number (an advert) takes the pointer there: the player cannot see it.</summary>
    private bool Hidden()
    {
        var el = shown.GameObject.GetComponent<UIElement>();
        var canvas = el?.Canvas;
        if (el == null || canvas == null) return false;
        var hit = Runtime.Input.HitTest(Runtime.Input.PixelCenter(el));
        return hit != null && hit.Canvas != canvas;
    }
}
