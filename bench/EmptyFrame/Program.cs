using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// An empty frame (clear and swap, no frame-rate cap) in the game's first window, timed as the game times its
// frames: 540 × 960, made smaller to fit 90 % of the monitor as the game's is (or the size given after the frames).
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1500;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Empty frame");
int m = Raylib.GetCurrentMonitor();
float fit = MathF.Min(1f, MathF.Min(Raylib.GetMonitorHeight(m) * 0.9f / 960, Raylib.GetMonitorWidth(m) * 0.9f / 540));
int width = args.Length > 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : (int)MathF.Floor(540 * fit);
int height = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : (int)MathF.Floor(960 * fit);
Raylib.SetWindowSize(width, height);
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
int shownWidth = Raylib.GetScreenWidth(), shownHeight = Raylib.GetScreenHeight();
Raylib.CloseWindow();
var sorted = work[1..]; // the first frame stands apart, as in the game's figures
Array.Sort(sorted);
double P(double q) => sorted[Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"empty frame: window {shownWidth} x {shownHeight}, frames {frames}, work mean {sorted.Average():0.00} ms, worst {sorted[^1]:0.00} ms, p50 {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms"));
