using BenchmarkDotNet.Running;
using TowerRunner.Bench;

// "frames" runs the per-frame diagnostic of the scene build instead of the benchmarks, "kick" the kick's.
if (args.Length > 0 && args[0] == "frames") SceneBuildFrames.Run(args);
else if (args.Length > 0 && args[0] == "kick") KickProbe.Run(args);
else if (args.Length > 0 && args[0] == "plan") { var b = new BotPlanningBenchmark(); b.Setup(); for (int i = 0; i < 300_000; i++) b.Plan(); b.Cleanup(); }
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
