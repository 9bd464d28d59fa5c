using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>
/// The finale: a boy and a girl get their popcorn (the portions react to taps through their click component), eat it
/// once both have theirs, and cheer under falling confetti; the next button leads back to the farm title.
/// </summary>
public sealed class scene_9 : FarmStoryScene
{
    public SceneObject? boy_shoulder;
    public SceneObject? girl_shoulder;

    /// <summary>Plays the eating (bites hopping to the children's mouths, the cups emptying), then the jump for joy.</summary>
    public Animator? party;
    public ParticleSystem[] confetti = [];
    public AudioSource[] joy = [];

    /// <summary>Seconds from the second tap to the first bite, and from the first bite to the confetti.</summary>
    public float eatAfter = 1f;
    public float joyAfter = 4f;

    private bool partyStarted;

    protected override void Start()
    {
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopRight);
        SetCameraAspect();
        BannerDropIn();
    }

    protected override void Update()
    {
        if (partyStarted || !HandedOver("popcorn_1") || !HandedOver("popcorn_2")) return;
        partyStarted = true;
        StartSequence(Party());
    }

    /// <summary>A portion is handed over once its tap has taken its collider.</summary>
    private bool HandedOver(string portion) => Require(portion, "party").GetComponent<BoxCollider>() == null;

    private IEnumerable<Wait> Party()
    {
        yield return Wait.For(eatAfter);
        var children = party.Required(this, nameof(party), "party");
        children.Enabled = true;
        yield return Wait.For(joyAfter);
        children.Play("joy");
        foreach (var c in confetti) c.Play();
        foreach (var a in joy) a.Play();
    }

    /// <summary>No burst and no click here, unlike the other farm scenes.</summary>
    public void scene_9_next() => HelloIn(1, "main_scene");

    /// <summary>Straight back to the title, without the loading hub.</summary>
    public override void hello() => Runtime.LoadScene("main_scene");
}
