using System.Globalization;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Storage;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// What the store must hold after each level, however well or badly it was played, checked against the
/// level's summary line: the level number moves on by one for a completed level only; the coins are the
/// ledger of the line (the level's coins credited, a doubling included, less what its purchases cost at the
/// prices of the time); kick, bonus and lives move by what was bought and spent; the high score is the best
/// score yet; the statistics counters never go back.
/// </summary>
public sealed class StoreLedger(ISettingsStore store)
{
    private Stored _before = Stored.Of(store);
    private Stored _watched = Stored.Of(store);

    /// <summary>Levels checked so far.</summary>
    public int Checked { get; private set; }

    /// <summary>Call between frames: the level number, the high score and the statistics never go back, not even for a frame.</summary>
    public void Watch()
    {
        var w = _watched;
        var n = Stored.Of(store);
        Assert.True(n.Level >= w.Level && n.HighScore >= w.HighScore && n.Stacks >= w.Stacks && n.Fevers >= w.Fevers
            && n.Attempts >= w.Attempts && n.Deaths >= w.Deaths && n.Kick >= w.Kick && n.Bonus >= w.Bonus,
            $"in level line {Checked + 1}: the store went back from {w} to {n}");
        _watched = n;
    }

    /// <summary>Checks the store as <paramref name="line"/>'s level left it (call as the line is written).</summary>
    public void Check(LevelSummary line)
    {
        var b = _before;
        var a = Stored.Of(store);
        string at = $"after level {line.Level} ({line.Result}, line {Checked + 1})";
        bool completed = line.Result == "completed";

        Assert.True(b.Level == line.Level, $"{at}: the line is for level {line.Level}, the store was at {b.Level}");
        Assert.True(a.Level == b.Level + (completed ? 1 : 0), $"{at}: stored level {a.Level}, was {b.Level}");

        // The shop's prices follow the stored counters as each purchase is made.
        var shop = ShopUnit.instance;
        int kick = b.Kick, bonus = b.Bonus, lifeBought = 0;
        double spent = 0;
        foreach (var p in line.Purchases.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (p)
            {
                case "kick": spent += shop.kickBase + (double)shop.kickScale * (kick - 1); kick++; break;
                case "bonus": spent += shop.bonusBase + (double)shop.bonusScale * (bonus - 5); bonus++; break;
                case "life": spent += shop.lifeCost; lifeBought++; break;
                default: Assert.Fail($"{at}: unknown purchase {p}"); break;
            }
        }
        double credited = completed ? line.Coins : 0; // the line's coins are doubled already by a double-score video
        Assert.True(a.Coins == b.Coins - spent + credited,
            $"{at}: stored coins {a.Coins}; ledger {b.Coins} - {spent} spent ({line.Purchases}) + {credited} credited");
        Assert.True(a.Coins >= 0, $"{at}: coins below zero");
        Assert.True(a.Kick == kick && line.KickLevel == kick, $"{at}: kick level stored {a.Kick}, run with {line.KickLevel}, bought up to {kick}");
        Assert.True(a.Bonus == bonus && line.MaxBonus == bonus, $"{at}: highest bonus stored {a.Bonus}, run with {line.MaxBonus}, bought up to {bonus}");

        int videoRevives = line.Rewards.Split('+').Count(r => r == "revive-video");
        int lifeRevives = line.Revives - videoRevives;
        Assert.True(lifeRevives >= 0 && a.Lives == b.Lives + lifeBought - lifeRevives,
            $"{at}: lives stored {a.Lives}, were {b.Lives}, {lifeBought} bought, {line.Revives} revives of which {videoRevives} by video");

        double best = completed ? Math.Max(b.HighScore, line.Score) : b.HighScore;
        Assert.True(a.HighScore == best, $"{at}: high score stored {a.HighScore}, was {b.HighScore}, scored {line.Score}");

        // The statistics: one play press a level (none, if a lost level never got going), a death a loss,
        // at least the fevers seen and the blocks that joined the tower.
        int attempts = a.Attempts - b.Attempts;
        Assert.True(completed ? attempts == 1 : attempts is 0 or 1, $"{at}: attempts went from {b.Attempts} to {a.Attempts}");
        Assert.True(a.Deaths == b.Deaths + line.Losses, $"{at}: deaths went from {b.Deaths} to {a.Deaths} with {line.Losses} losses");
        Assert.True(a.Fevers >= b.Fevers + line.Fevers, $"{at}: fevers went from {b.Fevers} to {a.Fevers} with {line.Fevers} seen");
        // A block that left the tower before the kick was a wrong hit, so the tower and the hits were all added.
        Assert.True(a.Stacks >= b.Stacks + Math.Max(line.Blocks + line.WrongHits, line.GoodCollected),
            $"{at}: blocks went from {b.Stacks} to {a.Stacks}, tower {line.Blocks} after {line.WrongHits} wrong hits, {line.GoodCollected} taken");

        _before = a;
        Checked++;
    }

    private sealed record Stored(int Level, double Coins, double HighScore, int Kick, int Bonus, int Lives,
        int Stacks, int Fevers, int Attempts, int Deaths)
    {
        public static Stored Of(ISettingsStore s) => new(
            s.GetInt(PC.currentLevel, 1), Number(s, PC.coins), Number(s, PC.highScore),
            s.GetInt(PC.kickLevel, 1), s.GetInt(PC.maxBonus, 5), s.GetInt(PC.lives, 0),
            s.GetInt(PC.totalStacks, 0), s.GetInt(PC.feverCount, 0), s.GetInt(PC.attempsCount, 0), s.GetInt(PC.deaths, 0));

        // Stored as the plain digits of a whole number.
        private static double Number(ISettingsStore s, string key) =>
            double.Parse(s.GetString(key, "0"), NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
