using System.Collections;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>Fever mode (every loose block collectable, obstacles harmless) and invulnerability.</summary>
public sealed partial class PlayerUnit
{
    /// <summary>The signature of <see cref="powerUpStarted"/>.</summary>
    public delegate void PowerUpStarted();
    /// <summary>The signature of <see cref="powerUpEnded"/>.</summary>
    public delegate void PowerUpEnded();

#pragma warning disable IDE1006 // the documented names
    /// <summary>Raised when fever mode starts; heard by every stack block.</summary>
    public event PowerUpStarted? powerUpStarted;
    /// <summary>Raised when fever mode ends; heard by every stack block.</summary>
    public event PowerUpEnded? powerUpEnded;
#pragma warning restore IDE1006

    /// <summary>The normal look, shown outside fever mode.</summary>
    public GameObject normalStack = null!;
    /// <summary>The fever look.</summary>
    public GameObject superStack = null!;
    /// <summary>Fever notice in the UI; it hides itself.</summary>
    public GameObject stackPowerUI = null!;
    /// <summary>Parent of the pulse effect.</summary>
    public Node playerRoot = null!;
    /// <summary>Start the next run in fever mode (the rewarded advert sets it).</summary>
    public bool startFever;
    /// <summary>Invulnerability indicator.</summary>
    public GameObject invul = null!;
    public Image invulFiller = null!;
    public bool isInvulnerable;
    public ObjectTemplate powerPulseFx = null!;
    public bool superMode;

    private const string InvulRoutineName = "InvulCor";

    /// <summary>Into fever mode: look, music, loose blocks turn collectable, invulnerable for the fever's length.</summary>
    public void GoSuperStack()
    {
        superMode = true;
        stackPowerUI?.SetActive(true);
        superStack?.SetActive(true);
        normalStack?.SetActive(false);
        powerUpStarted?.Invoke();
        JukeBoxUnit.instance.GoSuperMusic();
        StoredProgress.FeverCount.Add(Runtime.Store, 1);
        StartInvul(SuperBarUnit.instance.superStackDuration);
        if (StoredProgress.Tutorial.Read(Runtime.Store) == 4) OpenTut(4);
    }

    /// <summary>Back to normal; the notice is left to hide itself.</summary>
    public void GoNormalStack()
    {
        superMode = false;
        normalStack?.SetActive(true);
        superStack?.SetActive(false);
        powerUpEnded?.Invoke();
        JukeBoxUnit.instance.GoNormalMusic();
    }

    /// <summary>The pulse of a fever pickup, riding on the character.</summary>
    public void SpawnPulse()
    {
        if (powerPulseFx == null) return;
        var g = Runtime.Spawn(powerPulseFx, playerRoot.Position, playerRoot.Rotation);
        g.Node.SetParent(playerRoot, keepWorld: true);
    }

    /// <summary>Restarts invulnerability for <paramref name="duration"/> seconds of game time.</summary>
    public void StartInvul(float duration)
    {
        StopRoutine(InvulRoutineName);
        StartRoutine(InvulRoutineName, InvulCor(duration));
    }

    public IEnumerator InvulCor(float duration)
    {
        invul?.SetActive(true);
        isInvulnerable = true;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            if (invulFiller != null) invulFiller.FillAmount = 1f - t / duration;
            yield return null;
        }
        invul?.SetActive(false);
        isInvulnerable = false;
    }
}
