/*
 * Calls Launcher.Run in the test process with argument lists and string writers, then checks the
 * exit code and the text on both streams. The private Run helper uses the small fixture content
 * with the Garden scene; tests that need the game's scenes, stories or log pass
 * Fixtures.GameContent themselves. The cases here expect 0 for a finished run, 2 for arguments
 * that are refused, and 1 for a run that was accepted but could not do its work. Runs without
 * --headless open a window, and several tests build a temporary folder that they delete in a
 * finally block.
 */
using SkiaSharp;

namespace Velmo.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// window is shared by the process and the display test below changes environment variables of the
/// whole process.
/// </summary>
[Collection("window")]
public class LauncherTests
{
    /// <summary>
    /// Fresh writers for each call, so the returned text belongs to that run alone and can be
    /// compared as a whole.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Launcher.Run(args, Fixtures.Content, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// In these rows the expected line comes first and the remaining strings become args. The
    /// "garden" row shows that scene names are matched by case. In the last row the escape and bell
    /// characters come back spelled out as \x1B and \x07, so that a terminal prints them instead of
    /// obeying them.
    /// </summary>
    [Theory]
    [InlineData("velmo: unknown scene \"nope\" (the game has: Garden)", "--scene", "nope")]
    [InlineData("velmo: unknown scene \"garden\" (the game has: Garden)", "--headless", "--scene", "garden")]
    [InlineData("velmo: --seconds needs a number of seconds from 0 to 86400, not \"soon\"", "--headless", "--seconds", "soon")]
    [InlineData("velmo: unknown switch \"--windowed\" (see --help)", "--windowed")]
    [InlineData("velmo: unknown scene \"\\x1B]0;pwned\\x07\" (the game has: Garden)", "--headless", "--scene", "\u001b]0;pwned\u0007")]
    public void A_problem_is_one_line_on_standard_error_and_exit_code_2(string line, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        // Equality on the whole stream is what proves "one line": a second message or a stack
        // trace after it would fail here.
        Assert.Equal(line + Environment.NewLine, errors);
        Assert.Equal("", output);
    }

    /// <summary>
    /// One story has a single starting scene and the other has ten, so the rows cover both the
    /// plain form of the message and the comma list with "or" before the last name.
    /// </summary>
    [Theory]
    [InlineData("velmo: --autoplay boutique starts in \"HomeScene\", not in --scene \"Scene4\"", "boutique")]
    [InlineData("velmo: --autoplay farm starts in \"main_scene\", \"scene_1\", \"scene_2\", \"scene_3\", \"scene_4\", \"scene_5\", \"scene_6\", \"scene_7\", \"scene_8\" or \"scene_9\", not in --scene \"Scene4\"", "farm")]
    public void A_scripted_child_starts_only_in_the_scenes_of_its_story_it_can_start_in(string line, string story)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, Launcher.Run(["--headless", "--autoplay", story, "--scene", "Scene4"], Fixtures.GameContent, output, errors));
        Assert.Equal(line + Environment.NewLine, errors.ToString());
    }

    [Fact]
    public void The_games_own_content_starts_on_its_home_scene_headless_without_errors()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--seconds", "0.5"], Fixtures.GameContent, output, errors));
        Assert.Equal("", errors.ToString());
        // Exit code 0 and an empty error stream do not rule out trouble reported on standard
        // output, so the word is looked for there too, in any case.
        Assert.DoesNotContain("error", output.ToString(), StringComparison.OrdinalIgnoreCase);
        // This second run writes into the same writers. That works because errors was just shown
        // to be empty, so the text checked next can only come from this run.
        Assert.Equal(2, Launcher.Run(["--scene", "nope"], Fixtures.GameContent, output, errors));
        Assert.StartsWith("velmo: unknown scene \"nope\" (the game has: HomeScene, ", errors.ToString());
    }

    /// <summary>
    /// Starting at scene_2, the farm story asks for scene_3 next, so the run ends there with 0.
    /// Starting at scene_9 it is already past scene_3 and returns to main_scene without that load,
    /// which counts as a failure with 1.
    /// </summary>
    [Theory]
    [InlineData(0, "scene_2", "scene_3", "autoplay: a load of \"scene_3\" was asked for in \"LoadingScene\"")]
    [InlineData(1, "scene_9", "scene_3", "velmo: autoplay farm: the story went back to \"main_scene\" without a load of \"scene_3\"")]
    public void A_scripted_run_ends_at_the_load_it_was_told_to_end_at_and_fails_when_that_load_never_comes(int exit, string from, string until, string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Launcher.Run(["--headless", "--autoplay", "farm", "--scene", from, "--until", until], Fixtures.GameContent, output, errors);
        Assert.Equal(exit, code);
        // Success is reported on standard output and failure on standard error, so the expected
        // exit code also picks the stream to search.
        Assert.Contains(line, exit == 0 ? output.ToString() : errors.ToString());
    }

    [Fact]
    public void Help_lists_the_switches()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // Only the presence of the names is checked, which leaves the wording and order of the
        // help free to change.
        foreach (var s in new[] { "--scene", "--headless", "--seconds", "--screenshot", "--at", "--seed", "--mute", "--fullscreen" }) Assert.Contains(s, output);
    }

    [Fact]
    public void A_headless_run_plays_its_seconds_and_exits_cleanly()
    {
        var (code, _, errors) = Run("--headless", "--seconds", "0.25", "--seed", "3");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
    }

    [Fact]
    public void A_headless_autoplay_stops_after_its_seconds()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "boutique", "--seconds", "12"], Fixtures.GameContent, output, errors));
        Assert.Equal("", errors.ToString());
        // The scene where the time runs out is left open as \w+, but the length is fixed at 12.0
        // s, and the pattern is tied to the end so that this is the last line printed. Carriage
        // returns are removed first, so the same pattern fits both kinds of line ending.
        Assert.Matches(@"autoplay: the boutique story stopped at ""\w+"" after its 12\.0 s\n$", output.ToString().Replace("\r", ""));
    }

    [Fact]
    public void A_hint_following_autoplay_prints_each_scenes_time_beside_the_scripted_childs()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // From scene_9 the story goes straight back to main_scene, so following the hints through
        // one scene is enough to get both the line for the scene and the closing line.
        Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "farm", "--scene", "scene_9", "--follow-hints"], Fixtures.GameContent, output, errors));
        Assert.Equal("", errors.ToString());
        var text = output.ToString().Replace("\r", "");
        Assert.Contains("hint follower at ", text);
        // The times are matched by shape only, one decimal each, so a change in the pace of the
        // scene or of the hints does not break the test.
        Assert.Matches(@"autoplay: scene_9 and the loading screen after it took \d+\.\d s following the hints \(the scripted child \d+\.\d s\)\n", text);
        Assert.Matches(@"autoplay: the farm story is back at ""main_scene"" after \d+\.\d s\n$", text);
    }

    [DisplayTheory]
    [InlineData("a folder", "Access to the path")]
    [InlineData("a full disk", "No space left on device")]
    [InlineData("a pipe", "it is a pipe (FIFO)")]
    public void A_screenshot_that_cannot_be_saved_says_why(string where, string why)
    {
        var folder = Directory.CreateTempSubdirectory("velmo-shot-").FullName;
        try
        {
            // Nothing can be written where the picture should go, and the message says why.
            var path = Path.Combine(folder, "taken.png");
            // The three obstacles fail at different moments. A folder at the path is refused on
            // opening; /dev/full can be opened and then rejects the data; a pipe with no reader
            // would make an ordinary open for writing wait, so the launcher has to notice it or
            // this test hangs.
            if (where == "a folder") Directory.CreateDirectory(path);
            else if (where == "a pipe") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
            else File.CreateSymbolicLink(path, "/dev/full");
            var (code, _, errors) = Run("--scene", "Garden", "--screenshot", path, "--at", "0.1", "--mute");
            Assert.Equal(1, code);
            // Only the start is compared, because what follows the reason may be the system's own
            // wording.
            Assert.StartsWith($"velmo: cannot save the screenshot to \"{path}\": {why}", errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void A_screenshot_run_saves_the_window_as_a_png_and_exits()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmo-garden.png");
        // A picture left by an earlier run would otherwise be decoded below even if this run saved
        // nothing. Deleting a file that is not there does no harm.
        File.Delete(path);
        var (code, _, errors) = Run("--scene", "Garden", "--screenshot", path, "--at", "0.5", "--mute");
        // Checked before the exit code, so that a failing run shows its message and not just a
        // number.
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        using var shot = SKBitmap.Decode(path);
        Assert.Equal((1200, 800), (shot.Width, shot.Height));
        Assert.Equal(new SKColor(0x8f, 0xd3, 0xff), shot.GetPixel(1150, 400));      // the camera's sky
        Assert.Equal(new SKColor(0xff, 0x80, 0x00), shot.GetPixel(450, 700));       // the bar, three quarters filled
        // The same row as the pixel before it, farther right: the sky shows again at x 790, so the
        // bar's fill ends somewhere between 450 and 790.
        Assert.Equal(new SKColor(0x8f, 0xd3, 0xff), shot.GetPixel(790, 700));
    }

    [DisplayFact]
    public void An_autoplay_that_ends_before_its_screenshot_is_a_failure_in_one_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmo-too-late.png");
        // Needed for the last assertion: a leftover file would look like a picture saved too late.
        File.Delete(path);
        var output = new StringWriter();
        var errors = new StringWriter();

        // 3000 s lies far beyond the end of the story, so the autoplay finishes first. The run
        // then has to fail rather than exit with 0 and no picture.
        int code = Launcher.Run(["--autoplay", "boutique", "--design", "1", "--screenshot", path, "--at", "3000", "--mute"], Fixtures.GameContent, output, errors);

        Assert.Equal(1, code);
        Assert.Matches(@"^velmo: the autoplay ended at game time \d+(\.\d+)? s, before the screenshot at 3000 s; nothing was saved\n$", errors.ToString().Replace("\r", ""));
        Assert.False(File.Exists(path));
    }

    [DisplayFact]
    public void A_first_scene_without_text_is_drawn_before_the_font_goes_to_the_driver()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--measure", "--mute"], Fixtures.GameContent, output, new StringWriter()));
        // Single also checks that the start-up line is printed exactly once, since it throws on
        // none or several.
        var startUp = output.ToString().Split('\n').Single(l => l.StartsWith("measure: start-up", StringComparison.Ordinal));
        Assert.Contains("first frame", startUp);
        Assert.DoesNotContain(" font ", startUp);
    }

    [DisplayFact]
    public void A_window_run_prints_the_games_log_only_when_asked()
    {
        foreach (var (log, expected) in new[] { (false, false), (true, true) })
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // The two runs differ only in --log. Both last 2.5 s, long enough for the ad message
            // to be logged, so its absence from the first run comes from the switch and not from
            // stopping early.
            string[] args = log ? ["--seconds", "2.5", "--mute", "--log"] : ["--seconds", "2.5", "--mute"];
            Assert.Equal(0, Launcher.Run(args, Fixtures.GameContent, output, errors));
            Assert.Equal("", errors.ToString());
            Assert.Equal(expected, output.ToString().Contains("HandleAdLoaded event received", StringComparison.Ordinal));
            if (!log) Assert.Equal("", output.ToString());
        }
    }

    /// <summary>The fixture content with one file added or replaced, in a folder of its own.</summary>
    private static string ContentWith(string file, string text)
    {
        var root = Directory.CreateTempSubdirectory("velmo-content-").FullName;
        foreach (var source in Directory.EnumerateFiles(Fixtures.Content, "*", SearchOption.AllDirectories))
        {
            // The path below the fixture folder is kept, so scenes/Garden.yaml lands in scenes/
            // under the new root. CreateDirectory does nothing when the folder already exists.
            var copy = Path.Combine(root, Path.GetRelativePath(Fixtures.Content, source));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(source, copy);
        }
        // Written after the copying: the text then replaces a copied file of the same name,
        // whereas File.Copy would throw on finding it there. The folder named in file must exist
        // in the fixtures, as WriteAllText does not create it. The caller deletes the returned
        // root.
        File.WriteAllText(Path.Combine(root, file), text);
        return root;
    }

    public static TheoryData<string, string, string, string> BrokenContent => new()
    {
        { "scenes/Later.yaml", "scene: Later\nobjects:\n  - name: Cracked\n    sprite: { art: cracked }\n", "--headless", "velmo: scenes/Later.yaml:4: object \"Cracked\": unknown art \"cracked\"" },
        { "art/cracked.svg", File.ReadAllText(Path.Combine(Fixtures.Folder, "broken.svg")), "--headless", "velmo: art/cracked.svg:1: malformed SVG: " },
        { "scenes/Later.yaml", "scene: Later\nobjects:\n  - name: Radio\n    audio: { clip: tune }\n", "--mute", "velmo: scenes/Later.yaml:4: object \"Radio\": unknown sound \"tune\"" },
        { "scenes/Garden.yaml", "scene: Garden\nobjects:\n  - name: Cracked\n    sprite: { art: cracked }\n", "--mute", "velmo: scenes/Garden.yaml:4: object \"Cracked\": unknown art \"cracked\"" },
    };

    [DisplayTheory]
    [MemberData(nameof(BrokenContent))]
    public void A_broken_scene_or_art_file_anywhere_stops_the_start(string file, string text, string mode, string expected)
    {
        var root = ContentWith(file, text);
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // Five seconds would be played if the fault went unnoticed; the empty output and the
            // exit code 1 show that the run stopped before that.
            Assert.Equal(1, Launcher.Run([mode, "--seconds", "5"], root, output, errors));
            Assert.StartsWith(expected, errors.ToString());
            Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("", output.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "velmo: there is no display to open a window on (use --headless, or run under xvfb-run)")]
    [InlineData(":4711", "velmo: the display \":4711\" does not answer (is its X server running? use --headless, or run under xvfb-run)")]
    public void Without_a_display_a_window_run_says_so_instead_of_crashing(string? named, string message)
    {
        // On other systems a window does not depend on these variables, so the test passes there
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // A null value removes the variable, which is the "no display" row. WAYLAND_DISPLAY is
        // removed in both rows so that it cannot stand in for the missing X display.
        Environment.SetEnvironmentVariable("DISPLAY", named);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, errors) = Run("--seconds", "1");
            Assert.Equal(1, code);
            Assert.Equal(message + Environment.NewLine, errors);
        }
        finally
        {
            // The variables belong to the process, so without this the window tests that run later
            // would find no display either.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
