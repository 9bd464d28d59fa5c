using System.Globalization;
using Velmo.Game;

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
    /// <summary>The seed of the game's random numbers; null: 1, or a new one for each run a person plays in the window.</summary>
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
    /// <summary>The story a scripted child plays, headless and as fast as it can; null for a person at the controls.</summary>
    public string? Autoplay { get; init; }
    /// <summary>The scripted child's choices by option name (such as the boutique's "design"); unnamed ones take their default.</summary>
    public IReadOnlyDictionary<string, string> StoryChoices { get; init; } = NoChoices;
    /// <summary>The autoplay's child knows nothing of the scenes and does what their hints show.</summary>
    public bool FollowHints { get; init; }
    /// <summary>The scripted child's run ends, with success, when a load of this scene is asked for.</summary>
    public string? Until { get; init; }

    // Shared, so two option sets without choices compare equal.
    private static readonly Dictionary<string, string> NoChoices = [];
    /// <summary>The device reports no internet from the start.</summary>
    public bool Offline { get; init; }
    /// <summary>Full screen, and only an adult's exit ends the program.</summary>
    public bool Kiosk { get; init; }
    /// <summary>Music and effects volumes for this run; null keeps the parents' settings.</summary>
    public float? Music { get; init; }
    public float? Effects { get; init; }
    /// <summary>A touch screen: no mouse cursor is shown.</summary>
    public bool Touch { get; init; }
    /// <summary>Web addresses open only after the adult check.</summary>
    public bool ParentalGate { get; init; } = true;
    /// <summary>The game's diagnostic log goes to standard output; a window run otherwise prints only problems.</summary>
    public bool Log { get; init; }
    /// <summary>Print start-up phases, frame times per scene and memory per story; a window run ends after its first frame.</summary>
    public bool Measure { get; init; }
    /// <summary>Times the autoplay plays its story in one run.</summary>
    public int Repeat { get; init; } = 1;
    /// <summary>The file the run's replay is written to.</summary>
    public string? Record { get; init; }
    /// <summary>The replay file to play back instead of taking input.</summary>
    public string? Replay { get; init; }
}

/// <summary>A command line that cannot be run: one line for the user, exit code 2.</summary>
public sealed class UsageError(string message) : Exception(message);

public static class CommandLine
{
    public static string Usage { get; } = """
        Usage: velmo [switches]

          --scene NAME       scene to start on (default: the game's start scene, "HomeScene")
          --headless         run without a window (same loop, no drawing, no sound)
          --seconds S        run S seconds of game time, then exit
          --screenshot PATH  save a PNG of the window ...
          --at S             ... at game time S (default 0), then exit
          --seed N           seed of the game's random numbers (default 1; a new one each time a person
                             plays in the window, so the grown-up check never starts with the same question)
          --mute             no sound
          --fullscreen       start in fullscreen (F11 toggles it)
          --kiosk            full screen, and the game cannot quit itself: only the window's close button,
                             Alt+F4 or holding Escape for 3 seconds ends it
          --music V          music volume from 0 to 1 for this run (default: the parents' corner's, else 0.3)
          --effects V        sound effects volume from 0 to 1 for this run (default: the parents' corner's, else
                             0.8); M switches all sound off and on
          --touch            for a touch screen: hide the mouse cursor
          --no-parental-gate open store and privacy pages without the grown-up check first
          --offline          the device reports no internet (ads cannot load)
          --log              print the game's diagnostic log (headless runs always print it; a window run
                             otherwise prints only problems)
          --autoplay STORY   a scripted child plays STORY (STORIES): in the window at play speed (with --screenshot
                             and --at it goes straight to a picture of that moment), or --headless as fast as it
                             can; exits 0 when the story is back home, 1 naming the scene and step where it got
                             stuck or when it ended before the screenshot
          --follow-hints     the autoplay's child knows nothing of the scenes: it waits for each hint and does
                             what the hand shows; each scene's time is printed beside the scripted child's
          --repeat N         the autoplay plays its story N times in one run (default 1)
          --until SCENE      end the scripted child's run, with success, as soon as a load of SCENE is asked
                             for (the story going back home without that is a failure)
          --record FILE      write the run's replay to FILE: the seed, the start and every input with its frame;
                             at the end it prints the state hash
          --replay FILE      play a recorded run back (headless or in the window) and print the state hash at its
                             end; the seed, the start scene and the story's choices come from the file
        OPTIONS
          --measure          print the start-up phases, the worst frame of each scene and the memory after each
                             story (a window run without --autoplay ends after its first frame); see bench/
          --help             show this text
        """.Replace("STORIES", string.Join(", ", Stories.All.Select(s => $"\"{s.Name}\"")), StringComparison.Ordinal)
        .Replace("OPTIONS\n", OptionLines(), StringComparison.Ordinal);

    private static string OptionLines() => string.Concat(Stories.All.SelectMany(story => story.Options, (story, o) =>
        $"  {$"--{o.Name} {o.Placeholder}",-19}{o.About} in the {story.Name} story: {OneOf(o.Values)} (default {o.Default})\n"));

    public static string OneOf(IReadOnlyList<string> values) =>
        values.Count == 1 ? values[0] : $"{string.Join(", ", values.Take(values.Count - 1))} or {values[^1]}";

    /// <summary>The option of some story that a switch names, if any.</summary>
    private static StoryOption? OptionOf(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal)
            ? Stories.All.SelectMany(s => s.Options).FirstOrDefault(o => o.Name == arg[2..])
            : null;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        bool atGiven = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var choices = new Dictionary<string, string>(StringComparer.Ordinal);
        var given = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            given.Add(arg);
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new UsageError($"{Printable(arg)} needs a value");
            // A switch given twice is a mistake to point out, not a silent choice of the last value.
            if (arg.StartsWith('-') && !seen.Add(arg == "-h" ? "--help" : arg)) throw new UsageError($"{Printable(arg)} is given twice");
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
                case "--kiosk": options = options with { Kiosk = true, Fullscreen = true }; break;
                case "--music": options = options with { Music = Volume(arg, Value()) }; break;
                case "--effects": options = options with { Effects = Volume(arg, Value()) }; break;
                case "--touch": options = options with { Touch = true }; break;
                case "--no-parental-gate": options = options with { ParentalGate = false }; break;
                case "--offline": options = options with { Offline = true }; break;
                case "--log": options = options with { Log = true }; break;
                case "--autoplay": options = options with { Autoplay = Story(Value()) }; break;
                case "--measure": options = options with { Measure = true }; break;
                case "--repeat": options = options with { Repeat = StoryCount(arg, Value()) }; break;
                case "--follow-hints": options = options with { FollowHints = true }; break;
                case "--until": options = options with { Until = Value() }; break;
                case "--record": options = options with { Record = Value() }; break;
                case "--replay": options = options with { Replay = Value() }; break;
                default:
                    var option = OptionOf(arg) ?? throw new UsageError($"unknown switch \"{Printable(arg)}\" (see --help)");
                    var value = Value();
                    if (!option.Values.Contains(value)) throw new UsageError($"{arg} is {OneOf(option.Values)}, not \"{Printable(value)}\"");
                    choices[option.Name] = value;
                    break;
            }
        }
        if (options.Help) return options;
        if (options.Replay != null && given.FirstOrDefault(a => !ReplayTakes.Contains(a) && a.StartsWith("--", StringComparison.Ordinal)) is { } clash)
            throw new UsageError($"--replay takes the seed, the start and the input from its file; it cannot be used with {clash}");
        if (options.ScreenshotPath != null && options.Headless) throw new UsageError("--screenshot needs a window and cannot be used with --headless");
        if (options.Kiosk && options.Headless) throw new UsageError("--kiosk is a full-screen window and cannot be used with --headless");
        if (atGiven && options.ScreenshotPath == null) throw new UsageError("--at needs --screenshot");
        if (options.ScreenshotPath != null && options.Seconds < options.ScreenshotAt)
            throw new UsageError($"--at {options.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} is after the end of the run (--seconds {options.Seconds.Value.ToString(CultureInfo.InvariantCulture)})");
        if (options.Repeat != 1 && options.Autoplay == null) throw new UsageError("--repeat needs --autoplay");
        // Each story after the first starts with a load from outside the game's steps, which no replay holds.
        if (options.Repeat != 1 && options.Record != null) throw new UsageError("--record keeps one story: it cannot be used with --repeat");
        if (options.Until != null && options.Autoplay == null) throw new UsageError("--until needs --autoplay");
        if (options.FollowHints && options.Autoplay == null) throw new UsageError("--follow-hints needs --autoplay");
        foreach (var name in choices.Keys)
        {
            if (options.Autoplay == null) throw new UsageError($"--{name} needs --autoplay");
            if (!Stories.Named(options.Autoplay)!.Options.Any(o => o.Name == name))
                throw new UsageError($"--{name} is not a choice of the {options.Autoplay} story");
        }
        if (choices.Count > 0) options = options with { StoryChoices = choices };
        if (options.ScreenshotPath != null && !options.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageError($"--screenshot saves a PNG: the path must end in .png, not \"{Printable(options.ScreenshotPath)}\"");
        return options;
    }

    /// <summary>The switches a replay may be played back with: they change how it is shown or heard, not what happens.</summary>
    private static readonly HashSet<string> ReplayTakes =
        ["--replay", "--headless", "--log", "--mute", "--music", "--effects", "--fullscreen", "--touch"];

    private static double Seconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0 && s <= 86_400
            ? s
            : throw new UsageError($"{name} needs a number of seconds from 0 to 86400, not \"{Printable(text)}\"");

    private static string Story(string text) =>
        Stories.Named(text) != null ? text : throw new UsageError($"--autoplay plays one of: {string.Join(", ", Stories.All.Select(s => s.Name))}; not \"{Printable(text)}\"");

    private static float Volume(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v <= 1
            ? v
            : throw new UsageError($"{name} needs a volume from 0 to 1, not \"{Printable(text)}\"");

    private static int StoryCount(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1000
            ? n
            : throw new UsageError($"{name} needs a number of stories from 1 to 1000, not \"{text}\"");

    private static int Integer(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageError($"{name} needs a whole number, not \"{Printable(text)}\"");

    /// <summary>
    /// A value from the command line as it may be shown on the terminal: control characters (escape sequences that
    /// would recolour or clear it, line breaks that would forge a second message) are written as \xNN.
    /// </summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var shown = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
            if (char.IsControl(c)) shown.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
            else shown.Append(c);
        return shown.ToString();
    }
}
