using System.Globalization;
using System.Text;
using Velmo.Engine;

namespace Velmo.Desktop.Settings;

/// <summary>
/// The parents' settings on disk: one small text file in the user's configuration folder, the only file the game
/// writes by itself. It is written whole or not at all (a temporary file beside it, flushed to the disk, then renamed
/// over it), so a run killed mid-write leaves the old settings. A file that is missing, empty, torn or edited by hand
/// into something else gives the defaults and one line in the log; a folder that cannot be written to leaves the
/// game playing on without saving, said once.
/// </summary>
public sealed class SettingsStore(string folder, Func<string, Stream>? createTemporary = null)
{
    public const string FileName = "settings.txt";

    /// <summary>Files larger than this are not settings the game wrote.</summary>
    private const int MaxBytes = 4096;

    private static readonly string[] Keys = ["music", "effects", "sound-off", "locked", "break-minutes"];

    private readonly Func<string, Stream> createTemporary = createTemporary ?? (path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None));
    private bool toldCannotSave;

    public string Folder => folder;

    public string FilePath => Path.Combine(folder, FileName);

    private string TemporaryPath => FilePath + ".new";

    /// <summary>
    /// The user's store: <c>$XDG_CONFIG_HOME/velmo</c>, else <c>~/.config/velmo</c>; null where neither can be named
    /// (no absolute XDG_CONFIG_HOME and no home folder).
    /// </summary>
    public static SettingsStore? ForUser(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment("XDG_CONFIG_HOME") is { Length: > 0 } config && Path.IsPathFullyQualified(config))
            return new SettingsStore(Path.Combine(config, "velmo"));
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathFullyQualified(home))
            return new SettingsStore(Path.Combine(home, ".config", "velmo"));
        return null;
    }

    /// <summary>The saved settings, or the defaults with one line to the log saying why.</summary>
    public ParentSettings Load(Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                log($"No saved settings at {FilePath}: the game starts with the defaults");
                return new ParentSettings();
            }
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxBytes) return Unreadable(log, $"it is larger than {MaxBytes} bytes");
            text = new StreamReader(file, new UTF8Encoding(false, throwOnInvalidBytes: true)).ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return Unreadable(log, e.Message);
        }
        return Parse(text, out var settings, out var problem) ? settings : Unreadable(log, problem);
    }

    /// <summary>Writes the settings whole; where that fails the game plays on, told once.</summary>
    public void Save(ParentSettings settings, Action<string> log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Encoding.UTF8.GetBytes(Format(settings));
            using (var stream = createTemporary(TemporaryPath))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(TemporaryPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toldCannotSave) return;
            toldCannotSave = true;
            log($"The settings cannot be saved in {folder} ({e.Message}): the game plays on without saving them");
        }
    }

    public static string Format(ParentSettings s) => string.Create(CultureInfo.InvariantCulture, $"""
        # Velmo: the parents' corner. The game writes this file; one it cannot read gives the defaults.
        music {s.Music:0.##}
        effects {s.Effects:0.##}
        sound-off {YesNo(s.SoundOff)}
        locked {YesNo(s.Locked)}
        break-minutes {s.BreakMinutes}

        """);

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>Every key exactly once with a value in its range; comments and blank lines aside, nothing else.</summary>
    public static bool Parse(string text, out ParentSettings settings, out string problem)
    {
        settings = new ParentSettings();
        problem = "";
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !Keys.Contains(parts[0])) return Fail(out problem, $"line {i + 1} is not one of {string.Join(", ", Keys)} with a value");
            if (!values.TryAdd(parts[0], parts[1])) return Fail(out problem, $"line {i + 1} gives {parts[0]} a second time");
        }
        if (Keys.FirstOrDefault(k => !values.ContainsKey(k)) is { } missing) return Fail(out problem, $"it has no {missing}");
        if (!Volume(values["music"], out var music)) return Fail(out problem, $"music is {values["music"]}, not a volume from 0 to 1");
        if (!Volume(values["effects"], out var effects)) return Fail(out problem, $"effects is {values["effects"]}, not a volume from 0 to 1");
        if (!YesOrNo(values["sound-off"], out var soundOff)) return Fail(out problem, $"sound-off is {values["sound-off"]}, not yes or no");
        if (!YesOrNo(values["locked"], out var locked)) return Fail(out problem, $"locked is {values["locked"]}, not yes or no");
        if (!int.TryParse(values["break-minutes"], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes) || !ParentSettings.BreakChoices.Contains(minutes))
            return Fail(out problem, $"break-minutes is {values["break-minutes"]}, not one of {string.Join(", ", ParentSettings.BreakChoices)}");
        settings = new ParentSettings { Music = music, Effects = effects, SoundOff = soundOff, Locked = locked, BreakMinutes = minutes };
        return true;
    }

    private static bool Fail(out string problem, string why)
    {
        problem = why;
        return false;
    }

    private static bool Volume(string text, out float volume) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out volume) && volume is >= 0 and <= 1;

    private static bool YesOrNo(string text, out bool value)
    {
        value = text == "yes";
        return text is "yes" or "no";
    }

    private ParentSettings Unreadable(Action<string> log, string why)
    {
        log($"The saved settings in {FilePath} cannot be read ({CommandLine.Printable(why)}): the game starts with the defaults");
        return new ParentSettings();
    }
}
