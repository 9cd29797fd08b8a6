using TowerRunner.Desktop;
using TowerRunner.Engine.Core;

// Before anything prints: output that cannot be written must never end the game.
ConsoleOutput.Install();
return CommandLine.Build(App.Run).Parse(args).Invoke();
