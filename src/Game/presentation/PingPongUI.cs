using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Swings a UI element between two markers, one second each way on real time, starting at
/// <see cref="ping2"/> and heading for <see cref="ping1"/> first.
/// </summary>
public sealed class PingPongUI : Behaviour
{
    public UIElement ping1 = null!;
    public UIElement ping2 = null!;
    public UIElement root = null!;
    /// <summary>True while heading for <see cref="ping2"/>.</summary>
    public bool target;
    /// <summary>Where between the markers: 0 at <see cref="ping1"/>, 1 at <see cref="ping2"/>.</summary>
    public float temp = 1f;

    /// <summary>Every frame.</summary>
    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (target)
        {
            temp += dt;
            if (temp > 1f) target = false;
        }
        else
        {
            temp -= dt;
            if (temp < 0f) target = true;
        }
        root.AnchoredPosition = Mathx.Lerp(ping1.AnchoredPosition, ping2.AnchoredPosition, temp);
    }
}
