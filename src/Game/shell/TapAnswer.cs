using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Something in a picture that answers a tap, as children expect: a press on its collider plays a state of its
/// animator and a sound. Taps may follow each other; each starts the state again.
/// </summary>
public sealed class TapAnswer : SceneScript
{
    public string state = "tap";

    public AudioClip? sound;

    private AudioSource? voice;

    protected override void Start()
    {
        voice = Owner.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
    }

    protected override void OnPointerDown()
    {
        Owner.Require<Animator>("answer a tap").Play(state);
        voice?.PlayOneShot(sound.Required(this, nameof(sound), "answer a tap"));
    }
}
