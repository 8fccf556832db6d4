using Getaway;

return Launcher.Run(args, Console.Out, Console.Error);
