using Velmo.Engine;
using Velmo.Engine.Testing;
using Velmo.Game;
using static Velmo.Game.TavrelAds;

namespace Velmo.Game.Tests;

public class AdFacadeTests
{
    private sealed class FakeBanner : IDisposable
    {
        public int Disposed { get; private set; }
        public void Dispose() => Disposed++;
    }

    /// <summary>A home scene that switches its ad object on at start, as the real one does, and a scene without ads.</summary>
    private sealed class SwitchOn : SceneScript
    {
        protected override void Start() => Owner.Scene.FindIncludingInactive("AdsManager")!.SetActive(true);
    }

    private static CodeScenes Game() => new CodeScenes()
        .Add("HomeScene", s =>
        {
            ShellFixtures.AdObject(s, bannerId: $"banner-{s.Runtime.Clock.Frame}", active: false);
            s.CreateObject("Home").AddComponent<SwitchOn>();
        })
        .AddEmpty("Scene1");

    private static (SceneHarness H, TavrelAds Ads, RecordingAdsManager Manager) Running()
    {
        var h = Game().Start("HomeScene");
        h.Step();
        return (h, TavrelAds.instance!, ShellFixtures.Manager(h));
    }

    [Theory]
    [InlineData(BannerPosition.TopSmart, "Banner_Top_Smart")]
    [InlineData(BannerPosition.BottomSmart, "Banner_Bottom_Smart")]
    [InlineData(BannerPosition.TopLeft, "Banner_Top_Left")]
    [InlineData(BannerPosition.TopCcenter, "Banner_Top_Center")]
    [InlineData(BannerPosition.TopRight, "Banner_Top_Right")]
    [InlineData(BannerPosition.BottomLeft, "Banner_Bottom_Left")]
    [InlineData(BannerPosition.BottomRight, "Banner_Bottom_Right")]
    [InlineData(BannerPosition.BottomCenter, "Banner_Bottom_Center")]
    public void ShowBanner_takes_down_the_second_networks_banner_and_asks_for_one_at_the_place(BannerPosition pos, string operation)
    {
        var (h, ads, manager) = Running();
        var fb = new FakeBanner();
        manager.adView = fb;

        ads.ShowBanner(pos);

        Assert.Equal([operation], manager.Calls);
        Assert.Equal(1, fb.Disposed);
        Assert.Null(manager.adView);
        Assert.DoesNotContain("Default Banner", h.Log);
    }

    [Fact]
    public void The_eight_places_have_their_numbers()
    {
        Assert.Equal(
            ["TopSmart", "BottomSmart", "TopLeft", "TopCcenter", "TopRight", "BottomLeft", "BottomRight", "BottomCenter"],
            Enum.GetNames<BannerPosition>());
        Assert.Equal(Enumerable.Range(0, 8), Enum.GetValues<BannerPosition>().Select(p => (int)p));
    }

    [Fact]
    public void A_place_outside_the_table_logs_Default_Banner_still_releases_the_second_banner_and_asks_for_none()
    {
        var (h, ads, manager) = Running();
        var fb = new FakeBanner();
        manager.adView = fb;

        ads.ShowBanner((BannerPosition)8);

        Assert.Contains("Default Banner", h.Log);
        Assert.Empty(manager.Calls);
        Assert.Equal(1, fb.Disposed);
    }

    [Theory]
    [InlineData(BannerPosition.TopSmart, "ShowMediationBanner_Top", null)]
    [InlineData(BannerPosition.BottomSmart, "ShowMediationBanner_Bottom", null)]
    [InlineData(BannerPosition.TopLeft, null, "Default Mediation Banner")]
    [InlineData(BannerPosition.BottomCenter, null, "Default Mediation Banner")]
    public void Mediation_banners_exist_at_the_two_edges_only_and_always_hide_the_main_banner_first(BannerPosition pos, string? operation, string? log)
    {
        var (h, ads, manager) = Running();
        ads.Show_Mediation_Banner(pos);
        Assert.Equal(operation == null ? ["Hide_Banner"] : ["Hide_Banner", operation], manager.Calls);
        Assert.Equal(log != null, h.Log.Contains("Default Mediation Banner"));
    }

    [Fact]
    public void The_other_requests_go_to_the_managers_operations_and_Default_Hide_Banner_releases_the_second_banner()
    {
        var (_, ads, manager) = Running();
        var fb = new FakeBanner();
        manager.adView = fb;
        ads.Hide_Banner();
        Assert.Equal(0, fb.Disposed);
        ads.Default_Hide_Banner();
        Assert.Equal(1, fb.Disposed);
        ads.Show_Interstatial();
        ads.Show_Rewarded_Video();
        ads.Show_Mediation_Interstatial();
        ads.Show_Vantor_video_Ad();
        Assert.Equal(
            ["Hide_Banner", "Hide_Banner", "Show_Admob_Interstatial", "Show_Rewarded_Video", "ShowMediationInterstatial", "Show_Vantor_Video_Ad"],
            manager.Calls);
    }

    [Fact]
    public void Switching_the_ad_object_on_publishes_the_Android_identifiers()
    {
        Assert.Equal(
            ["AndroidAppID", "AndroidBannerID", "AndroidInterstatialID", "AndroidRewardedID", "IOSAppID", "IOSBannerID",
             "IOSInterstatialID", "IOSRewardedID", "FBAndroidBannerID", "FBAndroidInterstatialID", "FBAndroidRewardedID",
             "FB_IOSBannerID", "FB_IOSInterstatialID", "FB_IOSRewardedID", "VantorAndroidID", "VantorIOS_ID"],
            ShellFixtures.FieldNames<TavrelAds>());

        var h = Game().Start("HomeScene");
        Assert.Null(TavrelAds.instance);
        Assert.Equal("", TavrelAds.app_id);
        h.Step();

        Assert.Equal(
            ["app-android", "banner-0", "inter-android", "rewarded-android", "fb-banner-android", "fb-inter-android", "fb-rewarded-android", "vantor-android"],
            [TavrelAds.app_id, TavrelAds.banner_id, TavrelAds.interstatial_id, TavrelAds.rewarded_id,
             TavrelAds.fb_banner_id, TavrelAds.fb_interstatial_id, TavrelAds.fb_rewarded_id, TavrelAds.vantor_ad_id]);
    }

    [Fact]
    public void Entering_the_home_scene_again_destroys_its_copy_of_the_ad_object_at_once_and_ads_go_on_through_the_first()
    {
        var (h, first, manager) = Running();
        h.Runtime.LoadScene("Scene1");
        h.Step();
        Assert.Same(first, TavrelAds.instance);

        h.Runtime.LoadScene("HomeScene");
        h.Step();

        Assert.Same(first, TavrelAds.instance);
        Assert.Same(manager, AdsManager.instance);
        var copies = h.Runtime.LiveScenes.SelectMany(s => s.AllObjects).Where(o => o.Name == "AdsManager").ToArray();
        Assert.Equal([first.Owner], copies);
        Assert.Equal($"banner-{h.Runtime.Clock.Frame - 1}", TavrelAds.banner_id);
        TavrelAds.instance!.ShowBanner(BannerPosition.TopLeft);
        Assert.Equal(["Banner_Top_Left"], manager.Calls);
    }

    [Fact]
    public void A_second_ad_object_is_gone_before_the_frame_goes_on()
    {
        var (h, first, _) = Running();
        var copy = ShellFixtures.AdObject(h.Scene, bannerId: "copy-banner", active: false);
        copy.SetActive(true);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first.Owner, h.Runtime.Find("AdsManager"));
        Assert.Equal("copy-banner", TavrelAds.banner_id);
    }

    [Fact]
    public void An_ad_object_without_a_manager_is_a_content_error_for_each_request()
    {
        var h = new CodeScenes().Add("a", s => s.CreateObject("ads").AddComponent<TavrelAds>()).Start("a", failOnErrors: false);
        var ads = TavrelAds.instance!;
        var error = Assert.Throws<ContentError>(() => ads.ShowBanner(BannerPosition.TopLeft));
        Assert.Equal("ads", error.ObjectName);
    }
}
