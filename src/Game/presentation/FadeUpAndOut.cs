using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using Color = TowerRunner.Engine.Core.Color;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// A text that drifts from <see cref="initialLpos"/> to <see cref="finalLPos"/> while its colour fades,
/// then destroys its object: it lives 1 / <see cref="fadeSpeed"/> seconds of game time.
/// </summary>
public sealed class FadeUpAndOut : Behaviour
{
    /// <summary>Progress rate per second.</summary>
    public float fadeSpeed;
    public Vector3 initialLpos;
    public Vector3 finalLPos;
    public Color initColor;
    public Color finalColor;
    public Label target = null!;

    /// <summary>Before its first frame: starts the fade.</summary>
    protected override void Start() => StartRoutine(Fade());

    private IEnumerator Fade()
    {
        float p = 0f;
        while (p < 1f)
        {
            Node.LocalPosition = Mathx.Lerp(initialLpos, finalLPos, p);
            target.Color = Color.Lerp(initColor, finalColor, p);
            p += fadeSpeed * Time.DeltaTime;
            yield return null;
        }
        Destroy(GameObject);
    }
}
