/*
 * Exercises the TavrelAds facade in a headless game and checks what reaches the ad manager and the
 * simulated services. Running starts a home scene whose ad object is off until SwitchAdsOn turns
 * it on, then lets two seconds pass so the start-up requests are answered. Tests then ask for
 * banners or interstitials through the facade and read the outcome from the manager, the display,
 * the recorded requests and the log. Loads are answered over game time, so a test advances the
 * clock before it checks a loaded banner. The facade, the manager and the current banner are
 * reached through statics, so a game must be started before they are read.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;
using static Velmo.Game.TavrelAds;

namespace Velmo.Game.Tests;

public class AdFacadeTests
{
    /// <summary>Switches the home scene's ad object on at start, as the home scene does.</summary>
    public sealed class SwitchAdsOn : SceneScript
    {
        /// <summary>
        /// Filled from the scene text by its key, "ads: AdsManager"; renaming the field means
        /// changing that text too.
        /// </summary>
        public SceneObject? ads;

        protected override void Start() => ads!.SetActive(true);
    }

    /// <summary>
    /// The ad object starts inactive, so its start-up code waits for the first frame. Scene1 gives
    /// the re-entry test somewhere to go, and the script type is passed along because the scene
    /// text names it.
    /// </summary>
    private static GamePlayer Game() => ShellFixtures.Start("HomeScene",
    [
        ("HomeScene", $$"""
            scene: HomeScene
            objects:
            {{ShellFixtures.AdObject(active: false)}}
              - name: Home
                scripts:
                  - SwitchAdsOn: { ads: AdsManager }
            """),
        ShellFixtures.Empty("Scene1"),
    ], [typeof(SwitchAdsOn)]);

    /// <summary>The ad object is on and the services have answered its start-up requests.</summary>
    private static (GamePlayer H, TavrelAds Ads, AdsManager Manager) Running()
    {
        var h = Game();
        // Must come before the reads below: both instances appear only once the first frame has
        // switched the ad object on.
        h.Advance(2);
        return (h, TavrelAds.instance!, AdsManager.instance!);
    }

    [Fact]
    public void A_long_day_of_banners_keeps_only_the_most_recent_requests()
    {
        var (h, ads, _) = Running();
        // Goes 50 requests past the limit, so old entries have to be dropped. The count then shows
        // the trimming, and the last entry shows that the newest requests are the ones kept.
        for (int i = 0; i < AdServices.RequestsKept + 50; i++) ads.ShowBanner(i % 2 == 0 ? BannerPosition.TopLeft : BannerPosition.BottomRight);
        h.Advance(2);
        Assert.Equal(AdServices.RequestsKept, ShellFixtures.Ads.Requests.Count);
        Assert.StartsWith("main banner load", ShellFixtures.Ads.Requests[^1]);
        Assert.Equal(1, ShellFixtures.Ads.Display.VisibleBanners);
    }

    /// <summary>A second-network banner on screen, as <c>Show_Mediation_Banner(TopSmart)</c> leaves it.</summary>
    private static AdView SecondBannerShown(GamePlayer h, TavrelAds ads)
    {
        // An edge place is needed here, because a corner leaves adView null. The load also needs
        // the time advanced below.
        ads.Show_Mediation_Banner(BannerPosition.TopSmart);
        h.Advance(2);
        return AdsManager.instance!.adView!;
    }

    /// <summary>
    /// Top and Bottom each occur twice, once with the smart size and once with the standard one, so
    /// the test compares size and place as a pair.
    /// </summary>
    public static TheoryData<BannerPosition, BannerSize, BannerPlace> Places => new()
    {
        { BannerPosition.TopSmart, BannerSize.Smart, BannerPlace.Top },
        { BannerPosition.BottomSmart, BannerSize.Smart, BannerPlace.Bottom },
        { BannerPosition.TopLeft, BannerSize.Standard, BannerPlace.TopLeft },
        { BannerPosition.TopCcenter, BannerSize.Standard, BannerPlace.Top },
        { BannerPosition.TopRight, BannerSize.Standard, BannerPlace.TopRight },
        { BannerPosition.BottomLeft, BannerSize.Standard, BannerPlace.BottomLeft },
        { BannerPosition.BottomRight, BannerSize.Standard, BannerPlace.BottomRight },
        { BannerPosition.BottomCenter, BannerSize.Standard, BannerPlace.Bottom },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ShowBanner_takes_down_the_second_networks_banner_and_puts_the_main_one_at_its_place(BannerPosition pos, BannerSize size, BannerPlace place)
    {
        var (h, ads, manager) = Running();
        var second = SecondBannerShown(h, ads);

        ads.ShowBanner(pos);
        // Asking twice for the same place checks that a replaced banner does not stay on screen:
        // the display must still count one.
        ads.ShowBanner(pos);
        h.Advance(2);

        Assert.True(second.IsDisposed);
        Assert.Null(manager.adView);
        Assert.Equal((size, place), (AdsManager.bannerView!.Size, AdsManager.bannerView.Place));
        Assert.True(AdsManager.bannerView.IsVisible);
        Assert.Equal(1, ShellFixtures.Ads.Display.VisibleBanners);
        // This line is logged for a place outside the table, so its absence shows that the
        // position has a case of its own.
        Assert.DoesNotContain("Default Banner", h.Log);
    }

    [Fact]
    public void The_eight_places_have_their_numbers()
    {
        // Enum.GetNames returns names in order of value, so together with the check below this
        // ties each name to its number: TopLeft is 2 and BottomCenter is 7. The spelling
        // TopCcenter is part of the expected names.
        Assert.Equal(
            ["TopSmart", "BottomSmart", "TopLeft", "TopCcenter", "TopRight", "BottomLeft", "BottomRight", "BottomCenter"],
            Enum.GetNames<BannerPosition>());
        Assert.Equal(Enumerable.Range(0, 8), Enum.GetValues<BannerPosition>().Select(p => (int)p));
    }

    [Fact]
    public void A_place_outside_the_table_logs_Default_Banner_still_releases_the_second_banner_and_leaves_the_main_one()
    {
        var (h, ads, _) = Running();
        ads.ShowBanner(BannerPosition.BottomLeft);
        h.Advance(2);
        var main = AdsManager.bannerView;
        var second = SecondBannerShown(h, ads);

        // One past BottomCenter, which is 7. C# lets the cast through, so the facade itself has to
        // deal with the value.
        ads.ShowBanner((BannerPosition)8);
        h.Advance(2);

        Assert.Contains("Default Banner", h.Log);
        Assert.True(second.IsDisposed);
        Assert.Same(main, AdsManager.bannerView);
        // The count would be three if the unknown place had also loaded a banner.
        Assert.Equal(2, ShellFixtures.Requests("main banner load"));
    }

    [Fact]
    public void A_mediation_banner_at_a_corner_hides_the_main_banner_and_shows_none()
    {
        var (h, ads, manager) = Running();
        ads.ShowBanner(BannerPosition.TopLeft);
        h.Advance(2);
        Assert.True(AdsManager.bannerView!.IsVisible);

        ads.Show_Mediation_Banner(BannerPosition.TopLeft);
        h.Advance(2);

        Assert.Contains("Default Mediation Banner", h.Log);
        // The main banner is hidden even though the mediation call has no banner for a corner,
        // which is why nothing is left on screen.
        Assert.True(AdsManager.bannerView.IsHidden);
        Assert.Null(manager.adView);
        Assert.Equal(0, ShellFixtures.Ads.Display.VisibleBanners);
    }

    [Theory]
    [InlineData(BannerPosition.TopSmart)]
    [InlineData(BannerPosition.BottomSmart)]
    public void A_mediation_banner_at_an_edge_replaces_the_main_banner_with_the_second_networks(BannerPosition pos)
    {
        var (h, ads, manager) = Running();
        ads.ShowBanner(BannerPosition.TopLeft);
        h.Advance(2);

        ads.Show_Mediation_Banner(pos);
        h.Advance(2);

        // The main banner is only hidden and stays in bannerView, whereas ShowBanner disposes the
        // second network's banner and clears adView.
        Assert.True(AdsManager.bannerView!.IsHidden);
        Assert.NotNull(manager.adView);
        Assert.Contains("Banner loaded.", h.Log);
        Assert.Equal(1, ShellFixtures.Ads.Display.VisibleBanners);
        Assert.Contains(ShellFixtures.Ads.Requests, r => r == "second Banner load placement fb-banner-android");
    }

    [Fact]
    public void The_other_requests_reach_the_manager()
    {
        var (h, ads, manager) = Running();
        var second = SecondBannerShown(h, ads);
        ads.ShowBanner(BannerPosition.TopLeft);
        h.Advance(2);
        ads.Hide_Banner();
        Assert.True(AdsManager.bannerView!.IsHidden);

        // Shown afresh, because the ShowBanner call above has already disposed the first one.
        second = SecondBannerShown(h, ads);
        ads.Default_Hide_Banner();
        Assert.True(second.IsDisposed);
        Assert.Null(manager.adView);

        ads.Show_Interstatial();
        Assert.Equal(1, ShellFixtures.Requests("main interstitial show unit inter-android"));
        ShellFixtures.Ads.Display.Close();
        ads.Show_Mediation_Interstatial();
        Assert.Equal(1, ShellFixtures.Requests("second interstitial show placement fb-inter-android"));
    }

    [Fact]
    public void Switching_the_ad_object_on_publishes_the_Android_identifiers()
    {
        var h = Game();
        Assert.Null(TavrelAds.instance);
        Assert.Equal("", TavrelAds.app_id);
        // One frame is enough for SwitchAdsOn to start, activate the ad object and have the
        // identifiers published; the initialise request is looked for after one more.
        h.Step();

        Assert.Equal(
            ["app-android", "banner-android", "inter-android", "rewarded-android", "fb-banner-android", "fb-inter-android", "fb-rewarded-android", "vantor-android"],
            [TavrelAds.app_id, TavrelAds.banner_id, TavrelAds.interstatial_id, TavrelAds.rewarded_id,
             TavrelAds.fb_banner_id, TavrelAds.fb_interstatial_id, TavrelAds.fb_rewarded_id, TavrelAds.vantor_ad_id]);
        h.Step();
        Assert.Contains("main initialise app app-android", ShellFixtures.Ads.Requests);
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
        // AllObjects lists inactive objects as well, so a copy that was merely switched off would
        // still be found here.
        var copies = h.Runtime.LiveScenes.SelectMany(s => s.AllObjects).Where(o => o.Name == "AdsManager").ToArray();
        Assert.Equal([first.Owner], copies);
        TavrelAds.instance!.ShowBanner(BannerPosition.TopLeft);
        h.Advance(2);
        Assert.True(AdsManager.bannerView!.IsVisible);
    }

    [Fact]
    public void A_second_ad_object_is_gone_before_the_frame_goes_on_and_its_settings_refill_the_slots()
    {
        var (h, first, _) = Running();
        // Created inactive so that both components and the setting are in place before activation
        // runs their start-up code.
        var copy = h.Scene.CreateObject("AdsManager", active: false);
        copy.AddComponent(new TavrelAds { AndroidBannerID = "copy-banner" });
        copy.AddComponent<AdsManager>();

        // No frame is stepped after this, so the copy has to be destroyed within the call itself.
        copy.SetActive(true);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first.Owner, h.Runtime.Find("AdsManager"));
        Assert.Same(first, TavrelAds.instance);
        // The identifiers are static, so the copy's value replaces "banner-android" even though
        // the first object stays the instance.
        Assert.Equal("copy-banner", TavrelAds.banner_id);
    }

    [Fact]
    public void Without_an_ad_object_a_request_does_nothing_and_one_without_a_manager_is_a_content_error()
    {
        // This object has TavrelAds but no AdsManager, and it is active from the start, so the
        // instance is there without a step.
        var h = ShellFixtures.Start("a", [("a", "scene: a\nobjects:\n  - name: ads\n    scripts: [TavrelAds: { Posters: [shared/ad/poster_ice_cream] }]")], failOnErrors: false);
        var ads = TavrelAds.instance!;
        var error = Assert.Throws<ContentError>(() => ads.ShowBanner(BannerPosition.TopLeft));
        Assert.Equal("ads", error.ObjectName);

        // A new game without an ad object must not see the instance left by the game before it.
        ShellFixtures.Start("b", [ShellFixtures.Empty("b")]);
        Assert.Null(TavrelAds.instance);
    }
}
