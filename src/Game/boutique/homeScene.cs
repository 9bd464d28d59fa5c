using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>The home scene: switches the ad object on, asks for a banner, and leads on to the garment choice.</summary>
public sealed class homeScene : SceneScript
{
    public SceneObject? ads;

    public string rateUsAddress = "";

    public string moreGamesAddress = "";

    protected override void Start() => StartSequence(Opening());

    private IEnumerable<Wait> Opening()
    {
        (ads ?? throw new ContentError("ads", "switch the ad object on", "no ad object set on")).SetActive(true);
        MainCamera("set aspect").Aspect = 1.5f;
        yield return Wait.For(2);
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopLeft);
    }

    public void playbtn()
    {
        Config.Particle_fun("Hit_03", true);
        Require("playbtn", "playbtn").Require<UIButton>("playbtn").Interactable = false;
        Config.Animator_fun("playbtn", false);
        Require("spiral", "playbtn").Require<ParticleSystem>("playbtn").Play();
        CallLater(nameof(wait_nxt), 3);
    }

    public void wait_nxt()
    {
        Log("i m in nxtScene= ");
        LoadingScene.SceneNumber = 1;
        Runtime.LoadScene("LoadingScene");
    }

    public void rateUs() => Runtime.Platform.OpenUrl(rateUsAddress.Required(this, nameof(rateUsAddress), nameof(rateUs)));

    public void moreFun() => Runtime.Platform.OpenUrl(moreGamesAddress.Required(this, nameof(moreGamesAddress), nameof(moreFun)));
}
