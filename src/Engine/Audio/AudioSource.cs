namespace Velmo.Engine;

/// <summary>
/// Plays clips at its object. Playing state is tracked by the engine from the clips' lengths, so scripts see the same
/// state with or without a sound device, and with the sound switched off.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<float> oneShotsLeft = [];
    private float position;
    private float delayLeft = -1;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>The main clip is playing (or waiting out a play delay).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotsPlaying => oneShotsLeft.Count;

    public float Position => position;

    /// <summary>Plays the clip from the start, restarting it if it is playing.</summary>
    public void Play()
    {
        RequireClip();
        delayLeft = -1;
        Begin();
    }

    public void PlayDelayed(float seconds)
    {
        RequireClip();
        if (IsPlaying) Runtime.AudioOut.Stop(this);
        IsPlaying = true;
        position = 0;
        delayLeft = Math.Max(0, seconds);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        delayLeft = -1;
        Runtime.AudioOut.Stop(this);
    }

    /// <summary>Plays a clip once over whatever is playing; several may overlap.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        oneShotsLeft.Add(clip.Length);
        Runtime.AudioOut.PlayOneShot(this, clip);
    }

    private void RequireClip()
    {
        if (Clip == null) throw new ContentError(Owner.Name, "play sound", "no clip set on the audio source of");
    }

    private void Begin()
    {
        position = 0;
        IsPlaying = true;
        Runtime.AudioOut.Play(this, Clip!, Loop);
    }

    internal override void Register(Scene scene) => scene.Audio.Add(this);

    internal override void Unregister(Scene scene)
    {
        scene.Audio.Remove(this);
        if (IsPlaying) { IsPlaying = false; scene.Runtime.AudioOut.Stop(this); }
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (PlayOnAwake && Enabled && Clip != null) Play();
    }

    internal void Awake()
    {
        if (PlayOnAwake && IsLive && Clip != null && !IsPlaying) Play();
    }

    internal void Step(float dt)
    {
        for (int i = oneShotsLeft.Count - 1; i >= 0; i--)
            if ((oneShotsLeft[i] -= dt) <= 0) oneShotsLeft.RemoveAt(i);
        if (!IsPlaying || Clip == null) return;
        if (delayLeft >= 0)
        {
            delayLeft -= dt;
            if (delayLeft < 0) Begin();
            return;
        }
        position += dt;
        if (position < Clip.Length) return;
        if (Loop) position %= Math.Max(Clip.Length, 1e-3f);
        else { IsPlaying = false; position = 0; }
    }

    internal override void AddToHash(ref StateHasher hash) { hash.Add(Clip?.Name); hash.Add(IsPlaying); hash.Add(oneShotsLeft.Count); }
}

/// <summary>The audio sources of one scene.</summary>
internal sealed class AudioSystem(SweepPoint sweep)
{
    private readonly SweptSet<AudioSource> sources = new(sweep);
    private readonly List<AudioSource> waking = [];

    public void Add(AudioSource s)
    {
        sources.Add(s);
        waking.Add(s);
    }

    public void Remove(AudioSource s) => sources.Remove(s);

    public void Sweep() => sources.Sweep();

    public void Step(float dt)
    {
        if (waking.Count > 0)
        {
            foreach (var s in waking.ToArray())
                if (sources.Contains(s)) s.Awake();
            waking.Clear();
        }
        for (int i = 0, n = sources.Count; i < n; i++) sources[i]?.Step(dt);
    }
}
