using System.Globalization;
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Desktop.Hosting;

/// <summary>The input of one step: the pointer, the back key, the screen's size and the step's length.</summary>
public readonly record struct ReplayInput(Vector2 Pointer, bool Down, bool Back, Vector2 Screen, float Step);

/// <summary>What a run starts from besides its input: the seed, the start scene and the switches that change play.</summary>
/// <param name="Strict">Whether a content or script error ended the run (a scripted child's run) rather than being logged.</param>
public sealed record ReplayStart(int Seed, string Scene, bool Offline, bool ParentalGate, bool Kiosk, bool Strict, string? Until);

/// <summary>A replay file that cannot be played: one line for the user, exit code 2.</summary>
public sealed class ReplayError(string message) : Exception(message);

/// <summary>
/// A recorded run: how it started, the input of every step in which the input changed, and the frame and state hash
/// it ended with. The file is text, one record a line:
/// <code>
/// velmo replay 1
/// start SEED SCENE OFFLINE GATE KIOSK STRICT [UNTIL]
/// input FRAME X Y DOWN BACK WIDTH HEIGHT STEP
/// end FRAME HASH
/// </code>
/// A file comes from outside: reading it checks every size, count and number, and nothing in it names a file or a
/// command; the scene it names is only looked up among the game's own.
/// </summary>
public sealed class Replay
{
    public const string Header = "velmo replay 1";

    /// <summary>A day of play at 60 steps a second.</summary>
    public const long MaxFrames = 60L * 86_400;

    private const long MaxFileBytes = 256L * 1024 * 1024;
    private const int MaxLineLength = 512;
    private const float MaxCoordinate = 1_000_000;
    private const float MaxScreen = 16_384;

    private readonly SortedList<long, ReplayInput> inputs;

    private Replay(ReplayStart start, SortedList<long, ReplayInput> inputs, long endFrame, ulong endHash)
    {
        Start = start;
        this.inputs = inputs;
        EndFrame = endFrame;
        EndHash = endHash;
    }

    public ReplayStart Start { get; }

    public long EndFrame { get; }

    public ulong EndHash { get; }

    public static string Hash(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// The recorded input as a host's input source: each step gets the input of the last line at or before its frame
    /// (so whatever a window set since, its mouse and its size, gives way) and its recorded length; after the end
    /// frame there is no more. Frames are asked for in their order, as a replay steps through them.
    /// </summary>
    public IInputSource Input() => new RecordedInput(this);

    private sealed class RecordedInput(Replay replay) : IInputSource
    {
        private int cursor;
        private ReplayInput? now;

        public float? Next(Runtime runtime)
        {
            long frame = runtime.Clock.Frame + 1;
            if (frame > replay.EndFrame) return null;
            while (cursor < replay.inputs.Count && replay.inputs.Keys[cursor] <= frame) now = replay.inputs.Values[cursor++];
            if (now is not { } current) return (float)FixedStepLoop.StepSeconds;
            runtime.Input.Position = current.Pointer;
            runtime.Input.IsDown = current.Down;
            runtime.Input.BackKeyHeld = current.Back;
            runtime.ScreenSize = current.Screen;
            return current.Step;
        }
    }

    public static Replay Read(string path)
    {
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            if (!file.Exists) throw new ReplayError($"replay \"{path}\": no such file");
            if (file.Length > MaxFileBytes) throw new ReplayError($"replay \"{path}\": {file.Length} bytes is more than a replay can be ({MaxFileBytes})");
            using var reader = new StreamReader(path);
            return Parse(path, reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayError($"replay \"{path}\": {e.Message}");
        }
    }

    public static Replay Parse(string name, TextReader reader)
    {
        int lineNumber = 0;
        ReplayError Bad(string why) => new($"replay \"{name}\" line {lineNumber}: {why}");
        string[] Next()
        {
            lineNumber++;
            var line = reader.ReadLine();
            if (line == null) return [];
            if (line.Length > MaxLineLength) throw Bad($"a line longer than {MaxLineLength} characters");
            return line.Split(' ');
        }

        var header = Next();
        if (string.Join(' ', header) != Header) throw Bad($"not a replay (its first line is not \"{Header}\")");
        var startLine = Next();
        if (startLine is not ["start", var seedText, var scene, var offline, var gate, var kiosk, var strict, .. var rest] || rest.Length > 1)
            throw Bad("expected \"start SEED SCENE OFFLINE GATE KIOSK STRICT [UNTIL]\"");
        var start = new ReplayStart(Int(seedText, "the seed"), Name(scene), Flag(offline), Flag(gate), Flag(kiosk), Flag(strict),
            rest.Length == 1 ? Name(rest[0]) : null);

        var inputs = new SortedList<long, ReplayInput>();
        long last = 0;
        while (true)
        {
            var fields = Next();
            switch (fields)
            {
                case []:
                    throw Bad("the file ends before its \"end\" line: it is truncated");
                case ["input", var frame, var x, var y, var down, var back, var width, var height, var step]:
                    long at = Frame(frame);
                    if (at <= last) throw Bad($"frame {at} does not come after frame {last}");
                    last = at;
                    inputs.Add(at, new ReplayInput(new Vector2(Coordinate(x), Coordinate(y)), Flag(down), Flag(back),
                        new Vector2(Screen(width), Screen(height)), Step(step)));
                    break;
                case ["end", var frame, var hash]:
                    long end = Frame(frame, first: 0);
                    if (end < last) throw Bad($"the end, frame {end}, comes before the input of frame {last}");
                    if (hash.Length != 16 || !ulong.TryParse(hash, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var endHash))
                        throw Bad($"the state hash is 16 hexadecimal digits, not \"{hash}\"");
                    if (Next() is not []) throw Bad("something follows the \"end\" line");
                    return new Replay(start, inputs, end, endHash);
                default:
                    if (reader.Peek() < 0) throw Bad("the file ends in the middle of a line: it is truncated");
                    throw Bad("expected \"input FRAME X Y DOWN BACK WIDTH HEIGHT STEP\" or \"end FRAME HASH\"");
            }
        }

        int Int(string text, string what) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw Bad($"{what} is a whole number, not \"{text}\"");
        bool Flag(string text) => text switch { "0" => false, "1" => true, _ => throw Bad($"expected 0 or 1, not \"{text}\"") };
        string Name(string text) =>
            text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? text : throw Bad("a scene name is up to 64 letters, digits and _");
        long Frame(string text, long first = 1) =>
            long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= first && f <= MaxFrames
                ? f : throw Bad($"a frame is a number from {first} to {MaxFrames}, not \"{text}\"");
        float Coordinate(string text) => Number(text, -MaxCoordinate, MaxCoordinate, "a pointer coordinate");
        float Screen(string text) => Number(text, 1, MaxScreen, "a screen size");
        float Step(string text) => Number(text, 0.0001f, 1, "a step's length");
        float Number(string text, float min, float max, string what) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max
                ? v : throw Bad($"{what} is a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");
    }
}

/// <summary>Writes a run's replay as it goes: the start at once, a line for each step whose input changed, the end last.</summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Runtime runtime;
    private readonly TextWriter writer;
    private ReplayStart? start;
    private ReplayInput? last;

    /// <summary>Records the runtime's steps; <paramref name="start"/>'s strictness is read from the runtime at its first step.</summary>
    public ReplayRecorder(Runtime runtime, TextWriter writer, ReplayStart start)
    {
        this.runtime = runtime;
        this.writer = writer;
        this.start = start;
        runtime.StepStarting += Capture;
    }

    /// <summary>The start line waits for the first step, by when the host has chosen how errors end the run.</summary>
    private void WriteStart()
    {
        if (start is not { } s) return;
        start = null;
        writer.WriteLine(Replay.Header);
        writer.WriteLine(Invariant($"start {s.Seed} {s.Scene} {Flag(s.Offline)} {Flag(s.ParentalGate)} {Flag(s.Kiosk)} {Flag(runtime.Errors == ErrorPolicy.Fail)}{(s.Until is { } u ? " " + u : "")}"));
    }

    /// <summary>Opens the file for a run; a path that cannot be written is a <see cref="ReplayError"/>.</summary>
    public static ReplayRecorder Create(Runtime runtime, string path, ReplayStart start)
    {
        try
        {
            return new ReplayRecorder(runtime, new StreamWriter(path, append: false), start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayError($"cannot write the replay \"{path}\": {e.Message}");
        }
    }

    private void Capture()
    {
        WriteStart();
        var input = runtime.Input;
        var now = new ReplayInput(input.Position, input.IsDown, input.BackKeyHeld, runtime.ScreenSize, runtime.Clock.DeltaTime);
        if (now == last) return;
        last = now;
        writer.WriteLine(Invariant($"input {runtime.Clock.Frame} {now.Pointer.X:R} {now.Pointer.Y:R} {Flag(now.Down)} {Flag(now.Back)} {now.Screen.X:R} {now.Screen.Y:R} {now.Step:R}"));
    }

    /// <summary>Writes the end: the last frame and the state hash there, which a replay of the file must reach.</summary>
    public ulong Finish()
    {
        runtime.StepStarting -= Capture;
        WriteStart();
        ulong hash = runtime.StateHash();
        writer.WriteLine($"end {runtime.Clock.Frame} {Replay.Hash(hash)}");
        writer.Flush();
        return hash;
    }

    public void Dispose() => writer.Dispose();

    private static string Flag(bool b) => b ? "1" : "0";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
