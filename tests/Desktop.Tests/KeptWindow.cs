using System.Runtime.CompilerServices;
using Velmo.Desktop.Window;

namespace Velmo.Desktop.Tests;

/// <summary>The tests open many windows one after another in one process, so they share one native window.</summary>
internal static class KeptWindow
{
    [ModuleInitializer]
    internal static void Keep() => GameWindow.KeepNativeWindow = true;
}
