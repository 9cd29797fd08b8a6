using TowerRunner.Engine.Core;
using TowerRunner.Engine.Storage;

// Plays "frames" against a settings store the way the game does, for tests that kill it or run two at once.
// Usage: TowerRunner.StoreProbe <folder> [frames]   (without a frame count it runs until killed)
// Standard output: "ready <n>" once loaded, "flushed <n>" after each Flush, "done <n>" at a clean exit.
// Store log lines go to standard error.

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: TowerRunner.StoreProbe <folder> [frames]");
    return 2;
}
var frames = args.Length > 1 ? int.Parse(args[1]) : int.MaxValue;

using (var store = SettingsStore.Open(args[0], ConsoleLog.Instance))
{
    var n = store.GetInt("n", 0);
    store.SetString("owner", Environment.ProcessId.ToString());
    Console.WriteLine($"ready {n}");
    for (var frame = 1; frame <= frames; frame++)
    {
        n++;
        store.SetInt("n", n);
        // A note of changing size makes writes of changing length, so kills land at varied offsets.
        store.SetString("note", $"frame {n}\n\"quoted\" = " + new string('x', n % 1500));
        store.EndFrame();
        if (frame % 25 == 0)
        {
            store.Flush();
            Console.WriteLine($"flushed {n}");
        }
        Thread.Sleep(1);
    }
    store.Flush();
    Console.WriteLine($"done {n}");
}
return 0;
