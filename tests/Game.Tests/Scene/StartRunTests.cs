using System.Numerics;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Track;
using TowerRunner.Game.Scene.Player;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>The start of a run: a player who has not touched anything yet is not asked to.</summary>
public class StartRunTests
{
    /// <summary>Seconds after play in which nothing may need a lane change, plus a new player's reaction to what comes after.</summary>
    private const float FreeSeconds = 2f + CasualPilot.ReactionTime;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(21)]
    [InlineData(30)]
    public void RunningStraightFromPlay_MeetsNoWrongBlockAndNoObstacle_ForTheFirstSeconds(int level)
    {
        for (int seed = 1; seed <= 10; seed++)
        {
            using var fx = GameSceneFixture.ForPlay(seed, store: s => s.SetInt(PC.currentLevel, level));
            fx.ReachStartScreen();
            var p = fx.Player;
            var start = p.player.Position;
            var fwd = Vector3.Normalize(Mathx.Flatten(p.player.Forward));
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            // The collector runs from 0.4 m behind the runner to 1.6 m before it, 0.65 m to each side.
            float reach = p.moveSpeed * FreeSeconds + 1.6f;

            void Clear(Vector3 at, float half, string what)
            {
                var rel = at - start;
                float along = Vector3.Dot(rel, fwd), across = Vector3.Dot(rel, right);
                bool inLane = MathF.Abs(across) < 0.65f + half;
                Assert.False(inLane && along - half < reach, $"level {level}, seed {seed}: {what} {along:0.0} m ahead in the start lane");
            }

            var red = p.currentColor;
            foreach (var su in fx.Rt.FindComponents<StackUnit>().Where(b => !b.added && b.GameObject.ActiveInHierarchy && b.color != red))
                Clear(su.Node.Position, 0.45f, "a wrong block");
            foreach (var bu in fx.Rt.FindComponents<BlockerUnit>().Where(b => b.GameObject.ActiveInHierarchy))
                Clear(bu.Node.Position, 2.4f, "an obstacle"); // the longest obstacle reaches 2.4 m from its point
        }
    }

    [Fact]
    public void TheFirstRowsStayEmpty_AtEveryDifficulty_ForTheFirstSecondsOfARun()
    {
        // The first piece starts at the start line; the runner waits 1 m before it.
        float metres = PlayerTuning.MoveSpeed * FreeSeconds + 1.6f + 0.45f - 1f;
        for (int d = 0; d <= 200; d++)
        {
            var c = new DifficultyConfig();
            c.SetDC(TrackDifficulty.Easy(), TrackDifficulty.Hard(), d, TrackDifficulty.Normalizer);
            Assert.True(TrackLayout.RowZ(c.initialMute) > metres, $"difficulty {d}: patterns from row {c.initialMute}");
            // Obstacles and ramps start further on still.
            Assert.True(c.minObstacleDistance >= 1 && c.minRampDistance >= 1, $"difficulty {d}");
        }
    }
}
