using Velmo.Desktop;
using Velmo.Desktop.Window;

NativeHeap.Configure();
return Launcher.Run(args, Velmo.Game.GameContent.Root, Console.Out, Console.Error, Velmo.Desktop.Settings.SettingsStore.ForUser());
