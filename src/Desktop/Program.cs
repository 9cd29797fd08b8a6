using TowerRunner.Desktop;
using TowerRunner.Engine.Core;

// Before anything prints: output that cannot be written must never end the game.
ConsoleOutput.Install();
return CommandLine.Run(args, App.Run);
