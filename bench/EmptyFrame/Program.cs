using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// An empty frame (clear and swap, no frame-rate cap) in the game's default window, timed as the game times its frames.
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Empty frame");
Raylib.SetTargetFPS(0);
var work = new double[frames];
var clock = Stopwatch.StartNew();
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    double start = clock.Elapsed.TotalMilliseconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    work[i] = clock.Elapsed.TotalMilliseconds - start;
}
Raylib.CloseWindow();
var sorted = work[1..]; // the first frame stands apart, as in the game's figures
Array.Sort(sorted);
double P(double q) => sorted[Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"empty frame: frames {frames}, work mean {sorted.Average():0.00} ms, worst {sorted[^1]:0.00} ms, p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms"));
