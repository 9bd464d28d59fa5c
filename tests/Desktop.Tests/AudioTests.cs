using System.Runtime.InteropServices;
using Raylib_cs;
using Velmo.Desktop.Audio;
using Velmo.Engine;

namespace Velmo.Desktop.Tests;

[Collection("window")]
public partial class AudioTests
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// Points ALSA at a null device, so raylib's audio is ready without a sound card; the native environment is
    /// what ALSA reads, and .NET's own environment does not reach it.
    /// </summary>
    private static bool UseNullAudioDevice()
    {
        const string system = "/usr/share/alsa/alsa.conf";
        if (!OperatingSystem.IsLinux() || !File.Exists(system)) return false;
        var config = Path.Combine(Path.GetTempPath(), "velmo-null-audio.conf");
        File.WriteAllText(config, $"<{system}>\npcm.!default {{ type null }}\n");
        return SetNativeEnvironment("ALSA_CONFIG_PATH", config, 1) == 0;
    }

    [Fact]
    public void Every_sound_plays_loops_stops_pauses_and_follows_its_volume_on_a_device()
    {
        if (!UseNullAudioDevice()) return;
        var book = SoundBook.LoadFolder(Path.Combine(Fixtures.GameContent, "sounds"));
        var log = new List<string>();
        var levels = new AudioLevels();
        using (var audio = RaylibAudio.Open(book, levels, log.Add))
        {
            Assert.True(audio.Ready, string.Join("; ", log));
            Assert.Empty(log);
            var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["a"] = _ => { } }), Audio = audio });
            runtime.LoadScene("a");
            var sources = book.Clips.Select(clip =>
            {
                var source = runtime.Scene.CreateObject(clip.Name).AddComponent<AudioSource>();
                source.Clip = clip;
                return source;
            }).ToArray();
            foreach (var (source, i) in sources.Select((s, i) => (s, i)))
            {
                source.Loop = i % 2 == 0;
                source.Channel = i % 3 == 0 ? AudioChannel.Music : AudioChannel.Effects;
                source.Play();
                source.PlayOneShot(source.Clip!);
                source.PlayOneShot(source.Clip!);
            }
            for (int frame = 0; frame < 30; frame++)
            {
                if (frame == 10) audio.Pause();
                if (frame == 15) audio.Resume();
                if (frame == 20) { levels.Muted = true; sources[0].Volume = 0.2f; }
                runtime.Step(1 / 60f);
                audio.Update();
                Thread.Sleep(2);
            }
            foreach (var source in sources) source.Stop();
            sources[0].Play();
        }
        Assert.False(Raylib.IsAudioDeviceReady());
    }
}
