using System.Globalization;

namespace Velmo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Game seconds to run before exiting with success; null runs until the window closes.</summary>
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Game seconds at which the screenshot is taken.</summary>
    public double ScreenshotAt { get; init; }
    public int Seed { get; init; } = 1;
    public bool Mute { get; init; }
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
}

/// <summary>A command line that cannot be run: one line for the user, exit code 2.</summary>
public sealed class UsageError(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage = """
        Usage: velmo [switches]

          --scene NAME       scene to start on (default: the game's start scene, "HomeScene")
          --headless         run without a window (same loop, no drawing, no sound)
          --seconds S        run S seconds of game time, then exit
          --screenshot PATH  save a PNG of the window ...
          --at S             ... at game time S (default 0), then exit
          --seed N           seed of the game's random numbers (default 1)
          --mute             no sound
          --fullscreen       start in fullscreen (F11 toggles it)
          --help             show this text
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        bool atGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new UsageError($"{arg} needs a value");
            switch (arg)
            {
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--scene": options = options with { Scene = Value() }; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--seconds": options = options with { Seconds = Seconds(arg, Value()) }; break;
                case "--screenshot": options = options with { ScreenshotPath = Value() }; break;
                case "--at": options = options with { ScreenshotAt = Seconds(arg, Value()) }; atGiven = true; break;
                case "--seed": options = options with { Seed = Integer(arg, Value()) }; break;
                case "--mute": options = options with { Mute = true }; break;
                case "--fullscreen": options = options with { Fullscreen = true }; break;
                default: throw new UsageError($"unknown switch \"{arg}\" (see --help)");
            }
        }
        if (options.Help) return options;
        if (options.ScreenshotPath != null && options.Headless) throw new UsageError("--screenshot needs a window and cannot be used with --headless");
        if (atGiven && options.ScreenshotPath == null) throw new UsageError("--at needs --screenshot");
        if (options.ScreenshotPath != null && options.Seconds < options.ScreenshotAt)
            throw new UsageError($"--at {options.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} is after the end of the run (--seconds {options.Seconds.Value.ToString(CultureInfo.InvariantCulture)})");
        if (options.ScreenshotPath != null && !options.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageError($"--screenshot saves a PNG: the path must end in .png, not \"{options.ScreenshotPath}\"");
        return options;
    }

    private static double Seconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0 && s <= 86_400
            ? s
            : throw new UsageError($"{name} needs a number of seconds from 0 to 86400, not \"{text}\"");

    private static int Integer(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageError($"{name} needs a whole number, not \"{text}\"");
}
