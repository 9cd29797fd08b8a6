using System.Numerics;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Ghosts;

/// <summary>
/// The trace one try of a layout leaves: the runner's path at <see cref="SampleInterval"/> (position, heading,
/// tower, fever), how far it ran, and how and where it ended. A few kilobytes a try; a ghost replays it
/// by interpolating between samples. Filled on the main thread while the try runs, read only once it is closed.
/// </summary>
public sealed class GhostTrace
{
    /// <summary>Seconds between samples (10 Hz): the ghost interpolates between them.</summary>
    public const float SampleInterval = 0.1f;
    /// <summary>Samples a trace holds at most: ten minutes of play; a longer try's ghost stops there.</summary>
    public const int MaxSamples = 6000;
    /// <summary>Samples a new trace has room for (well over a level's run), so that recording makes no garbage.</summary>
    public const int InitialRoom = 1024;

    private TraceSample[] _samples;

    public GhostTrace(LevelCode layout, int room = InitialRoom)
    {
        Layout = layout;
        _samples = new TraceSample[Math.Clamp(room, 1, MaxSamples)];
    }

    /// <summary>The layout (seed and level) this try played.</summary>
    public LevelCode Layout { get; }
    public int Count { get; private set; }
    public ReadOnlySpan<TraceSample> Samples => _samples.AsSpan(0, Count);
    public TryEnd End { get; set; }
    /// <summary>Where a lost try was lost (the last loss, if it was revived and lost again), or where the try ended.</summary>
    public Vector3 EndPosition { get; set; }
    /// <summary>Seconds of play at the end.</summary>
    public float EndTime { get; set; }
    /// <summary>A finished try's score and the multiplier its tower reached.</summary>
    public double Score { get; set; }
    public float Multiplier { get; set; }
    /// <summary>Metres run forward along the track (steering aside): how far a lost try got.</summary>
    public float Distance { get; set; }
    /// <summary>The highest tower of the try.</summary>
    public int MaxTower { get; private set; }

    public bool IsLost => End is TryEnd.LostToObstacle or TryEnd.LostOnEmptyTower;
    public bool IsFull => Count >= MaxSamples;
    public float Duration => Count == 0 ? 0f : _samples[Count - 1].Time;

    /// <summary>Adds a sample; times must not go back. Past <see cref="MaxSamples"/> nothing more is kept.</summary>
    public void Add(in TraceSample s)
    {
        if (Count >= MaxSamples) return;
        if (Count == _samples.Length) Array.Resize(ref _samples, Math.Min(Count * 2, MaxSamples));
        _samples[Count++] = s;
        if (s.Tower > MaxTower) MaxTower = s.Tower;
    }

    /// <summary>Gives back the room the try did not use.</summary>
    public void Trim()
    {
        if (_samples.Length > Count) Array.Resize(ref _samples, Math.Max(Count, 1));
    }

    /// <summary>
    /// Whether this try is the better one: a finished try beats any other, a higher score beats a lower one;
    /// among tries not finished, the one that ran further. A tie keeps <paramref name="other"/>.
    /// </summary>
    public bool Beats(GhostTrace? other)
    {
        if (other == null) return true;
        bool done = End == TryEnd.Finished, otherDone = other.End == TryEnd.Finished;
        if (done != otherDone) return done;
        return done ? Score > other.Score : Distance > other.Distance;
    }

    /// <summary>
    /// The runner at <paramref name="time"/>, between the samples around it (the first before the start, the
    /// last after the end). <paramref name="cursor"/> remembers where the last lookup was: time mostly moves on.
    /// </summary>
    public TraceSample At(float time, ref int cursor)
    {
        if (Count == 0) return default;
        cursor = Math.Clamp(cursor, 0, Count - 1);
        while (cursor > 0 && _samples[cursor].Time > time) cursor--;
        while (cursor + 1 < Count && _samples[cursor + 1].Time <= time) cursor++;
        ref readonly var a = ref _samples[cursor];
        if (cursor + 1 >= Count || time <= a.Time) return a;
        ref readonly var b = ref _samples[cursor + 1];
        float t = (time - a.Time) / (b.Time - a.Time);
        float turn = MathF.IEEERemainder(b.Yaw - a.Yaw, MathF.Tau); // the short way round
        return a with { Time = time, Position = Vector3.Lerp(a.Position, b.Position, t), Yaw = a.Yaw + turn * t };
    }

    /// <summary>The yaw of a direction (radians about the up axis, 0 along +Z, positive towards +X).</summary>
    public static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);
}
