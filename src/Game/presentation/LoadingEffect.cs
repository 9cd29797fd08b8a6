using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Presentation;

/// <summary>
/// The loading indicator: one graphic at a time, picked at random but never the same twice in a row,
/// swells to <see cref="animationScale"/> and shrinks back. Runs on game time while shown.
/// </summary>
public sealed class LoadingEffect : Behaviour
{
    private const string Animation = "LoadingAnimation";
    private const float CloseEnough = 0.02f;

    public List<Node> loadingGraphics = new();
    /// <summary>Indices that may come next; the one in turn is taken out while it plays.</summary>
    public List<int> randomProxy = new();
    /// <summary>Easing rate per second.</summary>
    public float animationSpeed = 2f;
    /// <summary>Peak scale factor.</summary>
    public float animationScale = 2f;
    public int currentlySelectedIndex;

    /// <summary>When created: every graphic is a candidate, in order.</summary>
    protected override void Awake()
    {
        randomProxy.Clear();
        for (int i = 0; i < loadingGraphics.Count; i++) randomProxy.Add(i);
    }

    /// <summary>Each time shown: a fresh turn.</summary>
    protected override void OnEnable()
    {
        StopRoutine(Animation);
        StartRoutine(Animation, LoadingAnimation());
    }

    private IEnumerator LoadingAnimation()
    {
        int old = currentlySelectedIndex;
        randomProxy.Remove(old);
        if (randomProxy.Count == 0)
        {
            // A single graphic has no other to hand over to: nothing animates.
            randomProxy.Add(old);
            yield break;
        }
        currentlySelectedIndex = randomProxy[EffectsRandom.Range(0, randomProxy.Count)];
        randomProxy.Add(old);

        var g = loadingGraphics[currentlySelectedIndex];
        g.LocalScale = Vector3.One;
        var big = Vector3.One * animationScale;
        while (Vector3.Distance(g.LocalScale, big) > CloseEnough)
        {
            g.LocalScale = Mathx.Lerp(g.LocalScale, big, Time.DeltaTime * animationSpeed);
            yield return null;
        }
        g.LocalScale = big;
        while (Vector3.Distance(g.LocalScale, Vector3.One) > CloseEnough)
        {
            g.LocalScale = Mathx.Lerp(g.LocalScale, Vector3.One, Time.DeltaTime * animationSpeed);
            yield return null;
        }
        g.LocalScale = Vector3.One;

        StopRoutine(Animation);
        StartRoutine(Animation, LoadingAnimation());
    }
}
