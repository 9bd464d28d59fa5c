using System.Globalization;
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Loading;

namespace Velmo.Desktop.Hosting;

/// <summary>The input of one step: the pointer, the back key, the screen's size and the step's length.</summary>
public readonly record struct ReplayInput(Vector2 Pointer, bool Down, bool Back, Vector2 Screen, float Step);

/// <summary>What a run starts from besides its input: the seed, the start scene and the switches that change play.</summary>
/// <param name="Strict">Whether a content or script error ended the run (a scripted child's run) rather than being logged.</param>
public sealed record ReplayStart(int Seed, string Scene, bool Offline, bool ParentalGate, bool Kiosk, bool Strict, string? Until);

/// <summary>A replay file that cannot be played: one line for the user, exit code 2.</summary>
public sealed class ReplayError(string message) : Exception(message);

/// <summary>A replay that cannot be written (a full disk, a file that takes no writing): one line with the system's reason, exit code 1.</summary>
public sealed class RecordingError(string message) : Exception(message);

/// <summary>
/// A recorded run: how it started, the input of every step in which the input changed, and the frame and state hash
/// it ended with. The file is text, one record a line:
/// <code>
/// velmo replay 1
/// start SEED SCENE OFFLINE GATE KIOSK STRICT [UNTIL]
/// input FRAME X Y DOWN BACK WIDTH HEIGHT STEP
/// end FRAME HASH
/// </code>
/// OFFLINE is whether the run found no internet: a recorded run keeps what it found at its start, and its replay is
/// told the same whatever its own network says. A file comes from outside: reading it checks every size, count and
/// number, and nothing in it names a file or a command; the scene it names is only looked up among the game's own.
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
        try
        {
            if (!File.Exists(path)) throw new ReplayError($"replay \"{path}\": no such file");
            // Looked at before it is opened: a pipe would wait for a writer and a device never ends.
            var (notRegular, size) = ContentFiles.Stat(path);
            if (notRegular != null) throw new ReplayError($"replay \"{path}\": is {notRegular}, not a regular file");
            if (size > MaxFileBytes) throw new ReplayError($"replay \"{path}\": {size} bytes is more than a replay can be ({MaxFileBytes})");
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
            var line = ReadLine();
            return line == null ? [] : line.Split(' ');
        }

        // A line is read only up to its longest: a file of one endless line is refused at its start.
        string? ReadLine()
        {
            var line = new System.Text.StringBuilder();
            for (int c; (c = reader.Read()) >= 0;)
            {
                if (c == '\n') return line.ToString().TrimEnd('\r');
                if (line.Length == MaxLineLength) throw Bad($"a line longer than {MaxLineLength} characters");
                line.Append((char)c);
            }
            return line.Length > 0 ? line.ToString() : null;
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
            text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? text : throw Bad($"a scene name is up to 64 letters, digits and _, not \"{text}\"");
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

/// <summary>
/// Writes a run's replay as it goes: the start at once, a line for each step whose input changed, the end last. A
/// write that fails ends the writing, not the run; <see cref="Finish"/> then reports it.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly Runtime runtime;
    private readonly TextWriter writer;
    private readonly string name;
    private ReplayStart? start;
    private ReplayInput? last;
    private string? failure;

    /// <summary>Records the runtime's steps; <paramref name="start"/>'s strictness is read from the runtime at its first step.</summary>
    /// <param name="name">The file written, for messages.</param>
    public ReplayRecorder(Runtime runtime, TextWriter writer, ReplayStart start, string name = "")
    {
        this.runtime = runtime;
        this.writer = writer;
        this.start = start;
        this.name = name;
        runtime.StepStarting += Capture;
    }

    /// <summary>The start line waits for the first step, by when the host has chosen how errors end the run.</summary>
    private void WriteStart()
    {
        if (start is not { } s) return;
        start = null;
        Write(Replay.Header);
        Write(Invariant($"start {s.Seed} {s.Scene} {Flag(s.Offline)} {Flag(s.ParentalGate)} {Flag(s.Kiosk)} {Flag(runtime.Errors == ErrorPolicy.Fail)}{(s.Until is { } u ? " " + u : "")}"));
    }

    private void Write(string line, bool flush = false)
    {
        if (failure != null) return;
        try
        {
            writer.WriteLine(line);
            if (flush) writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
        }
    }

    /// <summary>
    /// Opens the file for a run; a path that cannot be written is a <see cref="RecordingError"/>. A pipe is refused
    /// before it is opened, which would wait for a reader for good; a device (/dev/null) takes what it takes.
    /// </summary>
    public static ReplayRecorder Create(Runtime runtime, string path, ReplayStart start)
    {
        try
        {
            if (File.Exists(path) && ContentFiles.Stat(path).NotRegular is { } what and not "a device")
                throw new RecordingError($"cannot write the replay \"{path}\": it is {what}");
            // Shared, so a device such as /dev/null is not locked against other programs writing to it.
            return new ReplayRecorder(runtime, new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)), start, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingError($"cannot write the replay \"{path}\": {e.Message}");
        }
    }

    private void Capture()
    {
        WriteStart();
        var input = runtime.Input;
        var now = new ReplayInput(input.Position, input.IsDown, input.BackKeyHeld, runtime.ScreenSize, runtime.Clock.DeltaTime);
        if (now == last) return;
        last = now;
        Write(Invariant($"input {runtime.Clock.Frame} {now.Pointer.X:R} {now.Pointer.Y:R} {Flag(now.Down)} {Flag(now.Back)} {now.Screen.X:R} {now.Screen.Y:R} {now.Step:R}"));
    }

    /// <summary>
    /// Writes the end: the last frame and the state hash there, which a replay of the file must reach. A write that
    /// failed on the way is a <see cref="RecordingError"/> with the system's reason.
    /// </summary>
    public ulong Finish()
    {
        runtime.StepStarting -= Capture;
        WriteStart();
        ulong hash = runtime.StateHash();
        Write($"end {runtime.Clock.Frame} {Replay.Hash(hash)}", flush: true);
        if (failure != null) throw new RecordingError($"cannot write the replay \"{name}\": {failure}");
        return hash;
    }

    public void Dispose()
    {
        // What is left in the buffer has failed or been written by Finish; a failure here is already reported.
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Flag(bool b) => b ? "1" : "0";

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
