/*
 * Takes every combination of tower size, seed and offset, builds a fresh KickRig for each, plays
 * it up to the impulses and then samples all blocks after each frame of the flight. The per-frame
 * callback adds to counters declared outside it, and a second pass over the blocks measures where
 * they ended. Positions are turned into the strip's frame first, so X is sideways and Y is height
 * whichever way the strip points.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;

namespace TowerRunner.Bench;

/// <summary>
/// A diagnostic, not a benchmark: kicks real towers on the real strip and prints, per tower, the multiplier,
/// the flight's frames and wall time, how many blocks were awake and fast along the way, and the lowest and
/// widest any block got in the strip's frame. Run with
/// <c>dotnet run -c Release --project bench -- kick [n=20,60,150] [seeds=1,2,3] [fill=1] [level=10] [offsets=0] [trace]</c>.
/// </summary>
public static class KickProbe
{
    public static void Run(string[] args)
    {
        // Gives the text after "name=" in the first match, or null so that the caller's default
        // applies: "n=20,60" gives "20,60".
        static string? Arg(string[] a, string name) => a.FirstOrDefault(x => x.StartsWith(name + "="))?[(name.Length + 1)..];
        var towers = (Arg(args, "n") ?? "20,60,150").Split(',').Select(int.Parse).ToArray();
        var seeds = (Arg(args, "seeds") ?? "1,2,3").Split(',').Select(int.Parse).ToArray();
        float fill = float.Parse(Arg(args, "fill") ?? "1", CultureInfo.InvariantCulture);
        int level = int.Parse(Arg(args, "level") ?? "10");
        bool trace = args.Contains("trace");
        var offsets = (Arg(args, "offsets") ?? "0").Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        foreach (int n in towers)
            foreach (int seed in seeds)
            foreach (float offset in offsets)
            {
                using var rig = new KickRig(level, seed, n, fill, offset);
                rig.ToKick();
                var p = rig.Player;
                var strip = FinishTrackUnit.instance.Node;
                // Taken once per tower, so the local figures hold only while the strip keeps its
                // rotation during the flight.
                var inv = Quaternion.Inverse(strip.Rotation);
                float lowest = float.MaxValue, widest = 0f;
                int awakeFrames = 0, fastFrames = 0, frame = 0;
                var seen = new Dictionary<StackUnit, Vector3>();
                var reported = new HashSet<StackUnit>();
                var sw = Stopwatch.StartNew();
                // The callback runs inside the stopwatch, so sampling and any trace printing count
                // towards the printed milliseconds.
                int frames = rig.Flight(() =>
                {
                    int awake = 0, fast = 0, slow = 0;
                    float vmax = 0f;
                    foreach (var su in p.stacks)
                    {
                        var local = Vector3.Transform(su.Node.Position - strip.Position, inv);
                        lowest = MathF.Min(lowest, local.Y);
                        // Add comes last in the test, so a block is marked only once it has
                        // strayed, and is printed once. This must precede the update of seen,
                        // which still holds the previous frame's position (zero on the first
                        // frame).
                        if (trace && (local.Y < -0.5f || MathF.Abs(local.X) > 3.2f) && reported.Add(su))
                            Console.WriteLine($"    frame {frame}: block {p.stacks.IndexOf(su)} at {local} from {seen.GetValueOrDefault(su)}, v {Vector3.Transform(su.rb.Velocity, inv)}, w {su.rb.AngularVelocity.Length():F1}, swept {rig.Runtime.Physics.SweptBodies}");
                        seen[su] = local;
                        widest = MathF.Max(widest, MathF.Abs(local.X));
                        if (su.rb.IsAwake) awake++;
                        float v = su.rb.Velocity.Length();
                        vmax = MathF.Max(vmax, v);
                        // True above a speed of 12.5, since 12.5 * 0.01 = 0.125.
                        if (v * 0.01f > 0.125f) fast++;
                        if (v < 0.316f && su.rb.AngularVelocity.Length() < 0.316f) slow++;
                    }
                    awakeFrames += awake;
                    fastFrames += fast;
                    if (trace && frame % 10 == 0) Console.WriteLine($"    frame {frame}: awake {awake}, fast {fast}, slow {slow}, vmax {vmax:F1}");
                    frame++;
                });
                sw.Stop();
                int below = 0, outside = 0;
                float restLow = float.MaxValue;
                foreach (var su in p.stacks)
                {
                    var local = Vector3.Transform(su.Node.Position - strip.Position, inv);
                    if (local.Y < 0f) { below++; if (trace) Console.WriteLine($"    ends at {local}, v {su.rb.Velocity}"); }
                    // A block between 3 and 3.25 from the centre, say at 3.1, counts neither as
                    // outside nor towards restLow.
                    if (MathF.Abs(local.X) > 3.25f) outside++;
                    else if (MathF.Abs(local.X) < 3f) restLow = MathF.Min(restLow, local.Y);
                }
                // Shares are over frames times n: 500 awake samples from 20 blocks in 100 frames
                // print as 25 %.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"tower {n} seed {seed} offset {offset}: mult {LevelUnit.instance.maxBonus}x, {frames} frames in {sw.Elapsed.TotalMilliseconds:F0} ms; awake {awakeFrames / (double)(frames * n):P0}, fast {fastFrames / (double)(frames * n):P1} of block-frames; lowest {lowest:F2} m, widest {widest:F2} m; at the end {below} below, {outside} outside, lowest resting {restLow:F2} m"));
            }
    }
}
