/*
 * Turns a closed trace into the bytes of a ghost file and back; GhostBook hands the bytes to its
 * shelf and reads them through Decode. Encode fills a buffer of the exact size and seals it with a
 * checksum. Decode works from the outside in: length and magic, version, checksum, sample count,
 * layout, then the values, and builds a trace only once the header has passed. Damage comes back
 * as a null trace with a short reason, not as an exception. Both directions use the same fixed
 * offsets, so a change to one must be made in the other.
 */
using System.Buffers.Binary;
using System.Numerics;
using TowerRunner.Game.Flow;

namespace TowerRunner.Game.Ghosts;

/// <summary>
/// A ghost's file: one closed trace, little-endian, ending in a checksum so that any damage is found.
/// "TRGH", version 1, how the try ended, its layout (seed, level), score, multiplier, distance, end time and
/// place, the sample count, then per sample time, x, y, z (32-bit floats), heading (1/65536 of a turn), tower
/// and flags (bit 0: fever); last the FNV-1a 64 of everything before it.
/// </summary>
public static class GhostFile
{
    /// <summary>
    /// Decode refuses any other value, so raising this makes the files already stored unreadable.
    /// </summary>
    public const byte Version = 1;
    private static ReadOnlySpan<byte> Magic => "TRGH"u8;
    /// <summary>
    /// These must agree with the offsets written below: the header ends after the count at 48 (48 +
    /// 4 = 52), and a sample takes 4 + 12 + 2 + 2 + 1 = 21 bytes.
    /// </summary>
    private const int HeaderBytes = 52, SampleBytes = 21, CheckBytes = 8;

    /// <summary>The largest file a trace can make: anything bigger is not one of ours.</summary>
    public const int MaxBytes = HeaderBytes + GhostTrace.MaxSamples * SampleBytes + CheckBytes;

    /// <summary>
    /// Expects at least one sample, because Decode rejects a count of 0; GhostBook.Close returns
    /// before encoding an empty trace.
    /// </summary>
    public static byte[] Encode(GhostTrace trace)
    {
        var samples = trace.Samples;
        var bytes = new byte[HeaderBytes + samples.Length * SampleBytes + CheckBytes];
        var b = bytes.AsSpan();
        Magic.CopyTo(b);
        b[4] = Version;
        b[5] = (byte)trace.End;
        // Bytes 6 and 7 are skipped and stay zero, but the checksum covers them too.
        BinaryPrimitives.WriteInt32LittleEndian(b[8..], trace.Layout.Seed);
        BinaryPrimitives.WriteInt32LittleEndian(b[12..], trace.Layout.Level);
        BinaryPrimitives.WriteDoubleLittleEndian(b[16..], trace.Score);
        BinaryPrimitives.WriteSingleLittleEndian(b[24..], trace.Multiplier);
        BinaryPrimitives.WriteSingleLittleEndian(b[28..], trace.Distance);
        BinaryPrimitives.WriteSingleLittleEndian(b[32..], trace.EndTime);
        WriteVector(b[36..], trace.EndPosition);
        BinaryPrimitives.WriteInt32LittleEndian(b[48..], samples.Length);
        int at = HeaderBytes;
        foreach (var s in samples)
        {
            var p = b[at..];
            BinaryPrimitives.WriteSingleLittleEndian(p, s.Time);
            WriteVector(p[4..], s.Position);
            BinaryPrimitives.WriteUInt16LittleEndian(p[16..], Heading(s.Yaw));
            // A tower outside 16 bits is clamped, not wrapped: 70000 is stored as 65535.
            BinaryPrimitives.WriteUInt16LittleEndian(p[18..], (ushort)Math.Clamp(s.Tower, 0, ushort.MaxValue));
            p[20] = s.Fever ? (byte)1 : (byte)0;
            at += SampleBytes;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(b[at..], Checksum(b[..at]));
        return bytes;
    }

    /// <summary>The trace in <paramref name="bytes"/>, if it is a sound file of <paramref name="layout"/>; otherwise what is wrong.</summary>
    public static (GhostTrace? Trace, string Problem) Decode(byte[] bytes, LevelCode layout)
    {
        var b = bytes.AsSpan();
        // The shortest length accepted is 60 bytes, which keeps the fixed header reads below
        // inside the array.
        if (b.Length < HeaderBytes + CheckBytes || !b[..4].SequenceEqual(Magic)) return (null, "not a ghost file");
        if (b[4] != Version) return (null, $"version {b[4]}, not {Version}");
        int body = b.Length - CheckBytes;
        if (BinaryPrimitives.ReadUInt64LittleEndian(b[body..]) != Checksum(b[..body])) return (null, "its checksum does not match");
        int count = BinaryPrimitives.ReadInt32LittleEndian(b[48..]);
        // The count must explain the length exactly: 2 samples need 52 + 42 = 94 bytes before the
        // checksum. The long arithmetic keeps a huge count from overflowing into a match.
        if (count < 1 || count > GhostTrace.MaxSamples || (long)HeaderBytes + (long)count * SampleBytes != body)
            return (null, $"{count} samples in {b.Length} bytes");
        var found = new LevelCode(BinaryPrimitives.ReadInt32LittleEndian(b[8..]), BinaryPrimitives.ReadInt32LittleEndian(b[12..]));
        if (found != layout) return (null, $"it holds the layout {SafeText(found)}");
        var end = (TryEnd)b[5];
        // TryEnd.Open is refused as well: Close turns it into Left before a trace is encoded.
        if (end is not (TryEnd.Finished or TryEnd.LostToObstacle or TryEnd.LostOnEmptyTower or TryEnd.Left)) return (null, $"an unknown end ({b[5]})");

        var trace = new GhostTrace(layout, count)
        {
            End = end,
            Score = BinaryPrimitives.ReadDoubleLittleEndian(b[16..]),
            Multiplier = BinaryPrimitives.ReadSingleLittleEndian(b[24..]),
            Distance = BinaryPrimitives.ReadSingleLittleEndian(b[28..]),
            EndTime = BinaryPrimitives.ReadSingleLittleEndian(b[32..]),
            EndPosition = ReadVector(b[36..]),
        };
        if (!double.IsFinite(trace.Score) || !float.IsFinite(trace.Multiplier) || !float.IsFinite(trace.Distance)
            || !float.IsFinite(trace.EndTime) || !Finite(trace.EndPosition))
            return (null, "a value that is not a number");
        // Starting at 0 rejects a negative first time; equal neighbouring times pass.
        float last = 0f;
        for (int i = 0, at = HeaderBytes; i < count; i++, at += SampleBytes)
        {
            var p = b[at..];
            float time = BinaryPrimitives.ReadSingleLittleEndian(p);
            var position = ReadVector(p[4..]);
            if (!float.IsFinite(time) || time < last || !Finite(position)) return (null, $"sample {i + 1} is out of order or not a number");
            last = time;
            trace.Add(new TraceSample(time, position, Yaw(BinaryPrimitives.ReadUInt16LittleEndian(p[16..])),
                BinaryPrimitives.ReadUInt16LittleEndian(p[18..]), (p[20] & 1) != 0));
        }
        return (trace, "");
    }

    /// <summary>
    /// A level below 1 is named by its number alone, without asking the code for its text.
    /// </summary>
    private static string SafeText(LevelCode code) => code.Level >= 1 ? code.Text : $"of level {code.Level}";

    /// <summary>
    /// Subtracting the floor brings any angle into one turn: -π/2 is -0.25 turns, becomes 0.75 and
    /// is stored as 49152. The mask matters just under a full turn, where rounding gives 65536,
    /// which must become 0.
    /// </summary>
    private static ushort Heading(float yaw)
    {
        float turns = yaw / MathF.Tau;
        turns -= MathF.Floor(turns);
        return (ushort)((int)MathF.Round(turns * 65536f) & 0xFFFF);
    }

    /// <summary>
    /// Undoes Heading to within its rounding, giving an angle above -π and up to π: 49152 is 3π/2,
    /// returned as -π/2.
    /// </summary>
    private static float Yaw(ushort heading)
    {
        float yaw = heading / 65536f * MathF.Tau;
        return yaw > MathF.PI ? yaw - MathF.Tau : yaw;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void WriteVector(Span<byte> b, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[8..], v.Z);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> b) => new(
        BinaryPrimitives.ReadSingleLittleEndian(b), BinaryPrimitives.ReadSingleLittleEndian(b[4..]), BinaryPrimitives.ReadSingleLittleEndian(b[8..]));

    // FNV-1a, 64 bits: fixed for ever and the same on every machine; damage, not an attacker, is what it finds.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte x in bytes)
        {
            // The XOR comes before the multiplication, which is meant to wrap at 64 bits; swapping
            // the two would invalidate stored files.
            h ^= x;
            h *= 1099511628211UL;
        }
        return h;
    }
}
