using System.Runtime.InteropServices;

namespace Velmo.Desktop.Window;

/// <summary>The connection to the X server that <c>DISPLAY</c> names.</summary>
internal static class X11Display
{
    public const string Library = "libX11.so.6";

    private static (string Name, bool Answers)? probed;

    /// <summary>
    /// Whether the X server <c>DISPLAY</c> names takes a connection (asked once a name); true where X11 itself is
    /// missing, for the window system to answer.
    /// </summary>
    public static bool Answers()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (probed is var (seen, answers) && seen == name) return answers;
        answers = !NativeLibrary.TryLoad(Library, out _) || Connects(name);
        probed = (name, answers);
        return answers;
    }

    private static bool Connects(string name)
    {
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero) return false;
        XCloseDisplay(display);
        return true;
    }

    /// <summary>Connects to the named display; null names the one <c>DISPLAY</c> named when the process began.</summary>
    [DllImport(Library)] public static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Library)] public static extern int XCloseDisplay(IntPtr display);
}
