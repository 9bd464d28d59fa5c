/*
 * Tests the parts of the desktop program that need no window: opening web addresses, sound levels,
 * the pointer latch and the pause on losing focus. The platform takes its log and its process
 * starter as delegates, so the tests record or fail a start without launching anything. The latch
 * and the focus pause keep state between calls, so the order of calls in their tests is part of
 * what is tested.
 */
using System.Diagnostics;
using Velmo.Desktop.Audio;
using Velmo.Desktop.Window;
using Velmo.Engine;

namespace Velmo.Desktop.Tests;

public class PlatformTests
{
    /// <summary>
    /// The address is passed on in normal form: the third case gets a lower-case scheme and host
    /// and a final slash. The &amp; and ; of the second stay within one argument, as no shell reads
    /// them.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a?b=c&d=e;f", "http://example.org/a?b=c&d=e;f")]
    [InlineData("HTTPS://Example.org", "https://example.org/")]
    public void Web_addresses_go_to_the_opener_as_one_argument(string url, string passed)
    {
        var log = new List<string>();
        var started = new List<ProcessStartInfo>();
        var platform = new DesktopPlatform(log.Add, info => { started.Add(info); return true; });
        Assert.True(platform.OpenUrl(url));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(passed, info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal(["xdg-open", passed], [info.FileName, .. info.ArgumentList]);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("https://")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--evil")]
    [InlineData("")]
    public void Anything_but_http_and_https_is_refused_and_logged(string url)
    {
        var log = new List<string>();
        // The starter throws, so an address that slips past the check fails the test.
        var platform = new DesktopPlatform(log.Add, _ => throw new InvalidOperationException("must not start"));
        Assert.False(platform.OpenUrl(url));
        Assert.Equal([$"Refused to open \"{url}\": only http and https addresses are opened"], log);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = new List<string>();
        // Process.Start throws this exception when the program cannot be found.
        var platform = new DesktopPlatform(log.Add, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(platform.OpenUrl("https://example.org/"));
        Assert.StartsWith("Could not open \"https://example.org/\": ", Assert.Single(log));
    }

    [Fact]
    public void Channel_volumes_and_the_master_mute_scale_each_source()
    {
        var levels = new AudioLevels { Music = 0.5f, Effects = 2f };
        Assert.Equal(0.25f, levels.Gain(AudioChannel.Music, 0.5f));
        // A channel level of 2 acts as 1: the gain is 0.8, not 1.6 or a clipped 1. A source volume
        // of 3 is also held to 1.
        Assert.Equal(0.8f, levels.Gain(AudioChannel.Effects, 0.8f));
        Assert.Equal(1f, levels.Gain(AudioChannel.Effects, 3f));
        levels.Muted = true;
        Assert.Equal(0f, levels.Gain(AudioChannel.Effects, 1f));
        Assert.Equal(0f, levels.Gain(AudioChannel.Music, 1f));
    }

    [Fact]
    public void A_tap_between_two_steps_still_reaches_one_step()
    {
        var latch = new PointerLatch();
        // The button is already up at this poll, but the press is kept for one step, so the first
        // take is true and the second false.
        latch.Observe(down: false, pressedSincePoll: true);   // pressed and released within one poll
        Assert.True(latch.TakeForStep());
        Assert.False(latch.TakeForStep());
        latch.Observe(down: true, pressedSincePoll: true);
        Assert.True(latch.TakeForStep());
        // While the button stays down, each step sees it, not just the first.
        Assert.True(latch.TakeForStep());
        latch.Observe(down: false, pressedSincePoll: false);
        Assert.False(latch.TakeForStep());
    }
}

public class FocusPauseTests
{
    [Fact]
    public void Losing_focus_pauses_and_getting_it_back_resumes_but_starting_without_it_runs()
    {
        var focus = new FocusPause(focusedAtStart: true);
        Assert.Equal(FocusChange.None, focus.Update(true));
        Assert.Equal(FocusChange.Pause, focus.Update(false));
        Assert.True(focus.Paused);
        // A change is reported once: a second update without focus gives None, and the pause stays
        // on.
        Assert.Equal(FocusChange.None, focus.Update(false));
        Assert.Equal(FocusChange.Resume, focus.Update(true));
        Assert.False(focus.Paused);

        var behind = new FocusPause(focusedAtStart: false);
        Assert.Equal(FocusChange.None, behind.Update(false));
        Assert.False(behind.Paused);
        // Never having been paused, it still reports Resume when focus first arrives; from then
        // on, losing focus pauses as usual.
        Assert.Equal(FocusChange.Resume, behind.Update(true));
        Assert.Equal(FocusChange.Pause, behind.Update(false));
    }
}
