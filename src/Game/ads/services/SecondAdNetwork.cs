/*
 * Creates banner, interstitial and rewarded-video ads that share one life cycle, held in a common
 * base class. A caller creates an ad, registers it with a scene object, assigns callbacks, loads
 * it, shows it once loaded and finally disposes it. Loading goes through the shared AdServices
 * request queue, and showing goes through its display. Register must come before LoadAd and Show,
 * because each passes on the scene object held at that moment. Disposal is final: later loads and
 * shows do nothing, and pending callbacks are dropped.
 */
namespace Velmo.Game.Ads.Services;

public enum BannerEdge { Top, Bottom }

/// <summary>The simulated second ad network. Its callbacks come through the scene object an ad is registered with.</summary>
public sealed class SecondAdNetwork
{
    private readonly AdServices services;

    internal SecondAdNetwork(AdServices services) => this.services = services;

    public AdView CreateBanner(string placementId, int height = 50) => new(services, placementId, height);

    public InterstitialAd CreateInterstitial(string placementId) => new(services, placementId);

    public RewardedVideoAd CreateRewardedVideo(string placementId) => new(services, placementId);
}

/// <summary>What every second-network ad has: a placement, registration, callbacks, load and dispose.</summary>
public abstract class SecondNetworkAd
{
    private protected readonly AdServices Services;
    private Velmo.Engine.SceneObject? registeredWith;

    private protected SecondNetworkAd(AdServices services, string placementId, AdKind kind)
    {
        Services = services;
        PlacementId = placementId;
        Kind = kind;
    }

    public string PlacementId { get; }
    public AdKind Kind { get; }
    public bool IsDisposed { get; private set; }
    public bool IsAdLoaded { get; private protected set; }

    /// <summary>
    /// These are plain delegate properties, not events, so assigning one replaces the previous
    /// handler. They are read when the callback fires, so a handler set after LoadAd but before the
    /// answer is still called.
    /// </summary>
    public Action? AdViewDidLoad { get; set; }
    public Action<string>? AdViewDidFailWithError { get; set; }
    public Action? AdViewWillLogImpression { get; set; }
    public Action? AdViewDidClick { get; set; }

    public void Register(Velmo.Engine.SceneObject owner) => registeredWith = owner;

    public void LoadAd()
    {
        if (IsDisposed) return;
        Services.Record($"second {Kind} load placement {PlacementId}");
        Services.Request(AdNetwork.Second, Kind,
            () => { if (!IsDisposed) { IsAdLoaded = true; AdViewDidLoad?.Invoke(); } },
            error => { if (!IsDisposed) AdViewDidFailWithError?.Invoke(error); },
            registeredWith);
    }

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Services.Record($"second {Kind} dispose placement {PlacementId}");
    }

    /// <summary>A callback arrives later in the frame loop, and only while the ad and its registered object live.</summary>
    private protected void Deliver(float delay, Action callback) =>
        Services.Later(delay, () => { if (!IsDisposed) callback(); }, registeredWith);
}

/// <summary>A second-network banner, 50 high, shown at the top or bottom edge.</summary>
public sealed class AdView : SecondNetworkAd
{
    internal AdView(AdServices services, string placementId, int height) : base(services, placementId, AdKind.Banner) => Height = height;

    public int Height { get; }

    public void Show(BannerEdge edge)
    {
        // Unlike the full-screen ads, a banner keeps IsAdLoaded after showing, so one load allows
        // repeated Show calls, for example to change edge. Each call queues another impression
        // callback.
        if (IsDisposed || !IsAdLoaded) return;
        Services.Display.ShowBanner(this, "second network", 1200, Height, edge == BannerEdge.Top ? BannerPlace.Top : BannerPlace.Bottom);
        Deliver(0, () => AdViewWillLogImpression?.Invoke());
    }

    public override void Dispose()
    {
        // The display finds the banner by this object, the same key Show passed. Hiding comes
        // before the base's disposed check, so it runs on repeated calls too.
        Services.Display.HideBanner(this);
        base.Dispose();
    }
}

/// <summary>A second-network interstitial; it closes through the overlay's close button.</summary>
public sealed class InterstitialAd : SecondNetworkAd
{
    internal InterstitialAd(AdServices services, string placementId) : base(services, placementId, AdKind.Interstitial) { }

    public Action? InterstitialAdDidClose { get; set; }
    public Action? InterstitialAdActivityDestroyed { get; set; }

    public bool Show()
    {
        if (IsDisposed || !IsAdLoaded) return false;
        // One load pays for one show: a second Show returns false until LoadAd succeeds again.
        IsAdLoaded = false;
        Services.Record($"second interstitial show placement {PlacementId}");
        Deliver(0, () => AdViewWillLogImpression?.Invoke());
        // Closing queues the handler through Deliver instead of calling it directly, so disposing
        // the ad between the close and the delivery suppresses it.
        Services.Display.ShowOverlay("second network interstitial", rewardSeconds: null, closed: () => Deliver(0, () => InterstitialAdDidClose?.Invoke()));
        return true;
    }
}

/// <summary>A second-network rewarded video; it counts down and then closes.</summary>
public sealed class RewardedVideoAd : SecondNetworkAd
{
    internal RewardedVideoAd(AdServices services, string placementId) : base(services, placementId, AdKind.RewardedVideo) { }

    public Action? RewardedVideoAdDidClose { get; set; }

    public bool Show()
    {
        if (IsDisposed || !IsAdLoaded) return false;
        IsAdLoaded = false;
        Services.Record($"second rewarded show placement {PlacementId}");
        Deliver(0, () => AdViewWillLogImpression?.Invoke());
        // RewardedLength sets the overlay's countdown. No reward handler is passed, so the caller
        // learns of the end only through RewardedVideoAdDidClose.
        Services.Display.ShowOverlay("second network rewarded video", Services.Policy.RewardedLength, closed: () => Deliver(0, () => RewardedVideoAdDidClose?.Invoke()));
        return true;
    }
}
