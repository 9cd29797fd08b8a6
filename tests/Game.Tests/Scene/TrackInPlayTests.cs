/*
 * Each test builds a whole game scene through GameSceneFixture, brings it to the start screen, and
 * then either plays it or inspects what the generator placed. The played tests set the runner, or
 * a loose block, just in front of the thing under test, so a short simulated stretch decides the
 * outcome. Order matters: components are looked up only after the start screen is reached, and the
 * runner's colour, position and heading are set before OnPlay. The pickup tests search over seeds
 * and level numbers, because a level may hold no pickup, and they fail when the search finds too
 * few.
 */
using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Tests.Scene;

/// <summary>What the generated track holds, met the way a player meets it: ramps, fever pickups, bounce pads.</summary>
public class TrackInPlayTests
{
    /// <summary>Pitch of a node's forward direction above the horizontal, in degrees.</summary>
    internal static float Pitch(Node n)
    {
        var f = n.Forward;
        // Atan2 of the vertical part over the horizontal length gives a signed angle: a forward
        // along (0, 1, 1) yields 45 degrees, a downhill one a negative value, and a vertical one
        // 90 degrees either way without a division by zero.
        return MathF.Atan2(f.Y, new Vector2(f.X, f.Z).Length()) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RunningUpTheRealRamp_TiltsTheRunnersModelAlongTheSlope_AndLevelsItAgainAfter_InsideTheRowsItClears(int shapeIndex)
    {
        using var fx = GameSceneFixture.ForPlay(seed: 3);
        fx.ReachStartScreen();
        // FindComponents can also yield ramps that are switched off, so only one that is active in
        // the scene will do.
        var ramp = fx.Rt.FindComponents<RampUnit>().First(r => r.GameObject.ActiveInHierarchy);
        var shape = ramp.GetComponent<RampShapeUnit>()!;
        // Forcing the shape overrides the one picked from the ramp's position, so every case meets
        // its own slope on the same seed and track.
        shape.Choose(shapeIndex);
        var p = fx.Player;
        var model = p.GameObject.GetComponentInChildren<AutoAlignUnit>()!.Node;
        // Its blocks are good blocks: take on their colour so they join the tower instead of ending the run.
        p.SetColor(ramp.stackUnit[0].color);
        // The heading is flattened and normalised so that the dot product in the loop measures
        // metres along the ground from the ramp's origin. The runner starts at -2 on that scale.
        var fwd = Vector3.Normalize(Mathx.Flatten(ramp.Node.Forward));
        p.rb.Node.Position = ramp.Node.Position - fwd * 2f + new Vector3(0f, 0.05f, 0f);
        p.rb.Node.Forward = fwd;
        fx.Level.OnPlay();

        // Slope keeps the rise in X and the run in Y.
        var (rise, run) = (shape.Slope.X, shape.Slope.Y);
        // The two maxima start at the lowest float, so a run that never yields a sample on the
        // slope fails the range check instead of passing it.
        float level = 0f, onSlope = float.MinValue, top = float.MinValue;
        fx.Host.Steps(5);
        level = Pitch(model);
        float along = 0f;
        // Both halves of the condition are needed: at the start the body is already below 0.1 m,
        // and only the distance still to go keeps the loop alive; past the slope's end only the
        // height does. The cap of 150 frames ends a run that gets stuck.
        for (int i = 0; i < 150 && (along < run || p.rb.Node.Position.Y > 0.1f); i++) // up the slope, off its top, down
        {
            fx.Host.Step();
            along = Vector3.Dot(p.rb.Node.Position - ramp.Node.Position, fwd);
            // Only the middle 60 % counts, where the model should lie fully along the slope: with
            // a run of 5 m that is from 1 m to 4 m. The largest pitch is kept, so tilting too far
            // fails as well as tilting too little.
            if (along > run * 0.2f && along < run * 0.8f) onSlope = Math.Max(onSlope, Pitch(model));
            top = Math.Max(top, p.rb.Node.Position.Y);
        }

        // A rise of 1 over a run of 4 gives about 14 degrees, for which the check below accepts
        // 12.5 to 15.5.
        float slope = MathF.Atan2(rise, run) * 180f / MathF.PI; // the shape's rise over its run
        Assert.InRange(level, -0.5f, 0.5f);
        Assert.InRange(onSlope, slope - 1.5f, slope + 1.5f);
        Assert.True(top > rise - 0.2f, $"the body only rose to {top:0.00} m");
        // Down again before the end of the rows the ramp cleared: what stands after them is not jumped onto.
        float cleared = TowerRunner.Game.Scene.Track.TrackLayout.RampRows * TowerRunner.Game.Scene.Track.TrackLayout.RowPitch - TowerRunner.Game.Scene.Track.TrackLayout.RowPitch / 2f;
        // The loop may have stopped at its frame cap, so height and distance are both checked
        // here. The limit is half a row short of all the cleared rows: 4 rows of 5 m would give
        // 17.5 m.
        Assert.True(p.rb.Node.Position.Y < 0.1f && along < cleared, $"at {p.rb.Node.Position.Y:0.00} m up, landed {along:0.0} m on (the rows end {cleared:0.0} m on)");
        // The body can touch down before the model has turned level, so the scene runs on until
        // both hold.
        Assert.True(fx.Host.RunUntil(() => p.rb.Node.Position.Y < 0.1f && MathF.Abs(Pitch(model)) < 0.5f, 3f),
            "the model never levelled out on the floor past the ramp");
    }

    [Fact]
    public void RampsOfALevel_TakeMoreThanOneSlope_AndTheSameRampAlwaysTheSame()
    {
        var slopes = new HashSet<int>();
        for (int level = 1; level <= 12 && slopes.Count < 2; level++)
        {
            // The level number goes into the store while the fixture is set up, so the track is
            // generated for that level. The seed stays the same throughout.
            using var fx = GameSceneFixture.ForPlay(seed: 3, store: s => s.SetInt(PC.currentLevel, level));
            fx.ReachStartScreen();
            fx.Host.Step();
            foreach (var shape in fx.Rt.FindComponents<RampShapeUnit>().Where(r => r.GameObject.ActiveInHierarchy))
            {
                // Working the index out again from position and shape count must give the shape in
                // use; this is what ties one ramp to one slope.
                Assert.Equal(RampShapeUnit.Pick(shape.Node.Position, shape.shapes.Count), shape.Chosen);
                Assert.Single(shape.shapes, l => l.ActiveSelf);
                slopes.Add(shape.Chosen);
            }
        }
        Assert.True(slopes.Count >= 2, "every ramp of twelve levels had the same slope");
    }

    /// <summary>Builds levels (several seeds and level numbers) until one holds a fever pickup.</summary>
    private static (GameSceneFixture Fx, PickupSpot Spot) ALevelWithAPickup()
    {
        for (int k = 0; k < 24; k++)
        {
            // Seed and level move together: k = 0 gives seed 1 and level 2, k = 8 gives seed 809
            // and level 10, and k = 9 starts again at level 2 with seed 910.
            int seed = 1 + 101 * k, level = 2 + k % 9;
            var fx = GameSceneFixture.ForPlay(seed, store: s => s.SetInt(PC.currentLevel, level));
            fx.ReachStartScreen();
            fx.Host.Step();
            var spot = fx.Rt.FindComponents<PickupSpot>().FirstOrDefault(sp => sp.placed.Alive());
            // The fixture is handed over still open, so the caller must dispose of it. Scenes
            // without a pickup are disposed of here before the next one is built.
            if (spot != null) return (fx, spot);
            fx.Dispose();
        }
        throw new Xunit.Sdk.XunitException("no level of two dozen held a fever pickup");
    }

    [Fact]
    public void AFeverPickupMetOnAGeneratedTrack_StartsFeverThroughItsSuperContact_UntilTheFinish()
    {
        var (fx, spot) = ALevelWithAPickup();
        // The deconstructed tuple cannot itself be declared with using, so this second variable
        // makes sure the fixture is disposed of at the end of the test.
        using var _ = fx;
        var p = fx.Player;
        var pickup = spot.placed!;
        Assert.Equal("super", pickup.Tag);
        var gen = LevelGeneratorUnit.instance;
        var fwd = Vector3.Normalize(Mathx.Flatten(pickup.Node.Forward));
        // The runner takes the colour the generator gives for the row index of the pickup's own
        // row.
        p.SetColor(gen.lc.GetColor(gen.lr.rows.IndexOf(spot.row)));
        p.rb.Node.Position = pickup.Node.Position - fwd * 2.5f + new Vector3(0f, 0.05f, 0f); // past the row before
        p.rb.Node.Forward = fwd;
        var bar = SuperBarUnit.instance;
        // An arbitrary part-filled bar serves as a marker: finding exactly 0.3 again after the
        // contact shows that the pickup neither filled nor drained it.
        bar.chargebar.FillAmount = 0.3f;
        fx.Level.OnPlay();

        Assert.True(fx.Host.RunUntil(() => p.superMode, 1f), "the runner never met the pickup");
        fx.Host.Step();
        Assert.False(pickup.Alive());
        Assert.Null(bar.superCor); // not the bar's fever: no discharge counts it down
        Assert.Equal(0.3f, bar.chargebar.FillAmount);
        Assert.Equal(1, fx.Store.GetInt(PC.feverCount, 0));
        Assert.Contains(p.playerRoot.Children, c => c.GameObject.Name == "PowerPulse");
        Assert.True(p.superStack.ActiveSelf);
        p.zInput = 0f; // stay put: the fever outlasts its invulnerability and lasts to the finish line
        // One second more than the bar's own fever duration: a fever that the bar was timing would
        // be over by then.
        fx.Host.Advance(bar.superStackDuration + 1f);
        Assert.True(p.superMode);
        Assert.False(p.isInvulnerable);
    }

    [Fact]
    public void ARunBegunInFever_KeepsThePickupToTheLastTwentiethOfTheTrack_WhileAnotherRunKeepsItWhereItStood()
    {
        // Levels whose pickup stands before the last twentieth, played with and without the fever video's start.
        int checkedLevels = 0;
        for (int k = 0; k < 40 && checkedLevels < 3; k++)
        {
            // k = 0 gives seed 7 and level 3, k = 1 seed 44 and level 4; from k = 11 the levels
            // repeat with new seeds.
            int seed = 7 + 37 * k, level = 3 + k % 11;
            int? before = null;
            // The plain run comes first and the fever run second, each in a fresh scene built from
            // the same seed and level, so both begin with the same pickup.
            foreach (bool fever in new[] { false, true })
            {
                using var fx = GameSceneFixture.ForPlay(seed, store: s => s.SetInt(PC.currentLevel, level));
                fx.ReachStartScreen();
                fx.Host.Step();
                var gen = LevelGeneratorUnit.instance;
                int RowOf(PickupSpot sp) => gen.lr.rows.IndexOf(sp.row);
                var spot = fx.Rt.FindComponents<PickupSpot>().SingleOrDefault(sp => sp.placed.Alive());
                // The break leaves only the inner loop, so a level without a pickup, or with one
                // already late enough, is passed over for the next seed. The cast rounds the limit
                // down: a share of 0.95 of 50 rows is 47.5, so rows from 47 on count as late.
                if (spot == null || RowOf(spot) >= (int)(gen.lr.rows.Count * TrackDifficulty.PickupFromShareInFever)) break;
                before ??= RowOf(spot);
                fx.Player.startFever = fever; // as the fever video's reward sets it
                fx.Level.OnPlay();
                fx.Host.Step();
                var after = fx.Rt.FindComponents<PickupSpot>().Where(sp => sp.placed.Alive()).ToList();
                // The fever flag is part of the condition, so only the second pass can fail here.
                Assert.False(spot.placed.Alive() && fever, $"seed {seed} level {level}: the early pickup stayed in a run begun in fever");
                if (!fever)
                {
                    Assert.Equal(before, RowOf(Assert.Single(after)));
                    continue;
                }
                Assert.True(fx.Player.superMode);
                // None at all is allowed too; any pickup that is left must stand in the late rows
                // and be active.
                Assert.True(after.Count <= 1, $"seed {seed} level {level}: {after.Count} pickups");
                foreach (var sp in after)
                {
                    Assert.True(RowOf(sp) >= (int)(gen.lr.rows.Count * TrackDifficulty.PickupFromShareInFever), $"seed {seed} level {level}: a pickup at row {RowOf(sp)} of {gen.lr.rows.Count}");
                    Assert.True(sp.GameObject.ActiveInHierarchy);
                }
                // Reached only by the fever pass, since the plain one continues above, so a level
                // counts once both runs have been checked.
                checkedLevels++;
            }
        }
        Assert.True(checkedLevels == 3, $"only {checkedLevels} levels with an early pickup");
    }

    [Fact]
    public void GeneratedLevels_HoldAtMostOneFeverPickup_InTheSecondHalf_ClearOfBlocksObstaclesRampsAndGates()
    {
        int placed = 0;
        for (int k = 0; k < 10; k++)
        {
            int seed = 1 + 101 * k;
            using var fx = GameSceneFixture.ForPlay(seed, store: s => s.SetInt(PC.currentLevel, 2 + k));
            fx.ReachStartScreen();
            fx.Host.Step();
            var pickups = fx.Rt.FindComponents<PickupSpot>().Where(sp => sp.placed.Alive()).Select(sp => sp.placed!).ToList();
            Assert.True(pickups.Count <= 1, $"seed {seed}: {pickups.Count} pickups");
            placed += pickups.Count;
            foreach (var pk in pickups)
            {
                var at = pk.Node.Position;
                // Distances are taken on the ground plane, so a pickup floating above a block
                // still counts as standing at it.
                float Flat(Vector3 v) => Mathx.Flatten(v - at).Length();
                var start = fx.Level.start.Position;
                var end = fx.Level.end.Position;
                // Straight-line distances to both ends stand in for progress along a track that
                // may turn corners. With 60 m to the start and 40 m to the end, 60 > 40 passes;
                // with 35 and 65, 35 > 40 fails.
                Assert.True(Flat(start) > 0.4f * (Flat(start) + Flat(end)), $"seed {seed}: a pickup in the first half");
                Assert.All(fx.Rt.FindComponents<StackUnit>().Where(b => !b.added), b => Assert.True(Flat(b.Node.Position) > 1.5f, $"seed {seed}: a block at the pickup"));
                Assert.All(fx.Rt.FindComponents<CoinUnit>(), c => Assert.True(Flat(c.Node.Position) > 1.5f, $"seed {seed}: a coin at the pickup"));
                Assert.All(fx.Rt.FindComponents<BlockerUnit>(), b => Assert.True(Flat(b.Node.Position) > 3.5f, $"seed {seed}: an obstacle beside the pickup"));
                // A gate is clear if the pickup is over 2 m before or behind its plane, or over 6
                // m away altogether. The second part lets through a gate whose plane merely
                // happens to extend to a pickup 8 m to its side.
                Assert.All(fx.Rt.FindComponents<SwitchColorUnit>(), g =>
                    Assert.True(MathF.Abs(Vector3.Dot(at - g.Node.Position, g.Node.Forward)) > 2f || Flat(g.Node.Position) > 6f, $"seed {seed}: a gate at the pickup"));
                foreach (var r in fx.Rt.FindComponents<RampUnit>())
                {
                    var rel = at - r.Node.Position;
                    // The offset is split along the ramp's own axes, so the forbidden box, from 2
                    // m before the ramp to 18 m past it and 6 m to either side, turns with the
                    // track.
                    float along = Vector3.Dot(rel, r.Node.Forward), across = Vector3.Dot(rel, r.Node.Right);
                    Assert.False(along > -2f && along < 18f && MathF.Abs(across) < 6f, $"seed {seed}: a ramp's rows hold the pickup");
                }
            }
        }
        // Without this floor the test would pass on ten levels that hold no pickup.
        Assert.True(placed >= 2, $"only {placed} of 10 levels held a pickup");
    }

    [Fact]
    public void TheStripsBouncePads_KnockAKickedBlockUpAndOnAlongTheStrip_OnceInItsLife_WhicheverWayTheStripRuns()
    {
        using var fx = GameSceneFixture.ForPlay();
        fx.ReachStartScreen();
        // After one corner the finish runs along the world's x axis.
        var finish = LevelGeneratorUnit.instance.finishLine.Node;
        // The strip is turned before the pads are looked up, so their order along x is read from
        // where they stand after the turn.
        finish.Forward = Vector3.UnitX;
        var pads = fx.Rt.FindComponents<BoinkUnit>();
        Assert.True(pads.Count >= 2);
        var first = pads.OrderBy(pd => Vector3.Dot(pd.Node.Position - finish.Position, Vector3.UnitX)).First();

        var m = new PlayerMaterials();
        var templates = PlayerTrackTemplates.Build(m, new PlayerSounds(fx.Rt), PlayerFinish.BonusTile(m));
        var block = fx.Rt.Spawn(templates.NormalStack).GetComponent<StackUnit>()!;
        block.added = true; // a block of the kicked tower
        // The block must be moved by physics and have a solid collider, or the velocity given
        // below would not carry it onto the pad as a kicked block.
        block.rb.IsKinematic = false;
        block.col.IsTrigger = false;
        block.Node.Position = first.Node.Position - Vector3.UnitX * 1.5f + new Vector3(0f, 0.1f, 0f);
        block.rb.Velocity = Vector3.UnitX * 3f;

        Assert.True(fx.Host.RunUntil(() => block.boinked, 2f), "the block never reached the pad");
        fx.Host.Step();
        var v = block.rb.Velocity;
        // Half the pad's strength is enough, as a frame has passed since the knock: a bouncer of
        // 10 needs more than 5 m/s here. The forward check asks for more than the 3 m/s the block
        // came with, so the pad must have added speed.
        Assert.True(v.Y > 0.5f * first.bouncer, $"knocked up at only {v.Y:0.00} m/s");
        Assert.True(v.X > 3f, $"knocked on at only {v.X:0.00} m/s");
        Assert.InRange(v.Z, -0.5f, 0.5f); // along the strip, not toward its side wall

        // Over the second pad it is not knocked again.
        var second = pads.First(pd => pd != first);
        // With its speed set to zero, any upward motion after the next two frames could only come
        // from a second knock.
        block.rb.Velocity = Vector3.Zero;
        block.Node.Position = second.Node.Position + new Vector3(0f, 0.3f, 0f);
        fx.Host.Step();
        fx.Host.Step();
        Assert.True(block.rb.Velocity.Y <= 0.01f);
    }
}
