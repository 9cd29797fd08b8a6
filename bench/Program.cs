using BenchmarkDotNet.Running;
using TowerRunner.Bench;

// "frames" runs the per-frame diagnostic of the scene build instead of the benchmarks, "kick" the kick's.
if (args.Length > 0 && args[0] == "frames") SceneBuildFrames.Run(args);
else if (args.Length > 0 && args[0] == "kick") KickProbe.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
