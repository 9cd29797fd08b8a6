namespace TowerRunner.Game.Flow;

/// <summary>
/// The fourteen keys of the stored progress. The strings are the stored format: an installed game's
/// progress is found under exactly these.
/// </summary>
public static class PC
{
    /// <summary>Best level score, a whole-number text (default "0").</summary>
    public const string highScore = "hs";
    /// <summary>Coins owned, a whole-number text (default "0").</summary>
    public const string coins = "coin";
    /// <summary>Level to play next, from 1 (default 1).</summary>
    public const string currentLevel = "cl";
    /// <summary>Remove-ads flag, non-zero means set (default 0).</summary>
    public const string noAds = "noads";
    /// <summary>Highest multiplier on the bonus strip (default 5).</summary>
    public const string maxBonus = "bonus";
    /// <summary>Spare lives (default 0).</summary>
    public const string lives = "life";
    /// <summary>1 = muted (default 0).</summary>
    public const string muteState = "mute";
    /// <summary>Kick level bought in the shop (default 1).</summary>
    public const string kickLevel = "kick";
    /// <summary>Blocks ever added to the tower (default 0).</summary>
    public const string totalStacks = "tstacks";
    /// <summary>Times fever mode ever started (default 0).</summary>
    public const string feverCount = "fever";
    /// <summary>Runs ever started with the play button (default 0).</summary>
    public const string attempsCount = "attemps";
    /// <summary>Runs ever lost (default 0).</summary>
    public const string deaths = "deaths";
    /// <summary>1 = vibration off; absent or 0 = on.</summary>
    public const string vibrate = "vibrate";
    /// <summary>Tutorial progress, from 0 (default 0).</summary>
    public const string tutorial = "tutorial";
}
