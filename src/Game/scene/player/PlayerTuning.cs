using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// Every tuning value of the player part, with units. The templates are sized for the track's lanes and
/// width (<see cref="TrackLayout"/>); lanes sit 1.8 m apart, so at full input the runner crosses a lane in
/// about a fifth of a second.
/// </summary>
public static class PlayerTuning
{
    // ---- the character's body and its collector volume (m, in the runner's frame: +Z ahead) ----
    public const float BodyRadius = 0.35f;
    public const float BodyHeight = 1.5f;
    // The collector reaches from the runner's back to the tower's front face, so what the tower meets, the runner meets.
    public const float CollectorHalfWidth = 0.65f;
    public const float CollectorHeight = 1.8f;
    public const float CollectorBack = -0.4f;
    public const float CollectorFront = 1.6f;

    // ---- run ----
    public const float MoveSpeed = 10f;           // m/s
    public const float ZInput = 1f;
    public const float DmgSpeed = 6f;             // m/s while hit
    public const float DmgDuration = 0.45f;       // s
    public const float StraifSpeed = 9f;          // m/s at input 1
    public const float MaxStraif = 1f;
    public const float LerpSpeed = 12f;           // 1/s
    public const float TurnRate = 2.5f;           // 1/s: a corner takes 0.4 s
    /// <summary>One unit of input is a drag of this share of the screen width in one frame.</summary>
    public const float DeltaNormalizer = 0.03f;

    // ---- tower ----
    public const float StackRigidity = 18f;       // 1/s
    public const float XVelocitySway = 0.05f;     // m per level per unit input
    public const float XVelScalarSway = 0.012f;   // m per level² per unit input
    public const int MessageCounter = 4;
    public const float NormalBlockHeight = 0.5f;  // m
    public const float FatBlockHeight = 0.9f;     // m
    public const float BlockWidth = 0.9f;         // m

    // ---- tutorial tips ----
    public const float TipLeadSeconds = 1.5f;     // s of running from a warning tip to what it warns of, at least
    public const float TipMargin = 1.5f;          // m: what the trigger meets is a little way into its far end

    // ---- fever ----
    // A treat, not half the run: a full bar takes 29 blocks and lasts 3.5 s, so a new player's first levels
    // bring one fever or none, later ones two or three; with the fever video and a pickup besides, a good
    // player spends about a sixth of the running time in fever, within a fifth at every level (bench/balance.sh).
    public const float IncrementAmount = 0.035f;  // of the bar per block
    public const float SuperStackDuration = 3.5f; // s

    // ---- finish and kick ----
    public const float FinishSpeed = 5f;          // m/s after the line
    public const float FinishAnimSpeed = 0.6f;
    public const float KickSpeed = 0f;
    public const float KickAnimSpeed = 1f;
    // The tap window is KickPointDistance / FinishSpeed = 2.4 s, and a player starts tapping a moment after the
    // bar shows: a steady 4 taps/s brings the bar to about 0.4 by the kick, 5 taps/s to 0.6, 8 taps/s fill it
    // with time to spare, and a slow 2 taps/s barely holds it above empty. A tap is a tenth of the bar.
    public const int MaxClicks = 10;
    public const float ReductionRate = 2f;        // taps/s
    public const float KickDelay = 0.45f;         // s
    public const float SimulDelay = 3f;           // s of game time
    public const int MaxKickMax = 10;
    // Kick power P = base + L × scale, L = kick level + highest bonus × BonusKickShare (3.5 on a fresh save);
    // block i of n gets kickAmount + P × kickScalar × (n − i) × (fill + TapKickFloor). The kick is the
    // tower's reward, so its reach grows with the tower: measured on the real strip (4 m tiles) at kick level
    // 1 with a full bar, 20 blocks land on the 2.5 tile, 40 on the 4 tile (2 with an empty bar, 4.5 at kick
    // level 3), 60 and more reach MAX. The first levels' towers (20 to 45 blocks) so land at 2.5x to 4x, late
    // ones mostly at MAX.
    public const float BasePlayerKick = 0.5f;
    public const float ScalePlayerKick = 0.4f;    // per upgrade level: +21 % power for the first kick upgrade
    public const float KickAmount = 0.5f;         // N·s on every block
    public const float KickScalar = 0.05f;        // N·s per share (the top block of n gets n shares)
    public const float BonusKickShare = 0.5f;     // upgrade levels per step of the highest bonus
    public const float TapKickFloor = 0.4f;       // the tap factor runs from 0.4 (empty bar) to 1.4 (full)
    public const float BonusInc = 0.5f;
    /// <summary>Distance from the finish line to the kick point, m.</summary>
    public const float KickPointDistance = 12f;
    public const float BonusTileLength = 4f;      // m: a toppling 20-block tower alone spans about three tiles
    /// <summary>
    /// The tiles fill the strip between the rails, less one float step: the kicked blocks have always come to
    /// rest on tiles this wide, and a whole <see cref="TrackLayout.TrackWidth"/> moves them by a hair.
    /// </summary>
    public static readonly float BonusTileWidth = MathF.BitDecrement(TrackLayout.TrackWidth);

    // ---- bounce pads on the strip (positions from the finish line, m; x across, z along) ----
    public static readonly (float X, float Z)[] BouncePads = [(-1.5f, 15f), (1.5f, 17f)];
    public const float PadWidth = 2.6f;           // m
    public const float PadDepth = 1.4f;           // m
    public const float PadReach = 0.9f;           // m: blocks lower than this over the pad are knocked
    public const float PadBouncer = 3f;           // N·s up and forward, per block (mass 1)

    // ---- the character's sounds (volume 0 to 1) ----
    public const float SwooshVolume = 0.8f;
    public const float KickThumpVolume = 1f;
    public const float FootstepVolume = 0.3f;
    public const float RunStartVolume = 0.5f;

    // ---- hazards and pickups ----
    public const float PatrolLegsPerSecond = 0.6f;
    public const float SpinnerDegreesPerSecond = 90f;
    /// <summary>
    /// Length of the spinner's bar, m. Its tips sweep the inner part of the side lanes, so a runner at a
    /// lane's centre is hit when the bar comes across and one along the rail passes: a bar across all three
    /// lanes swept both sides at once, the middle always, and the runner cannot change its pace.
    /// </summary>
    public const float SpinnerArmLength = 3.1f;
    public const float CoinSpinDegreesPerSecond = 180f;
    public const float PickupSpinDegreesPerSecond = 120f;

    // ---- gates ----
    public const int BubblePool = 10;
    public const float BubbleDelay = 0.22f;       // s
    public const float DissolveDistance = 2.6f;   // m
    public const float DissolveRate = 1.5f;       // m/s
}
