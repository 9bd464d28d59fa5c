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

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnvironment(string name);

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

    /// <summary>Runs the work with raylib's audio on ALSA's null device; nothing runs where there is none.</summary>
    private static void OnNullDevice(Action work)
    {
        var before = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        if (!UseNullAudioDevice()) return;
        try
        {
            work();
        }
        finally
        {
            if (before == null) UnsetNativeEnvironment("ALSA_CONFIG_PATH");
            else SetNativeEnvironment("ALSA_CONFIG_PATH", before, 1);
        }
    }

    [Fact]
    public void Sounds_play_loop_stop_pause_and_follow_their_volume_on_a_device() => OnNullDevice(PlayEverythingOnce);

    [Fact]
    public void A_scene_whose_sounds_have_played_out_is_not_kept_after_it_is_unloaded() => OnNullDevice(() =>
    {
        var book = SoundBook.LoadFolder(Path.Combine(Fixtures.GameContent, "sounds"));
        var log = new List<string>();
        using var audio = RaylibAudio.Open(book, new AudioLevels(), log.Add);
        Assert.True(audio.Ready, string.Join("; ", log));
        var clip = book.Clips.Where(c => !book.Recipes[c.Name].Loop).MinBy(c => c.Length)!;
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new Fixtures.CodeScenes(new() { ["played"] = _ => { }, ["next"] = _ => { } }),
            Audio = audio,
        });
        var played = PlayOnce(runtime, clip, sources: 3);
        runtime.LoadScene("next");
        // The null device plays a sound out far faster than real time; the upkeep that lets it go runs every 25 ms.
        for (int wait = 0; wait < 200 && played.IsAlive; wait++)
        {
            Thread.Sleep(30);
            audio.Update();
            GC.Collect();
        }
        Assert.False(played.IsAlive, "the unloaded scene is still held by the sounds its sources played");
    });

    /// <summary>Loads a scene whose sources each play the clip once, and gives back a weak reference to it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayOnce(Runtime runtime, AudioClip clip, int sources)
    {
        runtime.LoadScene("played");
        for (int i = 0; i < sources; i++)
        {
            var source = runtime.Scene.CreateObject($"source {i}").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        }
        // Its sources play the clip through to its end, as the engine counts it.
        for (float t = 0; t <= clip.Length + 0.1f; t += 1 / 60f) runtime.Step(1 / 60f);
        return new WeakReference(runtime.Scene);
    }

    private static void PlayEverythingOnce()
    {
        var book = SoundBook.LoadFolder(Path.Combine(Fixtures.GameContent, "sounds"));
        var log = new List<string>();
        var levels = new AudioLevels();
        using (var audio = RaylibAudio.Open(book, levels, log.Add))
        {
            Assert.True(audio.Ready, string.Join("; ", log));
            Assert.Empty(log);
            var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["a"] = _ => { } }), Audio = audio });
            runtime.LoadScene("a");
            // A null device mixes as fast as it can and holds raylib's audio lock meanwhile, so a few sounds do.
            var sources = book.Clips.Take(4).Select(clip =>
            {
                var source = runtime.Scene.CreateObject(clip.Name).AddComponent<AudioSource>();
                source.Clip = clip;
                return source;
            }).ToArray();
            // A loop streams from the samples: the device's copy of a clip is made at its first other play.
            long samplesOnly = audio.Bytes;
            sources[0].Loop = true;
            sources[0].Play();
            Assert.Equal(samplesOnly, audio.Bytes);
            foreach (var (source, i) in sources.Select((s, i) => (s, i)))
            {
                source.Loop = i % 2 == 0;
                source.Channel = i % 3 == 0 ? AudioChannel.Music : AudioChannel.Effects;
                source.Play();
                source.PlayOneShot(source.Clip!);
                source.PlayOneShot(source.Clip!);
            }
            for (int frame = 0; frame < 12; frame++)
            {
                if (frame == 3) audio.Pause();
                if (frame == 6) audio.Resume();
                if (frame == 9) { levels.Muted = true; sources[0].Volume = 0.2f; }
                runtime.Step(1 / 60f);
                audio.Update();
                Thread.Sleep(2);
            }
            Assert.True(audio.Bytes > samplesOnly);
            foreach (var source in sources) source.Stop();
            sources[0].Play();

            // A tune is made on a worker when first looped, and lets its samples go when it stops.
            var tune = runtime.Scene.CreateObject("tune").AddComponent<AudioSource>();
            tune.Clip = book.Clips.First(c => c.Name == "tune_home");
            tune.Loop = true;
            long before = audio.Bytes;
            tune.Play();
            for (int wait = 0; wait < 1000 && audio.Bytes == before; wait++)
            {
                Thread.Sleep(10);
                audio.Update();
            }
            Assert.True(audio.Bytes - before > 2_000_000, "the tune was never made");
            tune.Stop();
            Thread.Sleep(30);
            audio.Update();
            Assert.Equal(before, audio.Bytes);
        }
        // The device closes on a thread of its own, so a program's end need not wait for the sound server.
        RaylibAudio.AwaitClosed(Timeout.InfiniteTimeSpan);
        Assert.False(Raylib.IsAudioDeviceReady());
    }
}
