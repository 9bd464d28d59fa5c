namespace Velmo.Engine;

public enum AudioChannel { Effects, Music }

/// <summary>A named sound and its length in seconds. What it sounds like is the audio output's business.</summary>
public sealed record AudioClip(string Name, float Length)
{
    public override string ToString() => Name;
}

/// <summary>The clips the game knows, by name.</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public void Add(AudioClip clip) => clips[clip.Name] = clip;

    public AudioClip? Find(string name) => clips.GetValueOrDefault(name);

    public IEnumerable<AudioClip> All => clips.Values;
}

/// <summary>Where playing sounds are heard. The engine tells it what starts and stops; it decides nothing.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip, bool loop);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip);

    /// <summary>Whether sound can be heard at all: false where the machine has no sound device.</summary>
    bool HasDevice => true;
}

public sealed class SilentAudio : IAudioOutput
{
    public void Play(AudioSource source, AudioClip clip, bool loop) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip) { }
}
