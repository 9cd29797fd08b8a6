using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// Makes a UI element breathe between its starting size and <see cref="maxScale"/> times it, easing on real
/// time so that it goes on during pauses.
/// </summary>
public sealed class PermaPulsate : Behaviour
{
    private const float CloseEnough = 0.02f;

    /// <summary>Peak scale factor.</summary>
    public float maxScale;
    /// <summary>The size being eased toward.</summary>
    public Vector3 pingPongerScale;
    public bool flipper;
    public UIElement thisRect = null!;
    /// <summary>Easing rate per second.</summary>
    public float maxPulsateRate;
    public Vector3 initVector;

    /// <summary>When created.</summary>
    protected override void Awake() => thisRect = GetComponent<UIElement>()!;

    /// <summary>Before its first frame: the starting size is the scene's.</summary>
    protected override void Start()
    {
        initVector = thisRect.Node.LocalScale;
        pingPongerScale = initVector * maxScale;
    }

    /// <summary>Every frame.</summary>
    protected override void Update()
    {
        var n = thisRect.Node;
        if (Vector3.Distance(pingPongerScale, n.LocalScale) < CloseEnough)
        {
            if (flipper)
            {
                pingPongerScale = initVector;
                flipper = false;
            }
            else
            {
                pingPongerScale = initVector * maxScale;
                flipper = true;
            }
        }
        n.LocalScale = Mathx.Lerp(n.LocalScale, pingPongerScale, maxPulsateRate * Time.UnscaledDeltaTime);
    }
}
