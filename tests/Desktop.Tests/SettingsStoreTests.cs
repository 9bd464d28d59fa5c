/*
 * Checks that parents' settings survive a trip to disk, that a damaged or missing file falls back
 * to the defaults, and that command-line switches stay out of what is saved. xUnit builds a new
 * instance for each test case, so each gets its own temporary folder and empty log. Tests save
 * through one SettingsStore and load through another over the same subfolder, which makes the disk
 * the link between them. DiesHalfWay stands in for the store's output stream when a test needs a
 * write cut short.
 */
using System.Text;
using Velmo.Desktop.Settings;
using Velmo.Engine;

namespace Velmo.Desktop.Tests;

/// <summary>The parents' settings on disk, always in a temporary folder of the test's own.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// BadFiles edits the formatted text of these values by exact fragments such as "music 0.5",
    /// "locked yes" and "break-minutes 30". Change a value here and the matching rows must change
    /// too, or Replace finds nothing and the row tests a good file.
    /// </summary>
    private static readonly ParentSettings Changed = new() { Music = 0.5f, Effects = 0.1f, SoundOff = true, Locked = true, BreakMinutes = 30 };

    private readonly string folder = Directory.CreateTempSubdirectory("velmo-settings-").FullName;
    private readonly List<string> log = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The "velmo" subfolder does not exist at first, so a first save also has to make it. A test
    /// passes create to put its own stream in place of the one written to.
    /// </summary>
    private SettingsStore Store(Func<string, Stream>? create = null) => new(Path.Combine(folder, "velmo"), create);

    [Fact]
    public void Saved_settings_load_back_and_only_the_settings_file_is_left()
    {
        Store().Save(Changed, log.Add);
        Assert.Equal(Changed, Store().Load(log.Add));
        Assert.Empty(log);
        // Listing the whole folder also catches a working file left beside the settings.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(Path.Combine(folder, "velmo")).Select(Path.GetFileName));
    }

    /// <summary>The process dies half-way through writing: no code of the store runs after that point.</summary>
    [Fact]
    public void A_write_killed_half_way_leaves_the_old_settings_and_the_next_write_goes_through()
    {
        Store().Save(Changed, log.Add);
        // The stream passes on half the length of the formatted defaults, enough to leave a file
        // that is neither empty nor complete.
        var dying = Store(path => new DiesHalfWay(File.Create(path), SettingsStore.Format(new ParentSettings()).Length / 2));
        Assert.Throws<ProcessDied>(() => dying.Save(new ParentSettings(), log.Add));

        // The old settings load with nothing logged, so the torn bytes cannot have landed in the
        // settings file itself. The save that follows shows that leftovers of the dead write do
        // not block it.
        Assert.Equal(Changed, Store().Load(log.Add));
        var again = Changed with { BreakMinutes = 60 };
        Store().Save(again, log.Add);
        Assert.Equal(again, Store().Load(log.Add));
        Assert.Empty(log);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the file's bytes (null for no file at all)
    /// and a fragment the log line must contain. The torn row keeps only the text before the first
    /// "locked".
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "missing", null, "No saved settings at" },
        { "empty", [], "it has no music" },
        { "torn", Encoding.UTF8.GetBytes(SettingsStore.Format(Changed).Split("locked")[0]), "it has no locked" },
        { "a volume out of range", Edited("music 0.5", "music 2"), "music is 2, not a volume from 0 to 1" },
        { "a word for a switch", Edited("locked yes", "locked maybe"), "locked is maybe, not yes or no" },
        { "a reminder not on offer", Edited("break-minutes 30", "break-minutes 20"), "break-minutes is 20, not one of 0, 15, 30, 60" },
        { "an unknown key", Edited("locked yes", "locked yes\ncolour blue"), "is not one of music, effects, sound-off, locked, break-minutes" },
        { "a key twice", Edited("locked yes", "locked yes\nlocked no"), "gives locked a second time" },
        { "not text", [0xff, 0xfe, 0x00, 0x41], "cannot be read" },
        { "far too large", Encoding.UTF8.GetBytes(new string('#', 10_000)), "larger than 4096 bytes" },
    };

    /// <summary>
    /// Replaces text in a valid file so that one thing is wrong: "locked yes" turned into "locked
    /// yes\nlocked no" gives the key twice and leaves the other lines as they were.
    /// </summary>
    private static byte[] Edited(string from, string to) => Encoding.UTF8.GetBytes(SettingsStore.Format(Changed).Replace(from, to, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_the_defaults_and_one_line_saying_why(string what, byte[]? content, string said)
    {
        var store = Store();
        if (content != null)
        {
            // No save has run on this store, so the folder must be made before the bytes can be
            // written.
            Directory.CreateDirectory(store.Folder);
            File.WriteAllBytes(store.FilePath, content);
        }
        Assert.Equal(new ParentSettings(), store.Load(log.Add));
        Assert.True(log.Count == 1 && log[0].Contains(said, StringComparison.Ordinal) && log[0].Contains(store.FilePath, StringComparison.Ordinal),
            $"{what}: {string.Join(" | ", log)}");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_to_is_told_once_and_nothing_else_happens()
    {
        // A plain file stands where a parent folder would have to be. That fails for every
        // account, whereas permission bits would not stop an administrator.
        var blocked = Path.Combine(folder, "a file");
        File.WriteAllText(blocked, "");
        var store = new SettingsStore(Path.Combine(blocked, "velmo"));
        store.Save(Changed, log.Add);
        // The second save fails for the same reason, yet the log must still hold a single line.
        store.Save(Changed with { Music = 1 }, log.Add);
        Assert.Single(log);
        Assert.Contains("the game plays on without saving them", log[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/cfg", "/home/ann", "/cfg/velmo")]
    [InlineData("", "/home/ann", "/home/ann/.config/velmo")]
    [InlineData("relative/cfg", "/home/ann", "/home/ann/.config/velmo")]
    [InlineData(null, null, null)]
    public void The_store_lives_in_the_users_configuration_folder(string? config, string? home, string? expected)
    {
        // The lookup is a function, so the real environment plays no part. An empty or relative
        // XDG_CONFIG_HOME falls back to .config under HOME, and with neither set there is no store
        // at all.
        var store = SettingsStore.ForUser(name => name switch { "XDG_CONFIG_HOME" => config, "HOME" => home, _ => null });
        Assert.Equal(expected, store?.Folder);
    }

    [Fact]
    public void Switches_override_the_saved_settings_for_the_run_only()
    {
        var saved = new ParentSettings { Music = 0.5f, BreakMinutes = 15 };
        // The run takes music 0.1, sound off and locked from the switches, and keeps the saved
        // break of 15 minutes.
        var run = RunSettings.For(saved, CommandLine.Parse(["--music", "0.1", "--mute", "--kiosk"]));
        Assert.Equal(saved with { Music = 0.1f, SoundOff = true, Locked = true }, run);
        // The corner then changes the effects: that is kept; the switches' music, mute and lock are not.
        Assert.Equal(saved with { Effects = 0.2f }, RunSettings.Kept(saved, run, run with { Effects = 0.2f }));
    }

    /// <summary>
    /// A type of its own, so Assert.Throws cannot be satisfied by some other failure, and a save
    /// that swallowed it would fail the test.
    /// </summary>
    private sealed class ProcessDied : Exception;

    /// <summary>A file that takes some bytes and then the process writing it is gone.</summary>
    private sealed class DiesHalfWay(FileStream file, int bytes) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Min covers a buffer shorter than the limit. The first write throws, so the limit
            // need not be counted down across calls.
            file.Write(buffer[..Math.Min(bytes, buffer.Length)]);
            file.Flush();
            // The end of a process closes its files. Left open, the handle could block the next
            // save or the deletion of the folder on Windows.
            file.Dispose();
            throw new ProcessDied();
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => file.Length;
        public override long Position { get => file.Position; set => throw new NotSupportedException(); }
        /// <summary>
        /// Does nothing because Write has already flushed the file. Passing the call on after the
        /// file is closed would throw and could hide ProcessDied.
        /// </summary>
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
