/*
 * Runs the ad manager, the poster display and the rewarded button in a scene built by code, with
 * the services' answers scripted per test. Start sets the network state and the policy before the
 * ad object exists, so even the first loads meet the scripted outcomes. Tests then advance game
 * time and read the log, the recorded requests and the display. Loads, retries and closing all run
 * on timers, so the lengths passed to Advance are chosen to fall just before or after an expected
 * event.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Tests;

/// <summary>The ad manager and the rewarded-video button against scripted outcomes of the simulated services.</summary>
public class AdTests
{
    private sealed class CodeScenes(Action<Scene> build) : ISceneSource
    {
        public bool Has(string sceneName) => sceneName is "Ads" or "Other";
        public void Build(string sceneName, Scene scene)
        {
            // Both scenes get a camera, but only "Ads" gets the objects from the builder.
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            if (sceneName == "Ads") build(scene);
        }
    }

    /// <summary>The posters the home scene's ad object gives.</summary>
    private static readonly Lazy<Sprite[]> HomePosters = new(() =>
        GameContent.Library().BuildAside("HomeScene").FindIncludingInactive("Ads")!.GetComponent<TavrelAds>()!.Posters);

    /// <summary>
    /// Each identifier has a value of its own, so a recorded request such as "main initialise app
    /// app-1" shows which setting it came from.
    /// </summary>
    private static SceneObject AdObject(Scene scene)
    {
        var ad = scene.CreateObject("ads");
        ad.AddComponent(new TavrelAds
        {
            AndroidAppID = "app-1",
            AndroidBannerID = "banner-1",
            AndroidInterstatialID = "inter-1",
            AndroidRewardedID = "rewarded-1",
            FBAndroidBannerID = "fb-banner-1",
            FBAndroidInterstatialID = "fb-inter-1",
            FBAndroidRewardedID = "fb-rewarded-1",
            VantorAndroidID = "vantor-1",
            Posters = HomePosters.Value,
        });
        ad.AddComponent<AdsManager>();
        return ad;
    }

    private static SceneObject RewardButton(Scene scene)
    {
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("reward", canvas);
        // The orange colour differs from the white and the faded look that the rewarded canvas
        // sets, so a test can tell whether the button still has its scene look.
        button.AddComponent(new UIImage { Size = new(200, 120), RaycastTarget = true, Color = new Color(1, 0.5f, 0, 1) });
        button.AddComponent<UIButton>().Interactable = true;
        return button;
    }

    /// <summary>A harness whose services have their policy scripted before the ad object starts.</summary>
    private static (GamePlayer H, AdServices Ads) Start(Action<AdPolicy>? script = null, bool online = true, bool withButton = false)
    {
        // Set before the player is made, because the ad object's first loads already depend on it.
        var platform = new HeadlessPlatform { IsReachable = online };
        AdServices? services = null;
        var h = new GamePlayer(new RuntimeOptions
        {
            Platform = platform,
            Clips = GameContent.Clips,
            Scenes = new CodeScenes(scene =>
            {
                // Taken while the scene is being built, so the script reaches this player's
                // services before AdObject adds the components that send requests. It also fills
                // the variable returned below, which relies on the constructor building the scene.
                services = AdServices.Current;
                script?.Invoke(services.Policy);
                AdObject(scene);
                if (withButton)
                {
                    var button = RewardButton(scene);
                    var canvas = button.AddComponent<Tavrel_Rewarded_Canvas>();
                    // Connects the click to the canvas, so that PressButton("reward") asks for a
                    // rewarded ad as a player's tap would.
                    button.GetComponent<UIButton>()!.OnClick.AddListener(canvas.Show_Mediation_Rewarded_Ad);
                }
            }),
        }, "Ads");
        return (h, services!);
    }

    /// <summary>
    /// Compares whole lines, so the expected text must include the error message at its end.
    /// </summary>
    private static int Count(GamePlayer h, string text) => h.Log.Count(l => l == text);

    [Fact]
    public void Offline_at_start_both_interstitials_fail_and_nothing_is_retried_or_shown()
    {
        var (h, ads) = Start(online: false);
        h.Advance(1);
        Assert.Equal(1, Count(h, "HandleFailedToReceiveAd event received with message: " + AdPolicy.OfflineMessage));
        Assert.Equal(1, Count(h, "Interstitial ad failed to load with error: " + AdPolicy.OfflineMessage));
        ((HeadlessPlatform)h.Runtime.Platform).IsReachable = true;
        // The network is back for twelve seconds, yet each load count stays at one: a failed
        // interstitial is not asked for again by itself.
        h.Advance(12);
        Assert.Equal(1, ads.Requests.Count(r => r.StartsWith("main interstitial load")));
        Assert.Equal(1, ads.Requests.Count(r => r.StartsWith("second Interstitial load")));
        TavrelAds.instance!.Show_Interstatial();
        TavrelAds.instance.Show_Mediation_Interstatial();
        h.Step();
        Assert.False(ads.Display.IsOverlayShown);
    }

    [Fact]
    public void Online_start_loads_the_interstitial_and_a_hidden_default_banner()
    {
        var (h, ads) = Start();
        h.Advance(2);
        Assert.Contains("HandleAdLoaded event received", h.Log);
        Assert.Contains("Interstitial ad loaded.", h.Log);
        Assert.Equal(0, ads.Display.VisibleBanners);
        // Take(2) also fixes the order: the main network is initialised first, then the video
        // service.
        Assert.Equal(["main initialise app app-1", "video initialise game vantor-1 test False"], ads.Requests.Take(2));
    }

    [Fact]
    public void Two_banner_requests_in_a_row_leave_only_the_second_visible_and_hide_without_banner_does_nothing()
    {
        var (h, ads) = Start();
        var manager = h.Object("ads").GetComponent<AdsManager>()!;
        h.Step();
        // Clears the static banner so that Hide_Banner meets null and has to return quietly. The
        // step above comes first, so that start-up does not fill it again afterwards.
        AdsManager.bannerView = null;
        manager.Hide_Banner();
        TavrelAds.instance!.ShowBanner(TavrelAds.BannerPosition.TopLeft);
        // Kept now because the next request replaces bannerView. No time passes between the two,
        // so the first banner's load must not bring it on screen during the two seconds below.
        var first = AdsManager.bannerView!;
        TavrelAds.instance.ShowBanner(TavrelAds.BannerPosition.BottomRight);
        h.Advance(2);
        Assert.True(first.IsHidden);
        Assert.False(first.IsVisible);
        Assert.True(AdsManager.bannerView!.IsVisible);
        Assert.Equal(BannerPlace.BottomRight, AdsManager.bannerView.Place);
        Assert.Equal(1, ads.Display.VisibleBanners);
    }

    [Fact]
    public void Mediation_with_nothing_ready_does_nothing()
    {
        var (h, ads) = Start(p =>
        {
            // All three services are made to fail, so mediation has nothing to fall back on.
            p.Script(AdNetwork.Main, AdKind.Interstitial, AdOutcome.Fail("No fill"));
            p.Script(AdNetwork.Second, AdKind.Interstitial, AdOutcome.Fail("No fill"));
            p.Script(AdNetwork.Video, AdKind.Video, AdOutcome.Fail("none"), AdOutcome.Fail("none"));
        });
        h.Advance(1);
        TavrelAds.instance!.Show_Mediation_Interstatial();
        h.Step();
        Assert.False(ads.Display.IsOverlayShown);
        Assert.DoesNotContain(ads.Requests, r => r.Contains(" show "));
    }

    [Fact]
    public void Mediation_prefers_the_second_network_and_reloads_it_one_second_later()
    {
        var (h, ads) = Start();
        var manager = h.Object("ads").GetComponent<AdsManager>()!;
        h.Advance(2);
        TavrelAds.instance!.Show_Mediation_Interstatial();
        // Showing uses up the loaded ad at once; a new one is asked for only after the delay.
        Assert.False(manager.isLoaded);
        Assert.True(ads.Display.IsOverlayShown);
        Assert.True(h.Runtime.HoldActiveScene);
        int loads() => ads.Requests.Count(r => r.StartsWith("second Interstitial load"));
        Assert.Equal(1, loads());
        // Just past the one-second delay. The test has not closed the overlay, so the reload does
        // not wait for that.
        h.Advance(1.1f);
        Assert.Equal(2, loads());
    }

    [Fact]
    public void Repeated_rewarded_failures_each_cause_exactly_one_new_load()
    {
        var (h, ads) = Start(p => p.Script(AdNetwork.Main, AdKind.RewardedVideo,
            AdOutcome.Fail("No fill", 0.2f), AdOutcome.Fail("No fill", 0.2f), AdOutcome.Fail("No fill", 0.2f), AdOutcome.Fill(0.2f)));
        h.Step();
        h.Object("ads").GetComponent<AdsManager>()!.Load_RewardBasedVideo();
        // Retried 1 s, 2 s and 4 s after each failure.
        h.Advance(8);
        // The failures come at 0.2, 1.4 and 3.6 s, the new loads at 1.2, 3.4 and 7.6 s, and the
        // fill at 7.8 s. Eight seconds therefore hold four loads, three failures and one success.
        Assert.Equal(3, Count(h, "HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
        Assert.Equal(1, Count(h, "HandleRewardBasedVideoLoaded event received"));
        // The manager's requests end in "child-directed", while those of the rewarded canvas lack
        // it, so this exact match counts the manager's loads only.
        Assert.Equal(4, ads.Requests.Count(r => r == "main rewarded load unit rewarded-1 child-directed"));
    }

    [Fact]
    public void Offline_the_rewarded_video_is_asked_for_again_ever_more_slowly_up_to_once_a_minute()
    {
        var (h, ads) = Start(online: false);
        h.Step();
        h.Object("ads").GetComponent<AdsManager>()!.Load_RewardBasedVideo();
        int Loads() => ads.Requests.Count(r => r.StartsWith("main rewarded load", StringComparison.Ordinal));

        // Failures come 0.5 s after each load; the retries wait 1, 2 and 4 s, then 8 s.
        h.Advance(10);
        // Loads fall at 0, 1.5, 4 and 8.5 s and their failures half a second later, the last at 9
        // s. The next load is due at 17 s, well after the ten seconds.
        Assert.Equal(4, Loads());
        Assert.Equal(4, Count(h, "HandleRewardBasedVideoFailedToLoad event received with message: " + AdPolicy.OfflineMessage));

        h.Advance(290);
        int atFiveMinutes = Loads();
        h.Advance(300);
        // At the longest wait a round takes 60 s plus the 0.5 s to fail. Five loads span 242 s and
        // six would need 302.5 s, so five is the most that 300 s can hold.
        Assert.Equal(5, Loads() - atFiveMinutes);
    }

    [Fact]
    public void Closing_an_older_second_network_interstitial_disposes_only_that_one()
    {
        var (h, ads) = Start();
        var manager = h.Object("ads").GetComponent<AdsManager>()!;
        h.Advance(2);
        // Kept before showing, because FB_ShowInterstitial puts a new ad object into
        // interstitialAd.
        var shown = manager.interstitialAd!;
        manager.FB_ShowInterstitial();
        var next = manager.interstitialAd!;
        Assert.NotSame(shown, next);
        // Long enough for the replacement to load while the older ad is still up. A close handler
        // that acted on the manager's current ad would then dispose the wrong one.
        h.Advance(2.5f);
        ads.Display.Close();
        // Gives the close event time to arrive before the results are checked.
        h.Steps(2);
        Assert.Contains("Interstitial ad did close.", h.Log);
        Assert.True(shown.IsDisposed);
        Assert.False(next.IsDisposed);
        Assert.True(manager.isLoaded);
        manager.FB_ShowInterstitial();
        Assert.True(ads.Display.IsOverlayShown);
    }

    [Fact]
    public void The_interstitial_poster_holds_the_scene_and_closes_by_itself_after_five_seconds()
    {
        var (h, ads) = Start();
        h.Advance(2);
        TavrelAds.instance!.Show_Interstatial();
        double before = h.Scene.Elapsed;
        // Dots that have gone out stay in the tree, so they are told apart by ActiveSelf rather
        // than by the number of objects.
        int DotsShown() => h.Runtime.Persistent.AllObjects.Count(o => o.Name == AdDisplay.RingDotName && o.ActiveSelf);
        int fullRing = DotsShown();
        h.Advance(2.5f);
        Assert.Equal(before, h.Scene.Elapsed);
        Assert.True(ads.Display.IsOverlayShown);
        // Halfway through the five seconds some dots must be out and some still lit; the exact
        // number is left open.
        Assert.InRange(DotsShown(), 1, fullRing - 1);
        Assert.DoesNotContain("HandleAdClosed event received", h.Log);

        // Brings the total to 5.1 s, just past the closing time.
        h.Advance(2.6f);
        Assert.False(ads.Display.IsOverlayShown);
        Assert.Contains("HandleAdOpened event received", h.Log);
        Assert.Single(h.Log, "HandleAdClosed event received");
        // Scene time stood still under the poster, so one more frame is needed to see it move
        // again.
        h.Step();
        Assert.True(h.Scene.Elapsed > before);
    }

    /// <summary>
    /// Only the poster that shows next is named ahead, on the kept scene; the home scene, whose ad object gives them
    /// all, names none: the window makes and holds every piece a scene names.
    /// </summary>
    [Fact]
    public void The_pretend_posters_come_in_turn_each_with_its_parents_line_and_only_the_next_named_ahead()
    {
        var (h, ads) = Start();
        var posters = HomePosters.Value.Select(p => p.Name).ToArray();
        Assert.True(posters.Length >= 4, $"{posters.Length} posters");
        Assert.Empty(GameContent.Library().BuildAside("HomeScene").NamedArt.Select(a => a.Name).Intersect(posters));
        var seen = new List<string>();
        // One show more than there are posters, to see the turn wrap: with four posters the fifth
        // show has index 4 % 4 = 0, the first again.
        for (int shows = 0; shows < posters.Length + 1; shows++)
        {
            // Checked before each show: of the posters, exactly the coming one is named on the
            // kept scene.
            Assert.Equal([posters[shows % posters.Length]], h.Runtime.Persistent.NamedArt.Select(a => a.Name).Intersect(posters));
            h.Advance(2);
            TavrelAds.instance!.Show_Interstatial();
            h.Advance(0.5f);
            seen.Add(h.Object("ad poster").GetComponent<UIImage>()!.Sprite!.Name);
            Assert.StartsWith("Pretend advert", h.Object("ad note").GetComponent<UIText>()!.Text);
            h.PressButton(AdDisplay.CloseButtonName);
            Assert.False(ads.Display.IsOverlayShown);
        }
        Assert.Equal([.. posters, posters[0]], seen);
    }

    [Fact]
    public void The_posters_big_close_button_closes_it_sooner_with_the_same_closed_event()
    {
        var (h, ads) = Start();
        h.Advance(2);
        TavrelAds.instance!.Show_Interstatial();
        h.Advance(0.5f);
        var close = h.Object(AdDisplay.CloseButtonName);
        var size = close.GetComponent<UIImage>()!.Size;
        // Fetched while the poster is up, because it is read again after closing.
        var voice = close.GetComponent<AudioSource>()!;
        Assert.True(size.X >= 72 && size.Y >= 72);

        h.PressButton(AdDisplay.CloseButtonName);

        Assert.False(ads.Display.IsOverlayShown);
        Assert.Single(h.Log, "HandleAdClosed event received");
        // The click sound has to go on after the overlay is gone, so closing must not silence its
        // source.
        Assert.Equal(1, voice.OneShotsPlaying);
    }

    /// <summary>The poster is made by code over any scene, so its art is named on the kept scene for the window to make ahead.</summary>
    [Fact]
    public void Every_picture_on_the_poster_is_named_on_the_kept_scene_before_it_shows()
    {
        var (h, _) = Start();
        // Copied before the poster is shown, so art that is named only on showing would not count.
        var named = h.Runtime.Persistent.NamedArt.ToHashSet();
        h.Advance(2);
        TavrelAds.instance!.Show_Interstatial();
        h.Advance(0.5f);

        // OfType drops the nulls from objects that have no image or no sprite.
        var shown = h.Object(AdDisplay.OverlayName).SelfAndDescendants()
            .Select(o => o.GetComponent<UIImage>()?.Sprite).OfType<Sprite>().ToList();
        // Assert.All passes on an empty list, so this makes sure there was something to check.
        Assert.NotEmpty(shown);
        Assert.All(shown, sprite => Assert.Contains(sprite, named));
    }

    [Fact]
    public void The_posters_art_is_in_the_game_at_the_size_it_is_drawn()
    {
        var art = new Velmo.Engine.Loading.ArtCatalog(Path.Combine(GameContent.Root, "art"));
        // The display's sizes are 100 times the art's, so a piece drawn 200 wide must have a Size
        // of 2. Missing art gives null and fails the comparison too.
        foreach (var (name, size) in AdDisplay.ControlArt)
            Assert.Equal(size / 100, art.Find(name)?.Size);
        Assert.All(HomePosters.Value, poster => Assert.Equal(AdDisplay.PosterSize / 100, poster.Size));
    }

    [Theory]
    [InlineData("Posters: []", 7, "TavrelAds: Posters is empty")]
    [InlineData("AndroidAppID: app", 7, "TavrelAds: Posters is empty")]
    [InlineData("Posters: [shared/ad/poster_ice_cream, shared/ad/poster_kite]", 8, "unknown art \"shared/ad/poster_kite\"")]
    public void An_ad_object_without_the_art_of_its_posters_stops_the_load_at_its_line(string setting, int line, string problem)
    {
        var library = Velmo.Engine.Loading.SceneLibrary.FromText(Velmo.Engine.Loading.SceneTexts.Of(("Home", $"""
            scene: Home
            objects:
              - name: Ads
                active: false
                scripts:
                  - AdsManager
                  - TavrelAds:
                      {setting}
            """)), new Velmo.Engine.Loading.ArtCatalog(Path.Combine(GameContent.Root, "art")), GameContent.Clips, GameContent.Scripts);
        var error = Assert.Single(library.ValidateAll());
        Assert.StartsWith($"scenes/Home.yaml:{line}: object \"Ads\": ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void The_button_keeps_its_scene_look_for_a_second_then_is_greyed_until_an_ad_is_ready()
    {
        var (h, _) = Start(p =>
        {
            // The main network fills three seconds after its load, while the other two have
            // nothing, so the button's state depends on this one answer.
            p.Script(AdNetwork.Main, AdKind.RewardedVideo, AdOutcome.Fill(3));
            p.Script(AdNetwork.Second, AdKind.RewardedVideo, AdOutcome.Fail("No fill", 0.1f), AdOutcome.Fail("No fill", 10));
            p.Script(AdNetwork.Video, AdKind.Video, AdOutcome.Fail("none"), AdOutcome.Fail("none"));
        }, withButton: true);
        var button = h.Object("reward");
        // Stops just short of the one-second mark; the 0.2 s below goes just past it.
        h.Advance(0.9f);
        Assert.True(button.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(new Color(1, 0.5f, 0, 1), button.GetComponent<UIImage>()!.Color);
        h.Advance(0.2f);
        Assert.False(button.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(0.6f, button.GetComponent<UIImage>()!.Color.A);
        // The canvas loads at about 1 s and the fill takes 3 s, so an ad is ready at about 4 s,
        // just before the 4.1 s reached here.
        h.Advance(3);
        Assert.True(button.GetComponent<UIButton>()!.Interactable);
        // The button turns white when ready; it does not go back to the orange of the scene.
        Assert.Equal(Color.White, button.GetComponent<UIImage>()!.Color);
    }

    [Fact]
    public void With_only_the_video_service_ready_the_button_shows_its_rewarded_placement()
    {
        var (h, ads) = Start(p =>
        {
            // The second failure takes 60 s to arrive, so neither ad network can become ready
            // while the test runs.
            p.Script(AdNetwork.Main, AdKind.RewardedVideo, AdOutcome.Fail("No fill", 0.1f), AdOutcome.Fail("No fill", 60));
            p.Script(AdNetwork.Second, AdKind.RewardedVideo, AdOutcome.Fail("No fill", 0.1f), AdOutcome.Fail("No fill", 60));
        }, withButton: true);
        h.Advance(2);
        Assert.True(ads.Video.IsReady("rewardedVideo"));
        h.PressButton("reward");
        Assert.Contains("video show placement rewardedVideo", ads.Requests);
        Assert.True(ads.Display.IsOverlayShown);
    }

    [Fact]
    public void A_main_network_reward_schedules_exactly_one_request_a_second_later()
    {
        // Keeps the second network empty, so that the button plays the main network's ad.
        var (h, ads) = Start(p => p.Script(AdNetwork.Second, AdKind.RewardedVideo, AdOutcome.Fail("No fill", 0.1f), AdOutcome.Fail("No fill", 60)),
            withButton: true);
        h.Advance(3);
        int loads() => ads.Requests.Count(r => r == "main rewarded load unit rewarded-1");
        Assert.Equal(1, loads());
        h.PressButton("reward");
        // Ends just after the video, when the new request is not yet due; the further second below
        // takes it past the delay.
        h.Advance(ads.Policy.RewardedLength + 0.1f);
        Assert.False(ads.Display.IsOverlayShown);
        Assert.Equal(1, loads());
        h.Advance(1);
        Assert.Equal(2, loads());
        // Five more seconds without another load show that a single request was scheduled, not one
        // for each event of the ad.
        h.Advance(5);
        Assert.Equal(2, loads());
    }

    [Fact]
    public void A_canvas_load_failure_while_online_is_requested_again_after_five_seconds()
    {
        var (h, ads) = Start(p => p.Script(AdNetwork.Main, AdKind.RewardedVideo, AdOutcome.Fail("No fill", 0.1f)), withButton: true);
        int loads() => ads.Requests.Count(r => r == "main rewarded load unit rewarded-1");
        // The canvas first loads at about 1 s and fails at 1.1 s, so the retry is due at about 6.1
        // s. The checks at 6.0 and 6.2 s lie on either side of it.
        h.Advance(1.2f);
        Assert.Equal(1, loads());
        h.Advance(4.8f);
        Assert.Equal(1, loads());
        h.Advance(0.2f);
        Assert.Equal(2, loads());
    }

    [Fact]
    public void A_second_ad_object_is_destroyed_at_once_and_the_first_serves_the_whole_run()
    {
        var (h, _) = Start();
        var first = AdsManager.instance;
        // Loading the same scene runs the builder again and so makes a second ad object, while the
        // first lives on in the persistent scene.
        h.Runtime.LoadScene("Ads");
        h.Step();
        Assert.Same(first, AdsManager.instance);
        Assert.Single(h.Runtime.Persistent.AllObjects, o => o.Name == "ads");
    }
}
