using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The real track's corners, run through with the real body, rails and corner volume.</summary>
public class CornerRunTests
{
    // corner, the runner's side offset before it (m, + right), the way it steers (+ right), how long the
    // finger keeps dragging: "turn" until the turn (a finger held still after it steers no more: the turn
    // zeroed the input and a still finger sends none), "after" for a second past the turn, "none" hands off
    [Theory]
    [InlineData("TrackTurnLeft", -2.6f, -1f, "turn")]   // at the inner rail, steering inward into the corner
    [InlineData("TrackTurnRight", 2.6f, 1f, "turn")]
    [InlineData("TrackTurnLeft", -2.6f, -1f, "after")]  // and on inward once round it
    [InlineData("TrackTurnRight", 2.6f, 1f, "after")]
    [InlineData("TrackTurnLeft", -2.6f, 0f, "none")]    // at the inner rail, hands off
    [InlineData("TrackTurnRight", 2.6f, 0f, "none")]
    [InlineData("TrackTurnLeft", 2.6f, 1f, "after")]    // at the outer rail, steering outward
    [InlineData("TrackTurnRight", -2.6f, -1f, "after")]
    [InlineData("TrackTurnLeft", 0f, 0f, "none")]       // the middle lane
    public void ARunnerAtEitherEdgeBeforeACorner_TurnsAndRunsOnAlongTheNextStraight(string corner, float side, float steer, string drag)
    {
        using var fx = GameSceneFixture.ForPlay(seed: 5);
        fx.ReachStartScreen();
        ClearTrack(fx);
        var gen = LevelGeneratorUnit.instance;
        int at = gen.LaidPieces.FindIndex(1, t => t.GameObject.Name == corner);
        Assert.True(at > 0 && at + 1 < gen.LaidPieces.Count, $"no {corner} between straights in the level");
        var turn = gen.LaidPieces[at].GameObject.GetComponentInChildren<TurnUnit>()!;
        var exit = gen.LaidPieces[at + 1].Node; // the straight after the corner

        var p = fx.Player;
        var body = p.rb.Node;
        var entry = turn.root;
        body.Position = entry.Position - entry.Forward * 8f + entry.Right * side + new Vector3(0f, 0.05f, 0f);
        body.Forward = entry.Forward;
        fx.Level.OnPlay();

        float past = float.MinValue;
        int turned = -1;
        for (int f = 0; f < 60 * 6 && past < 15f; f++)
        {
            if (turned < 0 && p.isTurning) turned = f;
            bool dragging = drag switch { "turn" => turned < 0, "after" => turned < 0 || f < turned + 60, _ => false };
            if (dragging) p.Straif(steer * p.maxStraif); // a drag event this frame
            else if (drag == "after" && f == turned + 60) p.Straif(0f); // the finger lifts
            fx.Host.Step();
            if (turned >= 0 && !p.isTurning) past = Vector3.Dot(body.Position - exit.Position, exit.Forward);
        }

        var offset = Vector3.Dot(body.Position - exit.Position, exit.Right);
        Assert.True(turned >= 0, $"the runner at {side} m never turned at the {corner}");
        Assert.True(past >= 15f, $"the runner at {side} m, steering {steer} ({drag}), got only {past:0.00} m along the straight after the {corner} " +
            $"(at {body.Position}, side offset {offset:0.00} m, speed {p.rb.Velocity.Length():0.00} m/s)");
        Assert.True(Vector3.Dot(Mathx.Flatten(body.Forward), exit.Forward) > 0.99f, "the runner does not face along the straight");
        Assert.InRange(offset, -TrackLayout.TrackWidth / 2f, TrackLayout.TrackWidth / 2f);
    }

    /// <summary>Only the track: blocks, gates, obstacles, ramps, coins and pickups taken off, so that nothing but the corner is met.</summary>
    private static void ClearTrack(GameSceneFixture fx)
    {
        foreach (var g in fx.Rt.Objects.ToList())
        {
            if (!g.IsAlive || g.Node.Parent != null || g.GetComponentInChildren<PlayerUnit>(includeInactive: true) != null) continue;
            if (g.GetComponentInChildren<StackUnit>(includeInactive: true) != null || g.GetComponentInChildren<SwitchColorUnit>(includeInactive: true) != null
                || g.GetComponentInChildren<BlockerUnit>(includeInactive: true) != null || g.GetComponentInChildren<RampUnit>(includeInactive: true) != null
                || g.GetComponentInChildren<CoinUnit>(includeInactive: true) != null || g.CompareTag("super"))
                fx.Rt.Destroy(g);
        }
        fx.Host.Step();
    }
}
