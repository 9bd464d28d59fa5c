/*
 * Checks how AudioLevels turns a channel's volume, a source's own volume and the mute switch into
 * one gain. The levels are never handed to the runtime, so muting changes the computed gain while
 * the source plays on in its scene.
 */
using Velmo.Desktop.Audio;
using Velmo.Engine;

namespace Velmo.Desktop.Tests;

public class SoundSettingsTests
{
    [Theory]
    [InlineData(AudioChannel.Music, 1f, false, 0.3f)]
    [InlineData(AudioChannel.Effects, 1f, false, 0.8f)]
    [InlineData(AudioChannel.Music, 0.5f, false, 0.15f)]
    [InlineData(AudioChannel.Effects, 0.5f, true, 0f)]
    [InlineData(AudioChannel.Music, 1f, true, 0f)]
    public void Volumes_apply_per_channel_on_top_of_each_source(AudioChannel channel, float sourceVolume, bool muted, float heard)
    {
        // Channel and source volumes multiply: music at 0.3 with a source at 0.5 gives 0.15. Mute
        // gives 0 whatever the two are.
        var levels = new AudioLevels { Music = 0.3f, Effects = 0.8f, Muted = muted };
        Assert.Equal(heard, levels.Gain(channel, sourceVolume), 3);
    }

    [Fact]
    public void Key_M_switches_all_sound_off_and_back_to_the_same_volumes_while_sources_go_on_playing()
    {
        var levels = new AudioLevels { Music = 0.3f, Effects = 0.8f };
        var source = new AudioSource { Clip = new AudioClip("tune_home", 8), Loop = true, Channel = AudioChannel.Music };
        var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["tune"] = s => s.CreateObject("music").AddComponent(source) }) });
        runtime.LoadScene("tune");
        source.Play();
        levels.ToggleMute();
        // One second of game time passes while muted.
        for (int i = 0; i < 60; i++) runtime.Step(1 / 60f);
        Assert.Equal(0, levels.Gain(AudioChannel.Music, 1));
        Assert.True(source.IsPlaying);
        levels.ToggleMute();
        Assert.Equal(0.3f, levels.Gain(AudioChannel.Music, 1), 3);
    }
}
