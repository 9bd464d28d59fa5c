/*
 * Sets up the process, runs the launcher and exits with its code.
 */
using Velmo.Desktop;
using Velmo.Desktop.Audio;
using Velmo.Desktop.Window;

NativeHeap.Configure();
X11Display.LeaveComposeTableOut();
int code = Launcher.Run(args, Velmo.Game.GameContent.Root, Console.Out, Console.Error, Velmo.Desktop.Settings.SettingsStore.ForUser());
// Not reached if Run throws.
RaylibAudio.AwaitClosed();
return code;
