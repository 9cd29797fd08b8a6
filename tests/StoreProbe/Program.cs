using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

// Plays "frames" against a settings store the way the game does, for tests that kill it or run two at once.
// Usage: TowerRunner.StoreProbe <folder> [frames|until-stop] [flush-every] [pause-at STEP COUNT]
//   frames: how many frames to play (default: until killed); until-stop: until a line "stop" on standard input.
//   flush-every: flush (wait for the save) every this many frames (default 25).
//   pause-at: at the COUNT-th time a save reaches STEP (temp-written, backup-written, backup-renamed, renamed),
//   print "paused STEP" and stop there for good, the save half done, for the test to kill.
// Standard output: "ready <n>" once loaded, "flushed <n>" after each Flush, "done <n>" at a clean exit.
// Store log lines go to standard error.

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: TowerRunner.StoreProbe <folder> [frames|until-stop] [flush-every] [pause-at STEP COUNT]");
    return 2;
}
var untilStop = args.Length > 1 && args[1] == "until-stop";
var frames = args.Length > 1 && !untilStop ? int.Parse(args[1]) : int.MaxValue;
var flushEvery = args.Length > 2 ? int.Parse(args[2]) : 25;
if (args.Length > 5 && args[3] == "pause-at")
{
    var (step, count) = (args[4], int.Parse(args[5]));
    var reached = 0;
    SettingsFiles.StepReached = at =>
    {
        if (at != step || ++reached != count) return;
        Console.WriteLine($"paused {step}");
        Thread.Sleep(Timeout.Infinite);
    };
}
var stop = new ManualResetEventSlim();
if (untilStop)
{
    new Thread(() =>
    {
        while (Console.ReadLine() is { } line)
            if (line == "stop") break;
        stop.Set();
    }) { IsBackground = true }.Start();
}

using (var store = SettingsStore.Open(args[0], ConsoleLog.Instance))
{
    var n = store.GetInt("n", 0);
    store.SetString("owner", Environment.ProcessId.ToString());
    Console.WriteLine($"ready {n}");
    for (var frame = 1; frame <= frames && !stop.IsSet; frame++)
    {
        n++;
        store.SetInt("n", n);
        // A note of changing size makes writes of changing length, so kills land at varied offsets.
        store.SetString("note", $"frame {n}\n\"quoted\" = " + new string('x', n % 1500));
        store.EndFrame();
        if (frame % flushEvery == 0)
        {
            store.Flush();
            Console.WriteLine($"flushed {n}");
        }
        // Saving every frame, the probe is nearly always saving, so that a kill meets a save under way.
        if (flushEvery > 1) Thread.Sleep(1);
    }
    if (stop.IsSet)
    {
        // One more change after the stop: the last save is then surely made after the stop arrived.
        n++;
        store.SetInt("n", n);
    }
    store.Flush();
    Console.WriteLine($"done {n}");
}
return 0;
