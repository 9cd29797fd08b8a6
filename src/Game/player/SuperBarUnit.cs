using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>
/// The fever bar: collected blocks charge it, lost blocks drain it, a full bar starts fever mode and a
/// second bar counts the fever down. The charge lives in the image's fill (clamped to [0, 1]).
/// </summary>
public sealed class SuperBarUnit : Behaviour
{
    public static SuperBarUnit instance = null!;

    public Image chargebar = null!;
    public Image disChargeBar = null!;
    /// <summary>Charge per collected block, and drain per lost block.</summary>
    public float incrementAmount;
    /// <summary>Fever length, s.</summary>
    public float superStackDuration;
    public Routine? superCor;

    /// <summary>
    /// Publishes this bar on creation; a bar created later takes its place.
    /// </summary>
    protected override void Awake() => instance = this;

    /// <summary>Destroyed (its scene unloads): no longer published.</summary>
    protected override void OnDestroy() => Singleton.Clear(ref instance, this);

    public void IncBar()
    {
        if (PlayerUnit.instance.superMode) return;
        chargebar.FillAmount += incrementAmount;
        // The image clamps, so any increment that reaches or passes full starts fever.
        if (chargebar.FillAmount == 1f) StartSuper();
    }

    public void DecBar()
    {
        if (PlayerUnit.instance.superMode) return;
        chargebar.FillAmount -= incrementAmount;
    }

    public void StartSuper()
    {
        StopRoutine(superCor);
        PlayerUnit.instance.GoSuperStack();
        chargebar.FillAmount = 0f;
        disChargeBar.FillAmount = 1f;
        FeedbackUnit.instance.ShowFeedback("FEVER MODE!");
        superCor = StartRoutine(SuperStackering());
    }

    /// <summary>The fever countdown, one step per frame; its first step runs at once.</summary>
    public IEnumerator SuperStackering()
    {
        float t = superStackDuration;
        while (true)
        {
            if (!(t > 0f))
            {
                superCor = null;
                EndSuper();
                yield break;
            }
            t -= Time.DeltaTime;
            disChargeBar.FillAmount = t / superStackDuration;
            yield return null;
        }
    }

    public void EndSuper()
    {
        StopRoutine(superCor);
        superCor = null;
        disChargeBar.FillAmount = 0f;
        chargebar.FillAmount = 0f;
        PlayerUnit.instance.GoNormalStack();
    }
}
