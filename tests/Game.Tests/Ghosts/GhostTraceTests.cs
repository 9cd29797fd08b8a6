using System.Numerics;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Ghosts;

namespace TowerRunner.Game.Tests.Ghosts;

/// <summary>A try's trace: the ghost's place between samples, which try is the best, and its file.</summary>
public class GhostTraceTests
{
    private static readonly LevelCode Layout = new(5, 1);

    /// <summary>A straight run along +Z at 10 m/s, turning to +X from 1 s on, with the tower growing a block a second.</summary>
    internal static GhostTrace Run(float seconds, TryEnd end = TryEnd.Finished, double score = 0, float distance = 0)
    {
        var t = new GhostTrace(Layout) { End = end, Score = score, Distance = distance };
        for (float time = 0; time <= seconds + 1e-4f; time += GhostTrace.SampleInterval)
        {
            float yaw = time < 1f ? 0f : MathF.PI / 2f;
            t.Add(new TraceSample(time, new Vector3(0, 0, 10 * time), yaw, (int)time, time >= 2f));
        }
        return t;
    }

    [Fact]
    public void TheGhost_StandsBetweenTheSamplesAroundItsTime_AndHoldsTheEndsBeforeAndAfter()
    {
        var t = Run(3);
        int cursor = 0;
        var mid = t.At(0.25f, ref cursor);
        Assert.Equal(2.5f, mid.Position.Z, 3);
        Assert.Equal(0.25f, mid.Time);
        Assert.Equal(0f, t.At(-1f, ref cursor).Position.Z);
        Assert.Equal(t.Samples[^1].Position, t.At(99f, ref cursor).Position);
        // The cursor may be anywhere: a time looked up again, or earlier, gives the same answer.
        Assert.Equal(mid, t.At(0.25f, ref cursor));
        Assert.Equal((1, false), (t.At(1.55f, ref cursor).Tower, t.At(1.55f, ref cursor).Fever));
        Assert.True(t.At(2.05f, ref cursor).Fever);
    }

    [Fact]
    public void TheHeading_TurnsTheShortWayRound()
    {
        var t = new GhostTrace(Layout);
        t.Add(new TraceSample(0f, Vector3.Zero, MathF.PI - 0.1f, 0, false));
        t.Add(new TraceSample(1f, Vector3.Zero, -MathF.PI + 0.1f, 0, false));
        int cursor = 0;
        // Halfway across the back, not the long way through forward.
        Assert.Equal(MathF.PI, MathF.Abs(t.At(0.5f, ref cursor).Yaw), 3);
    }

    // Columns: this try (end, score, metres), the other, whether this one is the better.
    [Theory]
    [InlineData(TryEnd.Finished, 10, 300, TryEnd.Finished, 9, 400, true)]
    [InlineData(TryEnd.Finished, 9, 300, TryEnd.Finished, 9, 300, false)] // a tie keeps the one there
    [InlineData(TryEnd.Finished, 0, 300, TryEnd.LostToObstacle, 0, 500, true)] // any finish beats any loss
    [InlineData(TryEnd.LostOnEmptyTower, 0, 200, TryEnd.LostToObstacle, 0, 100, true)] // losses: the furthest
    [InlineData(TryEnd.Left, 0, 100, TryEnd.LostToObstacle, 0, 150, false)]
    [InlineData(TryEnd.LostToObstacle, 0, 150, TryEnd.Finished, 1, 10, false)]
    public void TheBestTry_IsTheHighestScore_OrForLossesTheFurthest(TryEnd end, double score, float metres,
        TryEnd otherEnd, double otherScore, float otherMetres, bool better)
    {
        var mine = Run(1, end, score, metres);
        var other = Run(1, otherEnd, otherScore, otherMetres);
        Assert.Equal(better, mine.Beats(other));
        Assert.True(mine.Beats(null));
    }

    [Fact]
    public void ATrace_KeepsTenMinutesAtMost_AndGivesBackTheRoomItDidNotUse()
    {
        var t = new GhostTrace(Layout, room: 4);
        for (int i = 0; i < GhostTrace.MaxSamples + 50; i++) t.Add(new TraceSample(i * 0.1f, Vector3.Zero, 0, i, false));
        Assert.Equal(GhostTrace.MaxSamples, t.Count);
        Assert.True(t.IsFull);
        var small = Run(2);
        small.Trim();
        Assert.Equal(21, small.Samples.Length);
    }

    [Fact]
    public void AFile_GivesTheTraceBack_AsItWasWritten()
    {
        var t = Run(4, TryEnd.LostOnEmptyTower, score: 0, distance: 37.5f);
        t.Multiplier = 2.5f;
        t.EndPosition = new Vector3(-2.66f, 0.02f, 40f);
        t.EndTime = 3.96f;
        var bytes = GhostFile.Encode(t);
        var (back, problem) = GhostFile.Decode(bytes, Layout);

        Assert.Equal("", problem);
        Assert.NotNull(back);
        Assert.Equal((t.End, t.Score, t.Multiplier, t.Distance, t.EndTime, t.EndPosition, t.Count, t.MaxTower),
            (back.End, back.Score, back.Multiplier, back.Distance, back.EndTime, back.EndPosition, back.Count, back.MaxTower));
        for (int i = 0; i < t.Count; i++)
        {
            var (a, b) = (t.Samples[i], back.Samples[i]);
            Assert.Equal((a.Time, a.Position, a.Tower, a.Fever), (b.Time, b.Position, b.Tower, b.Fever));
            Assert.Equal(a.Yaw, b.Yaw, 3); // the heading is kept to 1/65536 of a turn
        }
        // A few kilobytes for a try of a level's length (40 s at 10 Hz).
        Assert.InRange(GhostFile.Encode(Run(40)).Length, 4_000, 12_000);
    }

    // Columns: what is done to a sound file, the problem named.
    [Theory]
    [InlineData("cut short", "checksum")]
    [InlineData("one byte flipped", "checksum")]
    [InlineData("empty", "not a ghost file")]
    [InlineData("another layout's", "layout")]
    [InlineData("a later version", "version 2")]
    [InlineData("a count past its bytes", "samples in")]
    public void ADamagedFile_IsRefused_WithWhatIsWrong(string damage, string expected)
    {
        var bytes = GhostFile.Encode(Run(3));
        var layout = Layout;
        switch (damage)
        {
            case "cut short": bytes = bytes[..^30]; break;
            case "one byte flipped": bytes[100] ^= 0x10; break;
            case "empty": bytes = []; break;
            case "another layout's": layout = new LevelCode(6, 1); break;
            case "a later version": bytes[4] = 2; break;
            case "a count past its bytes":
                bytes[48] = 200;
                bytes = Resealed(bytes);
                break;
        }
        var (trace, problem) = GhostFile.Decode(bytes, layout);
        Assert.Null(trace);
        Assert.Contains(expected, problem);
    }

    /// <summary>The checksum made right again over changed bytes: what the decoder finds past it.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte x in bytes.AsSpan(0, bytes.Length - 8)) { h ^= x; h *= 1099511628211UL; }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), h);
        return bytes;
    }
}
