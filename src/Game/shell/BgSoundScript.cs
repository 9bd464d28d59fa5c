using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Keeps the background music playing across scene loads, one tune at a time. Each place of the game names its tune
/// with its own copy; the first copy is kept, and a later one gives way at once: with the tune already playing
/// nothing changes, with another tune the kept copy cross-fades to it.
/// </summary>
public sealed class BgSoundScript : SceneScript
{
    private static ref BgSoundScript? kept => ref ClassField.Of<BgSoundScript, BgSoundScript?>();

    /// <summary>Seconds the old tune takes to fade out as the new one fades in.</summary>
    public float fadeSeconds = 1.5f;

    /// <summary>The tune playing (and fading in), the one fading out, and their volumes at the end and the start of the fade.</summary>
    private AudioSource? playing;
    private AudioSource? fading;
    private float fullVolume;
    private float fadingFrom;
    private float fadedFor;

    protected override void Start()
    {
        var music = Owner.Require<AudioSource>("background music");
        if (kept is { IsDestroyed: false } keeper)
        {
            keeper.ChangeTo(music);
            Destroy(gameObject);
            return;
        }
        kept = this;
        playing = music;
        fullVolume = music.Volume;
        Runtime.KeepAcrossLoads(gameObject);
    }

    private void ChangeTo(AudioSource wanted)
    {
        if (playing == null || playing.Clip == wanted.Clip) return;
        if (fading != null) Destroy(fading);
        fading = playing;
        fadingFrom = playing.Volume;
        fullVolume = wanted.Volume;
        fadedFor = 0;
        playing = Owner.AddComponent(new AudioSource { Clip = wanted.Clip, Loop = true, Channel = wanted.Channel, Volume = 0 });
        playing.Play();
    }

    protected override void Update()
    {
        if (fading == null || playing == null) return;
        fadedFor += DeltaTime;
        float t = Math.Clamp(fadedFor / Math.Max(fadeSeconds, 1e-3f), 0, 1);
        playing.Volume = fullVolume * t;
        fading.Volume = fadingFrom * (1 - t);
        if (t < 1) return;
        Destroy(fading);
        fading = null;
    }
}
