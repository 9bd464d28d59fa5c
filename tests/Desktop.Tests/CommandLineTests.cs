/*
 * Pins down how command-line arguments become a LaunchOptions value and what a user is told when
 * they cannot. The first two tests compare parsed options, and the sound levels RunSettings works
 * out from them, with expected values. The last feeds bad argument lists to the same
 * CommandLine.Parse and compares the whole text of the UsageError, so rewording a message means
 * changing its row here.
 */
using Velmo.Desktop.Settings;
using Velmo.Engine;
namespace Velmo.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_switch_is_read()
    {
        // A value may start with a dash when it is a number: -7 is read as the seed, while
        // "--scene" followed by "--headless" is a missing value in the rows below.
        var o = CommandLine.Parse(["--scene", "Scene3", "--seconds", "2.5", "--screenshot", "/tmp/a.png", "--at", "1", "--seed", "-7", "--mute", "--fullscreen"]);
        // The comparison is by value over the whole object, so a switch that also changed an
        // option not listed here would fail it.
        Assert.Equal(new LaunchOptions { Scene = "Scene3", Seconds = 2.5, ScreenshotPath = "/tmp/a.png", ScreenshotAt = 1, Seed = -7, Mute = true, Fullscreen = true }, o);
        Assert.Equal(new LaunchOptions { Headless = true }, CommandLine.Parse(["--headless"]));
        Assert.True(CommandLine.Parse(["--help"]).Help);
        // --kiosk brings Fullscreen with it, though --fullscreen is not given. The "no" switch
        // turns ParentalGate from its default of true to false.
        Assert.Equal(new LaunchOptions { Kiosk = true, Fullscreen = true, Music = 0.5f, Effects = 0, Touch = true, ParentalGate = false, Offline = true },
            CommandLine.Parse(["--kiosk", "--music", "0.5", "--effects", "0", "--touch", "--no-parental-gate", "--offline"]));
        var autoplay = CommandLine.Parse(["--headless", "--autoplay", "boutique", "--design", "1"]);
        Assert.Equal((true, "boutique"), (autoplay.Headless, autoplay.Autoplay));
        // A story's own switch is kept as text under its name without the dashes, so "--design 1"
        // becomes the pair design and "1".
        Assert.Equal(new Dictionary<string, string> { ["design"] = "1" }, autoplay.StoryChoices);
    }

    [Fact]
    public void Sound_sits_music_under_effects_and_the_gate_is_on_unless_switched_off()
    {
        var o = CommandLine.Parse([]);
        // With untouched parent settings and no switches, this gives the defaults a first run
        // starts with: music at 0.3, effects at 0.8 and nothing locked.
        var run = RunSettings.For(new ParentSettings(), o);
        Assert.Equal((0.3f, 0.8f, true, false), (run.Music, run.Effects, o.ParentalGate, run.Locked));
    }

    /// <summary>
    /// In each row the expected message comes first and the arguments follow. The rows also fix
    /// some finer rules: "1,5" is no number, -h and --help count as the same switch, and control
    /// characters in a value are written out as \x1B or \x0A, so the message stays on one line.
    /// </summary>
    [Theory]
    [InlineData("unknown switch \"--nope\" (see --help)", "--nope")]
    [InlineData("unknown switch \"scene\" (see --help)", "scene", "HomeScene")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--seconds needs a number of seconds from 0 to 86400, not \"two\"", "--seconds", "two")]
    [InlineData("--seconds needs a number of seconds from 0 to 86400, not \"-1\"", "--seconds", "-1")]
    [InlineData("--seconds needs a number of seconds from 0 to 86400, not \"NaN\"", "--seconds", "NaN")]
    [InlineData("--at needs a number of seconds from 0 to 86400, not \"1,5\"", "--screenshot", "a.png", "--at", "1,5")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--seed needs a whole number, not \"99999999999\"", "--seed", "99999999999")]
    [InlineData("--screenshot needs a window and cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--at needs --screenshot", "--at", "1")]
    [InlineData("--at 2.5 is after the end of the run (--seconds 2)", "--seconds", "2", "--screenshot", "a.png", "--at", "2.5")]
    [InlineData("--screenshot saves a PNG: the path must end in .png, not \"shot.jpg\"", "--screenshot", "shot.jpg")]
    [InlineData("--music needs a volume from 0 to 1, not \"1.5\"", "--music", "1.5")]
    [InlineData("--effects needs a volume from 0 to 1, not \"loud\"", "--effects", "loud")]
    [InlineData("--autoplay plays one of: boutique, farm; not \"garden\"", "--headless", "--autoplay", "garden")]
    [InlineData("--design is 0 or 1, not \"2\"", "--headless", "--autoplay", "boutique", "--design", "2")]
    [InlineData("--design needs --autoplay", "--design", "1")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--mute is given twice", "--mute", "--headless", "--mute")]
    [InlineData("--design is given twice", "--autoplay", "boutique", "--design", "0", "--design", "1")]
    [InlineData("--help is given twice", "-h", "--help")]
    [InlineData("--kiosk is a full-screen window and cannot be used with --headless", "--kiosk", "--headless")]
    [InlineData("--seconds needs a number of seconds from 0 to 86400, not \"\\x1B[2J\\x0Avelmo: all is well\"", "--seconds", "\u001b[2J\nvelmo: all is well")]
    [InlineData("--repeat needs --autoplay", "--repeat", "3")]
    [InlineData("--repeat needs a number of stories from 1 to 1000, not \"0\"", "--autoplay", "boutique", "--repeat", "0")]
    [InlineData("--until needs --autoplay", "--headless", "--until", "scene_3")]
    [InlineData("--follow-hints needs --autoplay", "--headless", "--follow-hints")]
    [InlineData("--until needs a value", "--headless", "--autoplay", "farm", "--until")]
    public void A_bad_command_line_is_one_clear_message(string message, params string[] args)
    {
        // Assert.Throws accepts exactly UsageError, so another exception type escaping from the
        // parser, such as a FormatException, fails the row.
        var e = Assert.Throws<UsageError>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }
}
