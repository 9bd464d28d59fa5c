using Velmo.Desktop;

return Launcher.Run(args, GameContent.DefaultRoot, Console.Out, Console.Error);
