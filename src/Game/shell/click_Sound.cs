using Velmo.Engine;

namespace Velmo.Game;

/// <summary>Plays <see cref="sound"/> whenever its object's UI button is clicked; clicks may overlap.</summary>
public sealed class click_Sound : SceneScript
{
    public AudioClip? sound;

    protected override void Start()
    {
        Owner.AddComponent<AudioSource>();
        var source = Owner.Require<AudioSource>("set up the click sound");
        source.Clip = sound;
        source.PlayOnAwake = false;
        Owner.Require<UIButton>("set up the click sound").OnClick.AddListener(PlaySound);
    }

    public void PlaySound() =>
        Owner.Require<AudioSource>(nameof(PlaySound)).PlayOneShot(sound.Required(this, nameof(sound), nameof(PlaySound)));
}
