using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>
/// Kicked blocks stay on the strip: however tall the tower and wherever the runner stands, no block passes
/// down through the tiles or out through the rails, during the flight, and each comes to rest on the tiles.
/// </summary>
public class KickPassThroughTests
{
    // columns: tower, seed, runner's offset from the centre line (m), tap bar fill
    [Theory]
    [InlineData(20, 1, 0f, 1f)]
    [InlineData(20, 2, -1.8f, 0.5f)]
    [InlineData(60, 3, 1.2f, 1f)]
    [InlineData(60, 4, -0.6f, 0.3f)]
    [InlineData(150, 5, 0f, 1f)]
    [InlineData(150, 6, 1.8f, 0.7f)]
    public void NoKickedBlock_EverSinksThroughTheTiles_OrLeavesPastTheRails(int n, int seed, float offset, float fill)
    {
        using var fx = GameSceneFixture.ForPlay(seed);
        fx.ReachStartScreen();
        var p = fx.Player;
        fx.Level.OnPlay();
        fx.Host.Steps(5);
        fx.GiveTower(n);
        fx.JumpToFinish();
        p.rb.Node.Position += Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p.rb.Node.Forward)) * offset;

        var strip = FinishTrackUnit.instance.Node;
        var toStrip = Quaternion.Inverse(strip.Rotation);
        // A block's centre, in the strip's frame: over the strip, one deeper than a tile's slab has gone into the
        // floor; one that crosses a rail's outer face below the top of its wall has gone through it. A tall tower
        // may topple over a rail (the wall stops at 4 m): that block falls beside the strip, which is no fault.
        Vector3 Local(StackUnit su) =>
            Vector3.Transform(su.Node.Position + su.Node.Up * (PlayerTuning.NormalBlockHeight / 2f) - strip.Position, toStrip);
        const float Slab = 0.5f, Wall = TrackLayout.TrackWidth / 2f + TrackLayout.RailWidth;
        const float WallTop = TrackLayout.RailWallHeight - 0.5f;
        var last = new Dictionary<StackUnit, Vector3>();
        var faults = new List<string>();
        bool kicked = false;
        Assert.True(fx.Host.RunUntil(() =>
        {
            if (!p.kickEngaged) { p.clicks = fill * p.maxClicks; p.clickFiller.FillAmount = fill; }
            kicked |= fx.Rt.Time.TimeScale < 1f;
            if (!kicked) return false;
            foreach (var su in p.stacks)
            {
                var at = Local(su);
                if (last.TryGetValue(su, out var was))
                {
                    bool over = MathF.Abs(was.X) < Wall, nowOver = MathF.Abs(at.X) < Wall;
                    if (over && nowOver && was.Y > -Slab && at.Y <= -Slab) faults.Add($"block {p.stacks.IndexOf(su)} sank through the tiles to {at}");
                    if (over && !nowOver && MathF.Min(was.Y, at.Y) < WallTop) faults.Add($"block {p.stacks.IndexOf(su)} went through a rail from {was} to {at}");
                }
                last[su] = at;
            }
            return fx.Level.rest.ActiveInHierarchy;
        }, 60f), "no results after the kick");

        Assert.True(kicked, "the tower was never kicked");
        Assert.Empty(faults);
        foreach (var su in p.stacks)
        {
            var at = Local(su);
            if (MathF.Abs(at.X) >= Wall) continue; // over the top of a rail, into the water
            // The wall is invisible above the rail: a block of a toppled tower can come to rest on its top.
            if (MathF.Abs(at.X) >= TrackLayout.TrackWidth / 2f && at.Y > TrackLayout.RailWallHeight) continue;
            // Where the rest lie: on the tiles between the rails' inner faces. A block under a heavy pile sinks a
            // little into the tile (the solver's contacts give under load), never to its middle.
            Assert.True(at.Y > 0f && MathF.Abs(at.X) < TrackLayout.TrackWidth / 2f, $"block {p.stacks.IndexOf(su)} ends at {at}");
        }
    }
}
