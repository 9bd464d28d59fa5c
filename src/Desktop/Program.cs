using Velmo.Desktop;

return Launcher.Run(args, Velmo.Game.GameContent.Root, Console.Out, Console.Error);
