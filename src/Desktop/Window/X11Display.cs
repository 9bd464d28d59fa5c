using System.Runtime.InteropServices;

namespace Velmo.Desktop.Window;

/// <summary>The connection to the X server that <c>DISPLAY</c> names.</summary>
internal static class X11Display
{
    public const string Library = "libX11.so.6";

    /// <summary>The last answer, one reference so the window's thread and the loading worker never read half of one.</summary>
    private sealed record Probe(string Name, bool Answers);

    private static Probe? probed;

    /// <summary>
    /// Whether the X server <c>DISPLAY</c> names takes a connection (asked once a name); true where X11 itself is
    /// missing, for the window system to answer.
    /// </summary>
    public static bool Answers()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (probed is { } last && last.Name == name) return last.Answers;
        bool answers = !NativeLibrary.TryLoad(Library, out _) || Connects(name);
        probed = new Probe(name, answers);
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
