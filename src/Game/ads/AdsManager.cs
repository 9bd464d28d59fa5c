/*
 * Interstitials and the rewarded video go round one cycle here: hook the callbacks, request the
 * ad, show it once it has loaded, then request the next. Awake claims the shared instance slot;
 * Start then begins both interstitial loads and a hidden banner, using identifiers that
 * TavrelAds.Awake must have published by then. Main-network ads sit in static slots and
 * second-network ads in instance fields, where isLoaded tells whether the second network's
 * interstitial may be shown. Delayed reloads and retries go through CallLater by method name, so
 * the load methods take no arguments.
 */
using System.Globalization;
using Velmo.Engine;
using Velmo.Game.Ads.Services;

namespace Velmo.Game;

/// <summary>
/// Talks to the three ad services for the facade: starts them, keeps the current ad of each kind, logs what they
/// report and retries failed loads by fixed rules. Nothing an ad reports reaches the game. The ad object it sits on
/// is kept across scene loads; later copies destroy themselves as they are created.
/// </summary>
public sealed class AdsManager : SceneScript, IRewardBasedVideoHandlers
{
    public static ref MainBanner? bannerView => ref ClassField.Of<AdsManager, MainBanner?>();
    public static ref MainInterstitial? interstitial => ref ClassField.Of<AdsManager, MainInterstitial?>();
    public static ref RewardBasedVideo? rewardBasedVideo => ref ClassField.Of<AdsManager, RewardBasedVideo?>();
    public static ref AdsManager? instance => ref ClassField.Of<AdsManager, AdsManager?>();

    public AdView? adView;
    public InterstitialAd? interstitialAd;
    /// <summary>
    /// True from the second network's interstitial load callback until that ad is shown. It says
    /// nothing about the main network, whose ads are asked through IsLoaded().
    /// </summary>
    public bool isLoaded;
    /// <summary>
    /// Set when the second network's interstitial closes and reset when the next one loads, so the
    /// activity-destroyed callback can tell a normal close from a lost one.
    /// </summary>
    public bool didClose;
    public string placementId = "video";

    /// <summary>
    /// Load_RewardBasedVideo runs again after each show and each retry, while the video object
    /// stays the same; this flag keeps the handlers from being attached on every pass.
    /// </summary>
    private bool rewardedHandlersAttached;

    private const float FirstRewardedRetry = 1;
    private const float LongestRewardedRetry = 60;

    // A failed rewarded video is asked for again after this wait, doubled after each failure up to a minute, so an
    // offline device is not asked for a new video several times a second.
    private float rewardedRetry = FirstRewardedRetry;

    /// <summary>
    /// Looked up on each use because the services belong to the running game's Runtime; the first
    /// lookup creates them.
    /// </summary>
    private static AdServices Services => AdServices.Current;

    private bool Reachable => Runtime.Platform.IsReachable;

    protected override void Awake()
    {
        // The pattern fails for null and for a destroyed manager alike, so a new manager can take
        // over a slot whose holder is gone.
        if (instance is { IsDestroyed: false })
        {
            Destroy(Owner);
            return;
        }
        Runtime.KeepAcrossLoads(Owner);
        instance = this;
    }

    protected override void Start()
    {
        Services.Main.Initialize(TavrelAds.app_id);
        Services.Video.Initialize(TavrelAds.vantor_ad_id, testMode: false);
        Load_Interstitial();
        // Only fetches the shared object. No rewarded video is requested until
        // Load_RewardBasedVideo runs.
        rewardBasedVideo = Services.Main.RewardBasedVideoInstance;
        FB_LoadInterstitial();
        Banner_Default();
    }

    // Main-network banners: each replaces the current one.

    public void Banner_Top_Smart() => NewBanner(BannerSize.Smart, BannerPlace.Top);
    public void Banner_Bottom_Smart() => NewBanner(BannerSize.Smart, BannerPlace.Bottom);
    public void Banner_Top_Left() => NewBanner(BannerSize.Standard, BannerPlace.TopLeft);
    public void Banner_Top_Right() => NewBanner(BannerSize.Standard, BannerPlace.TopRight);
    public void Banner_Top_Center() => NewBanner(BannerSize.Standard, BannerPlace.Top);
    public void Banner_Bottom_Left() => NewBanner(BannerSize.Standard, BannerPlace.BottomLeft);
    public void Banner_Bottom_Center() => NewBanner(BannerSize.Standard, BannerPlace.Bottom);
    public void Banner_Bottom_Right() => NewBanner(BannerSize.Standard, BannerPlace.BottomRight);

    public void Banner_Default()
    {
        bannerView = Services.Main.CreateBanner(TavrelAds.banner_id, BannerSize.Standard, BannerPlace.TopLeft);
        bannerView.LoadAd(AdRequest.Plain);
        // Hiding straight after the request lets the start banner load without being asked onto
        // the screen.
        bannerView.Hide();
    }

    private void NewBanner(BannerSize size, BannerPlace place)
    {
        // The old banner must be hidden before the slot is overwritten, since afterwards nothing
        // here refers to it and Hide_Banner reaches only the current one.
        bannerView?.Hide();
        bannerView = Services.Main.CreateBanner(TavrelAds.banner_id, size, place);
        bannerView.LoadAd(AdRequest.Plain);
    }

    public void Hide_Banner() => bannerView?.Hide();

    // Main-network interstitial.

    public void Load_Interstitial()
    {
        // Each load makes a new ad object. Its handlers are hooked before LoadAd, so no outcome
        // can arrive unheard.
        var ad = Services.Main.CreateInterstitial(TavrelAds.interstatial_id);
        interstitial = ad;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        ad.LoadAd(AdRequest.Plain);
    }

    public void Show_Admob_Interstatial()
    {
        // Comparing with true covers both a missing ad (null) and one still loading; in either
        // case the call does nothing.
        if (interstitial?.IsLoaded() != true) return;
        interstitial.Show();
        // The slot keeps the ad just shown for another second, until the reload replaces it.
        CallLater(nameof(Load_Interstitial), 1);
    }

    public void HandleOnAdLoaded() => Log("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(string message)
    {
        Log("HandleFailedToReceiveAd event received with message: " + message);
        // Connectivity is checked at the moment of failure: online, a new ad is requested after 5
        // seconds; offline, nothing is scheduled.
        if (Reachable) CallLater(nameof(Load_Interstitial), 5);
    }

    public void HandleOnAdOpened() => Log("HandleAdOpened event received");

    public void HandleOnAdClosed() => Log("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication() => Log("HandleAdLeavingApplication event received");

    // Main-network rewarded video (the one object per process, shared with the rewarded canvas).

    public void Load_RewardBasedVideo()
    {
        // Fills the slot if this is called before Start has fetched the object.
        var video = rewardBasedVideo ??= Services.Main.RewardBasedVideoInstance;
        video.LoadAd(new AdRequest(ChildDirected: true), TavrelAds.rewarded_id);
        if (rewardedHandlersAttached) return;
        rewardedHandlersAttached = true;
        video.Attach(this);
    }

    public void Show_Rewarded_Video()
    {
        if (rewardBasedVideo?.IsLoaded() != true) return;
        rewardBasedVideo.Show();
        // The next video is requested at once, without the one-second wait used after the main
        // interstitial.
        Load_RewardBasedVideo();
    }

    public bool is_reward_loaded() => rewardBasedVideo?.IsLoaded() == true;

    public void HandleRewardBasedVideoLoaded()
    {
        Log("HandleRewardBasedVideoLoaded event received");
        // A successful load ends the run of failures, so the next failure waits 1 second again.
        rewardedRetry = FirstRewardedRetry;
    }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
        // A retry already waiting also answers this failure. Returning here keeps a burst of
        // failures from doubling the wait more than once per retry.
        if (IsCallPending(nameof(Load_RewardBasedVideo))) return;
        CallLater(nameof(Load_RewardBasedVideo), rewardedRetry);
        // The wait is doubled after it is used: failures in a row wait 1, 2, 4, 8, 16 and 32
        // seconds, then 60, because 64 is cut to the limit. This growth stands in for the
        // Reachable check of the interstitials, so retries go on while offline.
        rewardedRetry = Math.Min(LongestRewardedRetry, rewardedRetry * 2);
    }

    public void HandleRewardBasedVideoOpened() => Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted() => Log("HandleRewardBasedVideoStarted event received");

    /// <summary>
    /// The invariant culture keeps the logged amount the same on every device: 1.5 is written with
    /// a point even where the locale uses a comma.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(string type, double amount) =>
        Log("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);

    public void HandleRewardBasedVideoClosed() => Log("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication() => Log("HandleRewardBasedVideoLeftApplication event received");

    // Second-network banner.

    public void FB_Banner_Top() => NewSecondBanner(BannerEdge.Top);
    public void FB_Banner_Bottom() => NewSecondBanner(BannerEdge.Bottom);
    public void ShowMediationBanner_Top() => NewSecondBanner(BannerEdge.Top);
    public void ShowMediationBanner_Bottom() => NewSecondBanner(BannerEdge.Bottom);

    private void NewSecondBanner(BannerEdge edge)
    {
        // Only one second-network banner is held at a time; the previous one is released before
        // its reference is lost.
        adView?.Dispose();
        var view = Services.Second.CreateBanner(TavrelAds.fb_banner_id, 50);
        adView = view;
        view.Register(Owner);
        // The banner appears only once loaded. The callback uses the local view, not adView, which
        // may hold a newer banner by then.
        view.AdViewDidLoad = () =>
        {
            Log("Banner loaded.");
            view.Show(edge);
        };
        view.AdViewDidFailWithError = error => Log("Banner failed to load with error: " + error);
        view.AdViewWillLogImpression = () => Log("Banner logged impression.");
        view.AdViewDidClick = () => Log("Banner clicked.");
        view.LoadAd();
    }

    public void Hide_FB_Banner()
    {
        adView?.Dispose();
        // Cleared after disposal so that a later hide or replacement does not dispose the same
        // banner twice. TavrelAds does the same when it releases this field.
        adView = null;
    }

    // Second-network interstitial.

    public void FB_LoadInterstitial()
    {
        var ad = Services.Second.CreateInterstitial(TavrelAds.fb_interstatial_id);
        interstitialAd = ad;
        ad.Register(Owner);
        ad.AdViewDidLoad = () =>
        {
            Log("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.AdViewDidFailWithError = error =>
        {
            Log("Interstitial ad failed to load with error: " + error);
            if (Reachable) CallLater(nameof(FB_LoadInterstitial), 5);
        };
        ad.AdViewWillLogImpression = () => Log("Interstitial ad logged impression.");
        ad.AdViewDidClick = () => Log("Interstitial ad clicked.");
        ad.InterstitialAdDidClose = () =>
        {
            Log("Interstitial ad did close.");
            didClose = true;
            // Disposes the captured ad, not interstitialAd: FB_ShowInterstitial requests the next
            // ad right after showing, so by the time this one closes the field already holds its
            // successor.
            ad.Dispose();
        };
        ad.InterstitialAdActivityDestroyed = () =>
        {
            if (didClose) return;
            Log("Interstitial activity destroyed without being closed first.");
            Log("Game should resume.");
        };
        ad.LoadAd();
    }

    public void FB_ShowInterstitial()
    {
        if (!isLoaded || interstitialAd == null) return;
        interstitialAd.Show();
        // Cleared before the next request, because that request's load callback sets it to true
        // again; clearing it afterwards could wipe out a finished load.
        isLoaded = false;
        FB_LoadInterstitial();
    }

    // Mediation and the video ad service.

    public void ShowMediationInterstatial()
    {
        // Sources are tried in a fixed order: second network, main network, video service. Each
        // branch that shows an ad returns, so one call shows at most one, and the network used
        // reloads after 1 second.
        if (isLoaded && interstitialAd != null)
        {
            interstitialAd.Show();
            isLoaded = false;
            CallLater(nameof(FB_LoadInterstitial), 1);
            return;
        }
        if (interstitial?.IsLoaded() == true)
        {
            interstitial.Show();
            CallLater(nameof(Load_Interstitial), 1);
            return;
        }
        Show_Vantor_Video_Ad();
    }

    public void Show_Vantor_Video_Ad()
    {
        if (Services.Video.IsReady(placementId)) ShowAdWhenReady();
    }

    private void ShowAdWhenReady()
    {
        if (!Services.Video.IsReady(placementId)) return;
        // A ready placement may still give no content, or content that cannot be shown; then
        // nothing happens.
        if (Services.Video.GetPlacementContent(placementId) is { IsShowableAd: true } content) content.Show();
    }
}
