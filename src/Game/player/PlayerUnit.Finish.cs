using System.Collections;
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Timing;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Presentation;

namespace TowerRunner.Game.Player;

/// <summary>The finish: tap bar, kick, slow-motion flight of the tower over the bonus strip.</summary>
public sealed partial class PlayerUnit
{
    public float basePlayerKick;
    /// <summary>Kick power per upgrade level.</summary>
    public float scalePlayerKick;
    public bool finishEngaged;
    /// <summary>The character stands still (the kick, or a loss).</summary>
    public bool kickEngaged;
    public float finishSpeed;
    public float finishAnimSpeed;
    public float kickSpeed;
    public float kickAnimSpeed;
    /// <summary>Taps for a full tap bar.</summary>
    public int maxClicks;
    /// <summary>Tap bar charge, in taps.</summary>
    public float clicks;
    public Image clickFiller = null!;
    /// <summary>Seconds from the kick start to the impulses.</summary>
    public float kickDelay;
    /// <summary>Seconds of game time from the impulses to the results.</summary>
    public float simulDelay;
    public GameObject clickUI = null!;
    public int maxKickMax;
    public Routine? killFiller;
    /// <summary>Tap bar drain, taps per second.</summary>
    public float reductionRate;
    /// <summary>The kick routine has been started.</summary>
    public bool cr;
    public LevelUnit lu = null!;
    public float kickAmount;
    public float kickScalar;
    /// <summary>Weight of the stored highest bonus in the kick's upgrade level (the kick level counts whole).</summary>
    public float bonusKickShare;
    /// <summary>Added to the tap bar's fill in every block's impulse: an empty bar still kicks.</summary>
    public float tapKickFloor;
    /// <summary>Game time waited since the impulses.</summary>
    public float waiter;

    /// <summary>The finish line: slow down, steering off, fever off, tap bar on.</summary>
    public void StartFinishSequence()
    {
        finishEngaged = true;
        anim.Speed = finishAnimSpeed;
        moveSpeed = finishSpeed;
        rb.Velocity = Vector3.Zero;
        clickUI?.SetActive(true);
        SuperBarUnit.instance.EndSuper();
        killFiller = StartRoutine(KickFiller());
    }

    /// <summary>One tap of the tap control.</summary>
    public void Boink()
    {
        clicks = MathF.Min(clicks + 1f, maxClicks);
        clickFiller.FillAmount = clicks / maxClicks;
    }

    /// <summary>Drains the tap bar every frame; no lower bound.</summary>
    public IEnumerator KickFiller()
    {
        while (true)
        {
            clicks -= Time.DeltaTime * reductionRate;
            if (clicks > maxClicks) clicks = maxClicks;
            clickFiller.FillAmount = clicks / maxClicks;
            yield return null;
        }
    }

    /// <summary>The kick point: stop and kick once.</summary>
    public void StartKickSequence()
    {
        StopRoutine(killFiller);
        clickUI?.SetActive(false);
        kickEngaged = true;
        moveSpeed = kickSpeed;
        anim.Speed = kickAnimSpeed;
        KickIt();
    }

    public void KickIt()
    {
        ResetAnimations();
        anim.SetBool("kick", true);
        DropStack();
    }

    public void DropStack()
    {
        kickEngaged = true;
        moveSpeed = kickSpeed;
        anim.Speed = kickAnimSpeed;
        if (!cr)
        {
            StartRoutine(Kicker());
            cr = true;
        }
    }

    /// <summary>Game time per real second from the kick on: the flight in slow motion.</summary>
    public const float KickTimeScale = 0.5f;
    /// <summary>The physics step from the kick on, s: half the run's, for the flying blocks.</summary>
    public const float KickPhysicsStep = 0.01f;

    /// <summary>The kick: slow motion, every block launched, then the results after the wait.</summary>
    public IEnumerator Kicker()
    {
        yield return Wait.Seconds(kickDelay);
        Time.TimeScale = KickTimeScale;
        Time.FixedDeltaTime = KickPhysicsStep;
        CameraShake.Shake(CameraShake.BlowDuration, CameraShake.BlowAmount);

        var store = Runtime.Store;
        float level = Mathx.Clamp(StoredProgress.KickLevel.Read(store) + StoredProgress.MaxBonus.Read(store) * bonusKickShare, 0f, maxKickMax);
        float power = basePlayerKick + level * scalePlayerKick;
        int n = stacks.Count;
        float f = clickFiller != null ? clickFiller.FillAmount : 0f;
        Runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Kick: tap bar {f:0.00} full, {n} blocks."));
        var forward = stackRoot.Forward;
        for (int i = 0; i < n; i++)
        {
            var su = stacks[i];
            su.col.IsTrigger = false;
            su.rb.IsKinematic = false;
            su.rb.ContinuousCollision = true;
            // The top block gets n shares, the bottom one share: the tower fans out along the strip.
            su.rb.AddImpulse(forward * (kickAmount + power * kickScalar * (n - i) * (f + tapKickFloor)));
        }

        waiter = 0f;
        while (true)
        {
            if (waiter >= simulDelay)
            {
                lu.GoRestart();
                yield break;
            }
            waiter += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Lengthens the wait before the results (each new best bonus tile).</summary>
    public void AddSimulTime(float value) => waiter -= value;
}
