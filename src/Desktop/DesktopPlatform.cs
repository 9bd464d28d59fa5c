using System.ComponentModel;
using System.Diagnostics;
using Velmo.Desktop.Window;
using System.Net.NetworkInformation;
using Velmo.Engine;

namespace Velmo.Desktop;

/// <summary>
/// The machine as the game sees it on the desktop. Web addresses come from scene settings, so only absolute http and
/// https addresses are opened, and they go to the system's opener as one argument, never through a shell.
/// </summary>
/// <param name="network">Whether the machine has a network; by default the system's answer.</param>
public sealed class DesktopPlatform(Action<string> log, Func<ProcessStartInfo, bool>? start = null, Func<bool>? network = null) : IPlatform
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;
    private readonly Func<bool> network = network ?? NetworkInterface.GetIsNetworkAvailable;

    /// <summary>
    /// What the device reports whatever the network says; null asks the network each time. --offline makes it false,
    /// and a recorded run fixes it at its start, so that its replay on any machine sees the same.
    /// </summary>
    public bool? Reachable { get; init; }

    public bool IsReachable => Reachable ?? network();

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            log($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        var info = Opener(uri.AbsoluteUri);
        try
        {
            if (start(info)) return true;
            log($"Could not open \"{uri.AbsoluteUri}\": {info.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log($"Could not open \"{uri.AbsoluteUri}\": {info.FileName} is not available ({e.Message})");
        }
        return false;
    }

    public static bool IsWebAddress(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Any(char.IsControl) || text.Any(char.IsWhiteSpace)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The system's opener with the address as its single argument.</summary>
    public static ProcessStartInfo Opener(string address)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "rundll32.exe";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        info.ArgumentList.Add(address);
        // A browser it starts composes typed text as the user's session does.
        if (X11Display.ComposeTableLeftOut) info.Environment.Remove(X11Display.ComposeFileVariable);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
