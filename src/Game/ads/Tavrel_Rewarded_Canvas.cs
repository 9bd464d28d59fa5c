/*
 * One second after Start, Initialize_Things attaches the canvas to the main network's shared video
 * and requests a video from both networks; until then Update does nothing. From then on Update
 * polls the three sources each frame and sets the button to match. Show_Mediation_Rewarded_Ad
 * plays from the second network, the main network or the video service, in that order. A
 * main-network reward only raises admob_reward, which Update turns into the next request.
 */
using Velmo.Engine;
using Velmo.Game.Ads.Services;

namespace Velmo.Game;

/// <summary>
/// A button that offers a rewarded video from the first source that has one. It is faded and unclickable while none
/// is available. A reward unlocks nothing: it only leads to the next request.
/// </summary>
public sealed class Tavrel_Rewarded_Canvas : SceneScript, IRewardBasedVideoHandlers
{
    public RewardBasedVideo? rewardBasedVideo;
    /// <summary>
    /// Raised by the reward handler and lowered by Update, which passes the reward from the ad
    /// callback to the frame loop.
    /// </summary>
    public bool admob_reward;
    public string placementId = "rewardedVideo";
    public RewardedVideoAd? rewardedVideoAd;
    /// <summary>
    /// Covers the second network's video only: true from its load callback until it is shown.
    /// </summary>
    public bool isLoaded;
    public bool is_initialzed;

    private static AdServices Services => AdServices.Current;

    private bool Reachable => Runtime.Platform.IsReachable;

    protected override void Start() => CallLater(nameof(Initialize_Things), 1);

    private void Initialize_Things()
    {
        var video = rewardBasedVideo = Services.Main.RewardBasedVideoInstance;
        video.Attach(this);
        RequestRewardBasedVideo();
        Load_FB_RewardedVideo();
        // Set last, so Update starts polling only after the video is attached and both requests
        // are made.
        is_initialzed = true;
    }

    private void RequestRewardBasedVideo() =>
        (rewardBasedVideo ?? Services.Main.RewardBasedVideoInstance).LoadAd(AdRequest.Plain, TavrelAds.rewarded_id);

    protected override void Update()
    {
        if (!is_initialzed) return;
        var button = Owner.Require<UIButton>("rewarded button");
        button.Interactable = is_Video_Loaded();
        Owner.Require<UIImage>("rewarded button").Color = button.Interactable ? Color.White : NotUsableYet.Tint;
        if (!admob_reward) return;
        // Lowered before scheduling, so one reward leads to one request and not one per frame.
        admob_reward = false;
        CallLater(nameof(RequestRewardBasedVideo), 1);
    }

    /// <summary>
    /// One available source is enough to enable the button. These are the same three checks that
    /// Show_Mediation_Rewarded_Ad makes, so the two must change together.
    /// </summary>
    public bool is_Video_Loaded() =>
        rewardBasedVideo?.IsLoaded() == true || Services.Video.IsReady(placementId) || isLoaded;

    public void Show_Mediation_Rewarded_Ad()
    {
        if (isLoaded)
        {
            Show_FB_RewardedVideo();
            return;
        }
        if (rewardBasedVideo?.IsLoaded() == true)
        {
            rewardBasedVideo.Show();
            return;
        }
        if (Services.Video.IsReady(placementId)) StartSequence(WaitForAd());
    }

    /// <summary>
    /// The caller has already found the placement ready, so the loop normally ends at once;
    /// otherwise it checks again each frame. Missing or unshowable content ends the sequence
    /// without an ad.
    /// </summary>
    private IEnumerable<Wait> WaitForAd()
    {
        while (!Services.Video.IsReady(placementId)) yield return Wait.NextFrame;
        if (Services.Video.GetPlacementContent(placementId) is not { IsShowableAd: true } content) yield break;
        content.Show(AdFinished);
    }

    /// <summary>The video ad service's finish callback: whatever the result, nothing in the game changes.</summary>
    private static void AdFinished(ShowResult result) { }

    public void Load_FB_RewardedVideo()
    {
        var ad = Services.Second.CreateRewardedVideo(TavrelAds.fb_rewarded_id);
        rewardedVideoAd = ad;
        ad.Register(Owner);
        ad.AdViewDidLoad = () =>
        {
            Log("RewardedVideo ad loaded.");
            isLoaded = true;
        };
        ad.AdViewDidFailWithError = error =>
        {
            Log("RewardedVideo ad failed to load with error: " + error);
            // Retries after 5 seconds, but only if the device is online when the failure arrives.
            if (Reachable) CallLater(nameof(Load_FB_RewardedVideo), 5);
        };
        ad.AdViewWillLogImpression = () => Log("RewardedVideo ad logged impression.");
        ad.AdViewDidClick = () => Log("RewardedVideo ad clicked.");
        ad.RewardedVideoAdDidClose = () =>
        {
            Log("Rewarded video ad did close.");
            // Releases the ad that closed, through the captured variable, even if rewardedVideoAd
            // already holds the next one.
            ad.Dispose();
        };
        ad.LoadAd();
    }

    public void Show_FB_RewardedVideo()
    {
        if (!isLoaded || rewardedVideoAd == null)
        {
            Log("Ad not loaded. Click load to request an ad.");
            return;
        }
        rewardedVideoAd.Show();
        // Dropping the flag at once stops a second show of the same ad during the 5 seconds before
        // the reload; meanwhile the button depends on the other two sources.
        isLoaded = false;
        CallLater(nameof(Load_FB_RewardedVideo), 5);
    }

    // The network's rewarded-video object outlives this canvas: its handlers answer only while the canvas exists.

    public void HandleRewardBasedVideoLoaded() { if (Alive()) Log("HandleRewardBasedVideoLoaded event received"); }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        if (!Alive()) return;
        Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
        if (Reachable) CallLater(nameof(RequestRewardBasedVideo), 5);
    }

    public void HandleRewardBasedVideoOpened() { if (Alive()) Log("HandleRewardBasedVideoOpened event received"); }

    public void HandleRewardBasedVideoStarted() { if (Alive()) Log("HandleRewardBasedVideoStarted event received"); }

    public void HandleRewardBasedVideoClosed() { if (Alive()) Log("HandleRewardBasedVideoClosed event received"); }

    /// <summary>
    /// The reward's type and amount are ignored; only the fact that one was granted counts.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(string type, double amount) { if (Alive()) admob_reward = true; }

    public void HandleRewardBasedVideoLeftApplication() { if (Alive()) Log("HandleRewardBasedVideoLeftApplication event received"); }

    /// <summary>Whether this canvas still exists; a gone one takes its handlers off the shared object.</summary>
    private bool Alive()
    {
        if (!IsDestroyed) return true;
        // Detaching happens on the first event after the canvas is destroyed, not at its
        // destruction. The field is null only if Initialize_Things never ran, and then nothing was
        // attached.
        if (rewardBasedVideo is { } video)
        {
            video.Detach(this);
        }
        return false;
    }
}
