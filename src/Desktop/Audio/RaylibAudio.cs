using System.Diagnostics;
using Raylib_cs;
using Velmo.Engine;
using Velmo.Engine.Loading;

namespace Velmo.Desktop.Audio;

/// <summary>
/// Plays the engine's sounds through raylib. Every recipe but the long loops is synthesised at start-up; one-shot and
/// single plays use sound aliases of one loaded buffer, loops are streamed from the samples with the read position
/// wrapping, so they loop sample-exactly. A clip's buffer is loaded at its first play that is not a loop: raylib keeps
/// it in the device's format (float, stereo: four times the samples' size or more), and most of the sound by length is
/// loops, which never need one. A long loop (a place's tune, a minute or more) is synthesised on a worker when it is
/// first played, starts as soon as it is ready, and lets its samples go when nothing plays it, so the start-up does
/// not wait for music and only the tunes sounding now take memory. Volumes follow each source, its channel and the
/// master mute every frame. With no audio device it stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 16;
    private const int StreamChunk = 4096;

    /// <summary>Loops at least this long are made when played rather than at start-up.</summary>
    private const float MadeOnPlaySeconds = 10;

    /// <summary>
    /// The long loops are music with nothing above a few kHz, so half the rate loses nothing heard and halves their
    /// time to make and their memory (a minute is about 2.6 MB).
    /// </summary>
    private const int MadeOnPlayRate = SoundBook.SampleRate / 2;

    private readonly AudioLevels levels;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Playing> main = [];
    private readonly List<OneShot> oneShots = [];
    private readonly List<AudioSource> finished = [];
    private readonly List<Clip> madeOnPlay = [];
    private readonly short[] chunk = new short[StreamChunk];
    private bool paused;

    /// <summary>
    /// A clip's samples: synthesised at start-up (<paramref name="synthesised"/>), or made on a worker when played
    /// (<paramref name="make"/>).
    /// </summary>
    private sealed class Clip(int rate, Task<PcmSamples>? synthesised, Func<PcmSamples>? make = null)
    {
        private Task<PcmSamples>? making = synthesised;

        public int Rate { get; } = rate;
        /// <summary>Null while the clip is not synthesised yet, or while a clip made on play is not wanted.</summary>
        public PcmSamples? Samples { get; private set; }
        public bool MadeOnPlay => make != null;

        /// <summary>The samples the clip holds, for measuring: a clip of the start-up's holds them once made.</summary>
        public PcmSamples? Held => MadeOnPlay ? Samples : Wait();
        /// <summary>The loaded buffer, once the clip has been played other than looped.</summary>
        public Sound? Sound { get; set; }
        public List<Sound> Aliases { get; } = [];

        /// <summary>Starts making the samples if they are not there; true once they are.</summary>
        public bool Ready()
        {
            if (Samples != null) return true;
            making ??= Task.Run(make!);
            if (!making.IsCompleted) return false;
            Samples = making.Result;
            making = null;
            return true;
        }

        /// <summary>The samples, waiting for them if they are still being made.</summary>
        public PcmSamples Wait()
        {
            if (!Ready()) making!.Wait();
            Ready();
            return Samples!;
        }

        /// <summary>A clip made on play lets its samples go once nothing plays it.</summary>
        public void Release()
        {
            if (MadeOnPlay && Sound == null) Free();
        }

        /// <summary>Frees the samples, and those still being made once they are.</summary>
        public void Free()
        {
            Samples?.Dispose();
            Samples = null;
            making?.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            making = null;
        }
    }

    /// <summary>
    /// A source's main clip: a sound alias, or a stream and its read position when looping; neither while a clip made
    /// on play is being made.
    /// </summary>
    private sealed class Playing
    {
        public Sound? Sound { get; init; }
        public AudioStream? Stream { get; set; }
        public required Clip Clip { get; init; }
        public int Cursor { get; set; }
        /// <summary>The volume last given to raylib.</summary>
        public float Gain { get; set; }
    }

    private sealed class OneShot(Sound sound, AudioSource source, float gain)
    {
        public Sound Sound { get; } = sound;
        public AudioSource Source { get; } = source;
        public float Gain { get; set; } = gain;
    }

    /// <summary>
    /// How often loop streams are refilled and finished one-shots let go. Every raylib audio call waits for the
    /// device thread's mixing, which holds raylib's audio lock (a device that takes samples as fast as they come
    /// mixes almost without pause), so most frames make none; a stream's two buffers last far longer than this.
    /// </summary>
    private static readonly TimeSpan UpkeepEvery = TimeSpan.FromMilliseconds(25);

    private long lastUpkeep;

    private RaylibAudio(AudioLevels levels) => this.levels = levels;

    public bool Ready { get; private set; }

    public bool HasDevice => Ready;

    /// <summary>Bytes the loaded sounds hold, for measuring: their samples here and the device's copy of each.</summary>
    public long Bytes => clips.Values.Sum(c => (c.Held?.Length ?? 0) * 2L + (c.Sound is { } s ? (long)s.FrameCount * s.Stream.Channels * s.Stream.SampleSize / 8 : 0));

    /// <summary>Opens the audio device and loads every sound of the book; without a device, logs that once.</summary>
    public static RaylibAudio Open(SoundBook sounds, AudioLevels levels, Action<string> log) => Open(sounds, Synthesise(sounds), levels, log);

    private static bool IsMadeOnPlay(SoundRecipe recipe) => recipe.Loop && recipe.Seconds >= MadeOnPlaySeconds;

    /// <summary>
    /// Synthesises every recipe of the book made at start-up on the thread pool, so it can run while the window
    /// opens; the samples by sound name.
    /// </summary>
    public static Task<Dictionary<string, PcmSamples>> Synthesise(SoundBook sounds) => Task.Run(() =>
    {
        var names = sounds.Recipes.Values.Where(r => !IsMadeOnPlay(r)).Select(r => r.Name).ToArray();
        var samples = new PcmSamples[names.Length];
        Parallel.For(0, names.Length, LoadingThreads.Options, i => samples[i] = PcmSamples.Synthesise(sounds, names[i], SoundBook.SampleRate));
        return names.Select((n, i) => (n, samples[i])).ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal);
    });

    /// <summary>
    /// Opens the audio device on a worker, so it can open while the window does: raylib's sound is apart from its
    /// window, and every later call takes its audio lock. True when there is a device; <see cref="Open"/> takes it over.
    /// </summary>
    public static Task<bool> OpenDevice() => Task.Run(() =>
    {
        // The window may not have silenced raylib's log yet.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // raylib keeps one device: a close still under way from the last run must be done before it opens again.
        closing?.Join();
        closing = null;
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        return (bool)Raylib.IsAudioDeviceReady();
    });

    /// <summary>
    /// Opens the audio device, or takes over the one opening (<see cref="OpenDevice"/>), and takes the sounds being
    /// synthesised for it (<see cref="Synthesise"/> of the same book) without waiting for them: a sound played before
    /// its synthesis is over waits for it, and a loop starts once it is made. Without a device, logs that once.
    /// </summary>
    public static RaylibAudio Open(SoundBook sounds, Task<Dictionary<string, PcmSamples>> synthesised, AudioLevels levels, Action<string> log, Task<bool>? device = null)
    {
        var audio = new RaylibAudio(levels);
        if (!(device ?? OpenDevice()).GetAwaiter().GetResult())
        {
            log("No audio device: the game runs silently");
            synthesised.ContinueWith(static t => { foreach (var samples in t.Result.Values) samples.Dispose(); }, CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return audio;
        }
        audio.Ready = true;
        foreach (var recipe in sounds.Recipes.Values.Where(r => !IsMadeOnPlay(r)))
        {
            var name = recipe.Name;
            audio.clips[name] = new Clip(SoundBook.SampleRate, synthesised.ContinueWith(t => t.Result[name], TaskContinuationOptions.ExecuteSynchronously));
        }
        foreach (var recipe in sounds.Recipes.Values.Where(IsMadeOnPlay))
        {
            var clip = new Clip(MadeOnPlayRate, null, () => PcmSamples.Synthesise(sounds, recipe.Name, MadeOnPlayRate));
            audio.clips[recipe.Name] = clip;
            audio.madeOnPlay.Add(clip);
        }
        return audio;
    }

    private static unsafe Sound LoadSound(Clip clip)
    {
        var samples = clip.Wait();
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.Rate, SampleSize = 16, Channels = 1, Data = samples.Data };
        return Raylib.LoadSoundFromWave(wave);
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        Stop(source);
        if (!Ready || !clips.TryGetValue(clip.Name, out var c)) return;
        if (loop)
        {
            var playing = new Playing { Clip = c, Gain = Gain(source) };
            main[source] = playing;
            if (c.Ready()) StartStream(playing);
        }
        else if (Voice(c) is { } sound)
        {
            float gain = Gain(source);
            Raylib.SetSoundVolume(sound, gain);
            Raylib.PlaySound(sound);
            if (paused) Raylib.PauseSound(sound);
            main[source] = new Playing { Sound = sound, Clip = c, Gain = gain };
        }
    }

    private void StartStream(Playing playing)
    {
        var stream = Raylib.LoadAudioStream((uint)playing.Clip.Rate, 16, 1);
        playing.Stream = stream;
        Feed(playing);
        Raylib.SetAudioStreamVolume(stream, playing.Gain);
        Raylib.PlayAudioStream(stream);
        if (paused) Raylib.PauseAudioStream(stream);
    }

    public void Stop(AudioSource source)
    {
        if (!main.Remove(source, out var playing)) return;
        if (playing.Sound is { } s) Raylib.StopSound(s);
        if (playing.Stream is { } stream) { Raylib.StopAudioStream(stream); Raylib.UnloadAudioStream(stream); }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (!Ready || !clips.TryGetValue(clip.Name, out var c) || Voice(c) is not { } sound) return;
        float gain = Gain(source);
        Raylib.SetSoundVolume(sound, gain);
        Raylib.PlaySound(sound);
        if (paused) Raylib.PauseSound(sound);
        oneShots.Add(new OneShot(sound, source, gain));
    }

    /// <summary>Once a frame: follows volume changes; now and then refills loop streams and lets finished one-shots go.</summary>
    public void Update()
    {
        if (!Ready) return;
        foreach (var (source, playing) in main)
        {
            float gain = Gain(source);
            if (gain == playing.Gain) continue;
            playing.Gain = gain;
            if (playing.Stream is { } stream) Raylib.SetAudioStreamVolume(stream, gain);
            else if (playing.Sound is { } s) Raylib.SetSoundVolume(s, gain);
        }
        foreach (var shot in oneShots)
        {
            float gain = Gain(shot.Source);
            if (gain == shot.Gain) continue;
            shot.Gain = gain;
            Raylib.SetSoundVolume(shot.Sound, gain);
        }
        if (Stopwatch.GetElapsedTime(lastUpkeep) < UpkeepEvery) return;
        lastUpkeep = Stopwatch.GetTimestamp();
        foreach (var playing in main.Values)
        {
            if (playing.Stream != null) Feed(playing);
            else if (playing.Sound == null && playing.Clip.Ready()) StartStream(playing);
        }
        // A paused sound is not playing, but it is not over; the static test makes no delegate each frame.
        if (!paused)
        {
            LetFinishedGo();
            oneShots.RemoveAll(static o => !Raylib.IsSoundPlaying(o.Sound));
        }
        foreach (var clip in madeOnPlay)
            if (!IsPlayed(clip)) clip.Release();
    }

    /// <summary>
    /// A source whose single play is over lets its voice go: kept, it would hold one of the clip's voices (after a
    /// few of them the clip falls silent) and its object and scene long after the scene is gone.
    /// </summary>
    private void LetFinishedGo()
    {
        foreach (var (source, playing) in main)
            if (playing.Sound is { } s && !Raylib.IsSoundPlaying(s)) finished.Add(source);
        foreach (var source in finished) main.Remove(source);
        finished.Clear();
    }

    /// <summary>Falls silent, keeping every sound where it is.</summary>
    public void Pause()
    {
        if (!Ready || paused) return;
        paused = true;
        foreach (var p in main.Values)
        {
            if (p.Sound is { } s) Raylib.PauseSound(s);
            if (p.Stream is { } stream) Raylib.PauseAudioStream(stream);
        }
        foreach (var shot in oneShots) Raylib.PauseSound(shot.Sound);
    }

    public void Resume()
    {
        if (!Ready || !paused) return;
        paused = false;
        foreach (var p in main.Values)
        {
            if (p.Sound is { } s) Raylib.ResumeSound(s);
            if (p.Stream is { } stream) Raylib.ResumeAudioStream(stream);
        }
        foreach (var shot in oneShots) Raylib.ResumeSound(shot.Sound);
    }

    private float Gain(AudioSource source) => levels.Gain(source.Channel, source.Volume);

    /// <summary>A free alias of the clip's buffer: one not sounding and not held by a source.</summary>
    private Sound? Voice(Clip clip)
    {
        foreach (var alias in clip.Aliases)
            if (!Raylib.IsSoundPlaying(alias) && !Held(alias)) return alias;
        if (clip.Aliases.Count >= MaxVoicesPerClip) return null;
        clip.Sound ??= LoadSound(clip);
        var fresh = Raylib.LoadSoundAlias(clip.Sound.Value);
        clip.Aliases.Add(fresh);
        return fresh;
    }

    private bool IsPlayed(Clip clip)
    {
        foreach (var p in main.Values)
            if (p.Clip == clip) return true;
        return false;
    }

    private bool Held(Sound alias)
    {
        foreach (var p in main.Values)
            if (p.Sound is { } s && s.Stream.Buffer == alias.Stream.Buffer) return true;
        foreach (var shot in oneShots)
            if (shot.Sound.Stream.Buffer == alias.Stream.Buffer) return true;
        return false;
    }

    private unsafe void Feed(Playing playing)
    {
        var stream = playing.Stream!.Value;
        var samples = playing.Clip.Samples!.Span;
        // A stream has two buffers; a device that takes samples faster than real time must not keep this loop going.
        for (int fills = 0; fills < 2 && Raylib.IsAudioStreamProcessed(stream); fills++)
        {
            for (int i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[playing.Cursor];
                if (++playing.Cursor >= samples.Length) playing.Cursor = 0;
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
        }
    }

    public void Dispose()
    {
        foreach (var source in main.Keys.ToArray()) Stop(source);
        foreach (var c in clips.Values)
        {
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            if (c.Sound is { } sound) Raylib.UnloadSound(sound);
            c.Free();
        }
        clips.Clear();
        if (!Raylib.IsAudioDeviceReady()) return;
        // A sound server may take a second to let its stream go (PulseAudio often does): the device closes on a
        // thread of its own, which does not keep the process alive, and the process waits for it only so long.
        closing = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "sound device close" };
        closing.Start();
        closingSince = Stopwatch.GetTimestamp();
    }

    /// <summary>How long a program's end waits for the sound device to close before it ends all the same.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(100);

    private static Thread? closing;

    private static long closingSince;

    /// <summary>
    /// Waits for the sound device to finish closing, at most <paramref name="limit"/> (by default what is left of
    /// the moment a program's end gives it since the close began). A process that ends before leaves the rest to
    /// the system, which ends the sound server's connection with the process.
    /// </summary>
    public static void AwaitClosed(TimeSpan? limit = null)
    {
        var left = CloseWait - Stopwatch.GetElapsedTime(closingSince);
        closing?.Join(limit ?? (left > TimeSpan.Zero ? left : TimeSpan.Zero));
    }
}
