using TowerRunner.Desktop;

return CommandLine.Build(App.Run).Parse(args).Invoke();
