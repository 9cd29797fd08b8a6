Console.WriteLine("Tower Runner: the desktop program is on its way.");
return 0;
