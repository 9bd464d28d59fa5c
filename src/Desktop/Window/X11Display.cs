using System.Runtime.InteropServices;

namespace Velmo.Desktop.Window;

/// <summary>The connection to the X server that <c>DISPLAY</c> names.</summary>
internal static partial class X11Display
{
    public const string Library = "libX11.so.6";

    /// <summary>The variable that names the table of key sequences the X input method composes characters from.</summary>
    public const string ComposeFileVariable = "XCOMPOSEFILE";

    /// <summary>Whether this process named an empty compose table (<see cref="LeaveComposeTableOut"/>).</summary>
    public static bool ComposeTableLeftOut { get; private set; }

    /// <summary>
    /// The game reads keys, never typed text, so the window's input method needs no compose table; without one
    /// named, Xlib reads and parses the locale's as the window opens (half a megabyte for a UTF-8 locale, about
    /// 20 ms). A table the user names is kept. Called first thing, before any other thread reads the environment;
    /// programs the game starts do not inherit it (<see cref="DesktopPlatform.Opener"/>).
    /// </summary>
    public static void LeaveComposeTableOut()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ComposeFileVariable) != null) return;
        try { ComposeTableLeftOut = setenv(ComposeFileVariable, "/dev/null", 0) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    /// <summary>The last answer, one reference so the window's thread and the loading worker never read half of one.</summary>
    private sealed record Probe(string Name, bool Answers);

    private static Probe? probed;

    private static readonly Lock probing = new();

    /// <summary>
    /// The probe's connection and the display it names, held for the window's press reader (<see cref="Take"/>):
    /// closed before the window opened its own, it would leave an X server without clients, which then resets
    /// itself (a virtual screen does), and the window's connection would wait for the reset.
    /// </summary>
    private static (IntPtr Display, string Name) held;

    /// <summary>
    /// Whether the X server <c>DISPLAY</c> names takes a connection (asked once a name); true where X11 itself is
    /// missing, for the window system to answer. The connection stays open for <see cref="Take"/>.
    /// </summary>
    public static bool Answers()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (probed is { } last && last.Name == name) return last.Answers;
        lock (probing)
        {
            if (probed is { } other && other.Name == name) return other.Answers;
            bool answers = !NativeLibrary.TryLoad(Library, out _) || Connects(name);
            probed = new Probe(name, answers);
            return answers;
        }
    }

    /// <summary>A connection to the display <c>DISPLAY</c> names, for the caller to close: the probe's, or a new one.</summary>
    public static IntPtr Take()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        lock (probing)
        {
            var (display, heldName) = held;
            held = default;
            if (display != IntPtr.Zero && heldName == name) return display;
            if (display != IntPtr.Zero) XCloseDisplay(display);
        }
        return XOpenDisplay(name);
    }

    private static bool Connects(string name)
    {
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero) return false;
        if (held.Display != IntPtr.Zero) XCloseDisplay(held.Display);
        held = (display, name);
        return true;
    }

    /// <summary>Connects to the named display; null names the one <c>DISPLAY</c> named when the process began.</summary>
    [DllImport(Library)] public static extern IntPtr XOpenDisplay(string? name);

    [DllImport(Library)] public static extern int XCloseDisplay(IntPtr display);
}
