/*
 * Records runs with --record, plays them back with --replay and compares the state hash that both
 * print, then feeds the launcher damaged, odd or unwritable replay files. All runs go through
 * Launcher.Run on the game's content, with an optional function that stands for the network. A
 * file or switch that cannot be used gives exit code 2, while a replay that ends in another state
 * or a recording that cannot be written gives 1. The files live in a temporary folder.
 */
namespace Velmo.Desktop.Tests;

/// <summary>A recorded run played back meets the same state; a replay file from outside is read with suspicion.</summary>
[Collection("window")]
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, and disposes it
    /// afterwards. That gives every case its own folder, so the fixed name r.txt never meets a file
    /// from another case.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmo-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Output, string Errors) Run(params string[] args) => RunWith(null, args);

    private static (int Code, string Output, string Errors) RunWith(Func<bool>? network, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Launcher.Run(args, Fixtures.GameContent, output, errors, network: network);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Throws unless the output has exactly one such line, so using it also checks that the run
    /// printed its hash once.
    /// </summary>
    private static string HashLine(string output) => output.Split('\n').Single(l => l.StartsWith("state hash: ", StringComparison.Ordinal));

    /// <summary>
    /// Fails with the run's own error text if the recording did not succeed, so a later assertion
    /// is not blamed for it.
    /// </summary>
    private string Recorded(params string[] args)
    {
        var path = Path.Combine(folder, "r.txt");
        var (code, output, errors) = Run(["--headless", "--record", path, .. args]);
        Assert.True(code == 0, errors);
        return path;
    }

    [Theory]
    [InlineData("--autoplay", "boutique")]
    [InlineData("--autoplay", "farm", "--until", "scene_2")]
    [InlineData("--seconds", "3", "--seed", "7", "--offline")]
    public void A_replay_ends_with_the_hash_its_recording_printed(params string[] args)
    {
        var path = Path.Combine(folder, "r.txt");
        var recorded = Run(["--headless", "--record", path, .. args]);

        // Only the path is passed. The seed, the story and the offline setting must therefore come
        // from the file, or the hashes would differ.
        var replayed = Run("--headless", "--replay", path);

        Assert.Equal(0, replayed.Code);
        Assert.Equal("", replayed.Errors);
        Assert.Equal(HashLine(recorded.Output), HashLine(replayed.Output));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_replay_meets_the_ads_of_its_recording_whatever_the_network_is_now(bool recordedOnline, bool playedOnline)
    {
        var path = Path.Combine(folder, "r.txt");
        var recorded = RunWith(() => recordedOnline, "--headless", "--record", path, "--autoplay", "boutique");

        var replayed = RunWith(() => playedOnline, "--headless", "--replay", path);

        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal(HashLine(recorded.Output), HashLine(replayed.Output));
        // The control for the equality above: the same story recorded with the opposite network
        // must end in another hash. If the ads left no trace in the state, matching hashes would
        // prove nothing.
        Assert.NotEqual(HashLine(recorded.Output), HashLine(RunWith(() => !recordedOnline, "--headless", "--autoplay", "boutique", "--record", Path.Combine(folder, "other.txt")).Output));
    }

    [DisplayFact]
    public void A_headless_recording_played_back_in_the_window_ends_with_the_same_hash()
    {
        var recorded = Run("--headless", "--record", Path.Combine(folder, "r.txt"), "--autoplay", "boutique", "--seconds", "2");

        // Without --headless this replay is drawn in the window, so equal hashes show that drawing
        // and the window's own size and timing do not reach the game's state.
        var replayed = Run("--replay", Path.Combine(folder, "r.txt"));

        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal(HashLine(recorded.Output), HashLine(replayed.Output));
    }

    [Fact]
    public void A_replay_whose_input_or_hash_was_changed_reports_another_state()
    {
        var path = Recorded("--autoplay", "boutique");
        var lines = File.ReadAllLines(path);
        // Split at spaces, an input line has the frame at index 1, the pointer's coordinates at 2
        // and 3 and the pressed flag at 4. This finds the first line with the pointer down.
        int press = Array.FindIndex(lines, l => l.StartsWith("input ", StringComparison.Ordinal) && l.Split(' ')[4] == "1");
        // Only the x of that press changes: "input 1 10 10 1 0 ..." would become "input 1 5 10 1 0
        // ...". The file stays well formed, so the replay is accepted and fails only when the
        // states are compared.
        var moved = lines.Select((l, k) => k == press ? string.Join(' ', l.Split(' ').Select((f, i) => i == 2 ? "5" : f)) : l);
        File.WriteAllLines(path, moved);

        var (code, _, errors) = Run("--headless", "--replay", path);

        Assert.Equal(1, code);
        Assert.StartsWith("velmo: the replay ended at frame ", errors);
    }

    /// <summary>
    /// A good file is the header, one start line, input lines with rising frames, and one end line
    /// with the frame and hash. The first three rows lack the end line, cut after a line, inside a
    /// number and between fields. Most of the others break a single field or rule, such as frame 5
    /// given twice or 600 digits against the limit of 512. The last row expects control characters
    /// to be spelled out in the message.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 1 10 10 1 0 1200 800 0.016666668\n", "it is truncated" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 1 10 10 1 0 1200 800 0.0166", "it is truncated" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 1 10 10 1 0 1200 800 0.016666668\ninput 5 10", "it is truncated" },
        { "", "not a replay" },
        { "#!/bin/sh\nrm -rf /\n", "not a replay" },
        { "velmo replay 1\nstart 1 ../../etc/passwd 0 1 0 0\nend 0 0000000000000000\n", "a scene name is up to 64 letters" },
        { "velmo replay 1\nstart 1 Nowhere 0 1 0 0\nend 0 0000000000000000\n", "unknown scene \"Nowhere\"" },
        { "velmo replay 1\nstart x HomeScene 0 1 0 0\nend 0 0000000000000000\n", "the seed is a whole number" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 5 1 1 0 0 1200 800 0.0166\ninput 5 1 1 1 0 1200 800 0.0166\nend 9 0000000000000000\n", "does not come after frame 5" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 99999999999 1 1 0 0 1200 800 0.0166\nend 9 0000000000000000\n", "a frame is a number from 1 to" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 1 NaN 1 0 0 1200 800 0.0166\nend 9 0000000000000000\n", "a pointer coordinate is a number" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 1 1 1 0 0 0 800 0.0166\nend 9 0000000000000000\n", "a screen size is a number" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\ninput 1 1 1 2 0 1200 800 0.0166\nend 9 0000000000000000\n", "expected 0 or 1" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\nend 9 xyz\n", "16 hexadecimal digits" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\nend 9 0000000000000000\ninput 10 1 1 0 0 1200 800 0.0166\n", "something follows" },
        { "velmo replay 1\nstart 1 HomeScene 0 1 0 0\n" + new string('9', 600) + "\n", "a line longer than 512" },
        { "velmo replay 1\nstart 1 Home\u001b]0;owned\u0007\u001b[2J 0 1 0 0\nend 0 0000000000000000\n", "not \"Home\\x1B]0;owned\\x07\\x1B[2J\"" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_or_truncated_replay_file_is_one_line_and_exit_code_2(string text, string why)
    {
        var path = Path.Combine(folder, "bad.txt");
        File.WriteAllText(path, text);

        var (code, output, errors) = Run("--headless", "--replay", path);

        Assert.Equal(2, code);
        // The final newline is trimmed first, as splitting would otherwise yield an empty second
        // entry.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains(why, errors);
        Assert.DoesNotContain("state hash", output);
    }

    [Theory]
    [InlineData("/dev/zero", "velmo: replay \"/dev/zero\": is a device, not a regular file")]
    [InlineData("fifo", "velmo: replay \"FILE\": is a pipe (FIFO), not a regular file")]
    [InlineData("one endless line", "velmo: replay \"FILE\" line 1: a line longer than 512 characters")]
    public void A_replay_that_is_no_regular_file_or_one_endless_line_is_refused_before_it_is_read_whole(string kind, string line)
    {
        // The name contains an escape character on purpose, so the message has to spell it out as
        // well.
        var path = kind == "/dev/zero" ? kind : Path.Combine(folder, "r\u001b[2J.txt");
        // A pipe without a writer would keep an ordinary open for reading waiting, and /dev/zero
        // never ends, so both must be recognised by their kind. The third case is a regular file
        // of 209,715,200 bytes with no line break, which has to be given up once the line passes
        // 512 characters.
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        else if (kind != "/dev/zero")
            using (var endless = File.Create(path)) endless.SetLength(200L << 20);

        var (code, _, errors) = Run("--headless", "--replay", path);

        Assert.Equal(2, code);
        Assert.Equal(line.Replace("FILE", path.Replace("\u001b", "\\x1B")) + Environment.NewLine, errors);
    }

    [Theory]
    [InlineData("/dev/full", "No space left on device")]
    [InlineData("fifo", "it is a pipe (FIFO)")]
    [InlineData("folder", "Access to the path")]
    public void A_replay_that_cannot_be_written_says_why_in_one_line_and_exit_code_1(string kind, string why)
    {
        var path = kind == "/dev/full" ? kind : Path.Combine(folder, "r.txt");
        if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        if (kind == "folder") Directory.CreateDirectory(path);

        // The switches are valid and only the target fails, hence exit code 1 and not 2.
        var (code, output, errors) = Run("--headless", "--record", path, "--seconds", "2");

        Assert.Equal(1, code);
        Assert.StartsWith($"velmo: cannot write the replay \"{path}\": {why}", errors);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        // A hash belongs to a recording that can be played back, so none may be printed when the
        // file was not written.
        Assert.DoesNotContain("state hash", output);
    }

    /// <summary>
    /// A missing replay file counts as a wrong argument, like the conflicting switches. The other
    /// rows name r.txt, which this test does not create; the conflict has to be reported without
    /// first looking for the file.
    /// </summary>
    [Theory]
    [InlineData("velmo: replay \"/no/such/replay.txt\": no such file", "--headless", "--replay", "/no/such/replay.txt")]
    [InlineData("velmo: --replay takes the seed, the start and the input from its file; it cannot be used with --seed", "--replay", "r.txt", "--seed", "2")]
    [InlineData("velmo: --replay takes the seed, the start and the input from its file; it cannot be used with --autoplay", "--autoplay", "farm", "--replay", "r.txt")]
    [InlineData("velmo: --record keeps one story: it cannot be used with --repeat", "--autoplay", "farm", "--repeat", "2", "--record", "r.txt")]
    public void Replay_switches_that_cannot_be_run_are_one_line_and_exit_code_2(string line, params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal(line + Environment.NewLine, errors);
    }
}
