using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>
/// The home scene: switches the ad object on, asks for a banner, and leads into one of the two stories: the play
/// button to the garment choice, the farm button to the farm story's title.
/// </summary>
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
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopCcenter);
    }

    public void playbtn()
    {
        Config.Particle_fun("Hit_03", true);
        LockStoryButtons(nameof(playbtn));
        Config.Animator_fun("playbtn", false);
        Require("spiral", "playbtn").Require<ParticleSystem>("playbtn").Play();
        Runtime.ExpectScene("LoadingScene");
        CallLater(nameof(wait_nxt), 3);
    }

    /// <summary>The farm story's button: the same burst and swirl, then its title.</summary>
    public void farmbtn()
    {
        Config.Particle_fun("Hit_03", true);
        LockStoryButtons(nameof(farmbtn));
        Config.Animator_fun("farmbtn", false);
        Require("spiral", nameof(farmbtn)).Require<ParticleSystem>(nameof(farmbtn)).Play();
        Runtime.ExpectScene("main_scene");
        CallLater(nameof(wait_farm), 3);
    }

    /// <summary>Once a story is chosen neither button starts another, so the scene hands over once.</summary>
    private void LockStoryButtons(string operation)
    {
        Require("playbtn", operation).Require<UIButton>(operation).Interactable = false;
        if (Find("farmbtn")?.GetComponent<UIButton>() is { } farm) farm.Interactable = false;
    }

    public void wait_farm() => Runtime.LoadScene("main_scene");

    public void wait_nxt()
    {
        Log("i m in nxtScene= ");
        LoadingScene.SceneNumber = 1;
        Runtime.LoadScene("LoadingScene");
    }

    public void rateUs() => Runtime.Platform.OpenUrl(rateUsAddress.Required(this, nameof(rateUsAddress), nameof(rateUs)));

    public void moreFun() => Runtime.Platform.OpenUrl(moreGamesAddress.Required(this, nameof(moreGamesAddress), nameof(moreFun)));
}
