using Velmo.Engine;
using Velmo.Game.Ads.Services;

namespace Velmo.Game;

/// <summary>
/// The one entry point through which scenes ask for ads. It carries the identifiers of the three ad services as
/// settings, publishes this platform's ones in the shared slots the ad manager reads, and forwards each request to
/// the <see cref="AdsManager"/> on its own object. Scenes call it as <c>TavrelAds.instance?.ShowBanner(...)</c>:
/// before the home scene has switched the ad object on there is no facade, and the request does nothing.
/// The pretend adverts' posters are its settings too, shown in the order given; the ad display names the one that
/// shows next on the kept scene, so the home scene does not make them all.
/// </summary>
public sealed class TavrelAds : SceneScript, ICheckedSettings, INamesItsOwnArt
{
    public enum BannerPosition
    {
        TopSmart = 0,
        BottomSmart = 1,
        TopLeft = 2,
        TopCcenter = 3,
        TopRight = 4,
        BottomLeft = 5,
        BottomRight = 6,
        BottomCenter = 7,
    }

    public string AndroidAppID = "";
    public string AndroidBannerID = "";
    public string AndroidInterstatialID = "";
    public string AndroidRewardedID = "";
    public string IOSAppID = "";
    public string IOSBannerID = "";
    public string IOSInterstatialID = "";
    public string IOSRewardedID = "";
    public string FBAndroidBannerID = "";
    public string FBAndroidInterstatialID = "";
    public string FBAndroidRewardedID = "";
    public string FB_IOSBannerID = "";
    public string FB_IOSInterstatialID = "";
    public string FB_IOSRewardedID = "";
    public string VantorAndroidID = "";
    public string VantorIOS_ID = "";

    /// <summary>The pretend adverts' pictures, in the order they take turns.</summary>
    public Sprite[] Posters = [];

    public string? SettingsProblem => Posters.Length == 0 ? "Posters is empty: the pretend adverts need at least one poster" : null;

    private static ref TavrelAds? first => ref ClassField.Of<TavrelAds, TavrelAds?>();

    /// <summary>The live facade, or null before the ad object was first switched on.</summary>
    public static TavrelAds? instance
    {
        get => first is { IsDestroyed: false } live ? live : null;
        private set => first = value;
    }

    public static ref string app_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string banner_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string interstatial_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string rewarded_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string fb_banner_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string fb_interstatial_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string fb_rewarded_id => ref ClassField.Of<TavrelAds, string>("");
    public static ref string vantor_ad_id => ref ClassField.Of<TavrelAds, string>("");

    // A copy of the ad object comes with every later visit to the home scene; the first one serves the whole run.
    protected override void Awake()
    {
        if (instance != null) Destroy(gameObject);
        else
        {
            instance = this;
            AdServices.Current.Display.Posters = Posters;
        }
        FillSlots();
    }

    // This build publishes the Android identifiers on every platform.
    private void FillSlots()
    {
        app_id = AndroidAppID;
        banner_id = AndroidBannerID;
        interstatial_id = AndroidInterstatialID;
        rewarded_id = AndroidRewardedID;
        fb_banner_id = FBAndroidBannerID;
        fb_interstatial_id = FBAndroidInterstatialID;
        fb_rewarded_id = FBAndroidRewardedID;
        vantor_ad_id = VantorAndroidID;
    }

    /// <summary>Replaces the main network's banner with one at <paramref name="pos"/>, after taking down the second network's.</summary>
    public void ShowBanner(BannerPosition pos)
    {
        var manager = Manager(nameof(ShowBanner));
        ReleaseSecondNetworkBanner(manager);
        switch (pos)
        {
            case BannerPosition.TopSmart: manager.Banner_Top_Smart(); break;
            case BannerPosition.BottomSmart: manager.Banner_Bottom_Smart(); break;
            case BannerPosition.TopLeft: manager.Banner_Top_Left(); break;
            case BannerPosition.TopCcenter: manager.Banner_Top_Center(); break;
            case BannerPosition.TopRight: manager.Banner_Top_Right(); break;
            case BannerPosition.BottomLeft: manager.Banner_Bottom_Left(); break;
            case BannerPosition.BottomRight: manager.Banner_Bottom_Right(); break;
            case BannerPosition.BottomCenter: manager.Banner_Bottom_Center(); break;
            default: Log("Default Banner"); break;
        }
    }

    public void Hide_Banner() => Manager(nameof(Hide_Banner)).Hide_Banner();

    public void Default_Hide_Banner()
    {
        var manager = Manager(nameof(Default_Hide_Banner));
        ReleaseSecondNetworkBanner(manager);
        manager.Hide_Banner();
    }

    public void Show_Interstatial() => Manager(nameof(Show_Interstatial)).Show_Admob_Interstatial();

    /// <summary>A full-screen ad (interstitial or video) is on the screen now.</summary>
    public bool IsShowingFullScreenAd => AdServices.Current.Display.IsOverlayShown;

    public void Show_Rewarded_Video() => Manager(nameof(Show_Rewarded_Video)).Show_Rewarded_Video();

    /// <summary>A second-network banner at the top or bottom edge; other places have none, so nothing is shown there.</summary>
    public void Show_Mediation_Banner(BannerPosition pos)
    {
        Hide_Banner();
        var manager = Manager(nameof(Show_Mediation_Banner));
        switch (pos)
        {
            case BannerPosition.TopSmart: manager.ShowMediationBanner_Top(); break;
            case BannerPosition.BottomSmart: manager.ShowMediationBanner_Bottom(); break;
            default: Log("Default Mediation Banner"); break;
        }
    }

    public void Show_Mediation_Interstatial() => Manager(nameof(Show_Mediation_Interstatial)).ShowMediationInterstatial();

    public void Show_Vantor_video_Ad() => Manager(nameof(Show_Vantor_video_Ad)).Show_Vantor_Video_Ad();

    private AdsManager Manager(string operation) => Owner.Require<AdsManager>(operation);

    private static void ReleaseSecondNetworkBanner(AdsManager manager)
    {
        if (manager.adView == null) return;
        manager.adView.Dispose();
        manager.adView = null;
    }
}
