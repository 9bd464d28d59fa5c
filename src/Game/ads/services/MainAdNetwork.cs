namespace Velmo.Game.Ads.Services;

/// <summary>The simulated main ad network: banners, interstitials and the one rewarded-video object per process.</summary>
public sealed class MainAdNetwork
{
    private readonly AdServices services;

    internal MainAdNetwork(AdServices services)
    {
        this.services = services;
        RewardBasedVideoInstance = new RewardBasedVideo(services);
    }

    public string? AppId { get; private set; }

    /// <summary>The network's single rewarded-video object: every caller gets the same one.</summary>
    public RewardBasedVideo RewardBasedVideoInstance { get; }

    public void Initialize(string appId)
    {
        AppId = appId;
        services.Record($"main initialise app {appId}");
    }

    public MainBanner CreateBanner(string unitId, BannerSize size, BannerPlace place) => new(services, unitId, size, place);

    public MainInterstitial CreateInterstitial(string unitId) => new(services, unitId);
}

/// <summary>A main-network banner: it shows itself once loaded unless hidden; hiding keeps the object.</summary>
public sealed class MainBanner
{
    private readonly AdServices services;
    private bool loaded;

    internal MainBanner(AdServices services, string unitId, BannerSize size, BannerPlace place)
    {
        this.services = services;
        UnitId = unitId;
        Size = size;
        Place = place;
    }

    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerPlace Place { get; }
    public bool IsHidden { get; private set; }
    public bool IsVisible => loaded && !IsHidden;

    public void LoadAd(AdRequest request)
    {
        services.Record($"main banner load {Size} {Place} unit {UnitId}{request}");
        services.Request(AdNetwork.Main, AdKind.Banner, () =>
        {
            loaded = true;
            Refresh();
        }, failed: _ => { });
    }

    public void Hide()
    {
        IsHidden = true;
        Refresh();
    }

    public void Show()
    {
        IsHidden = false;
        Refresh();
    }

    private void Refresh()
    {
        if (IsVisible) services.Display.ShowBanner(this, "main network", Size == BannerSize.Smart ? 1200 : 320, 50, Place);
        else services.Display.HideBanner(this);
    }
}

/// <summary>A main-network interstitial with its five events, raised on the main thread from the frame loop.</summary>
public sealed class MainInterstitial
{
    private readonly AdServices services;
    private bool loaded;

    internal MainInterstitial(AdServices services, string unitId)
    {
        this.services = services;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    // Handlers attach here as on a real network; the simulation never sends anyone out of the game, so it never fires.
#pragma warning disable CS0067
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request)
    {
        services.Record($"main interstitial load unit {UnitId}{request}");
        services.Request(AdNetwork.Main, AdKind.Interstitial, () => { loaded = true; OnAdLoaded?.Invoke(); }, m => OnAdFailedToLoad?.Invoke(m));
    }

    public void Show()
    {
        if (!loaded) return;
        loaded = false;
        services.Record($"main interstitial show unit {UnitId}");
        services.Later(0, () => OnAdOpening?.Invoke());
        services.Display.ShowOverlay("main network interstitial", rewardSeconds: null, closed: () => OnAdClosed?.Invoke());
    }

}

/// <summary>The main network's rewarded video: load, show, and its seven events.</summary>
public sealed class RewardBasedVideo
{
    private readonly AdServices services;
    private bool loaded;

    internal RewardBasedVideo(AdServices services) => this.services = services;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    // Handlers attach here as on a real network; the simulation never sends anyone out of the game, so it never fires.
#pragma warning disable CS0067
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    /// <summary>Attaches the seven handlers, in the order the network documents them.</summary>
    public void Attach(IRewardBasedVideoHandlers h)
    {
        OnAdLoaded += h.HandleRewardBasedVideoLoaded;
        OnAdFailedToLoad += h.HandleRewardBasedVideoFailedToLoad;
        OnAdOpening += h.HandleRewardBasedVideoOpened;
        OnAdStarted += h.HandleRewardBasedVideoStarted;
        OnAdRewarded += h.HandleRewardBasedVideoRewarded;
        OnAdClosed += h.HandleRewardBasedVideoClosed;
        OnAdLeavingApplication += h.HandleRewardBasedVideoLeftApplication;
    }

    public void Detach(IRewardBasedVideoHandlers h)
    {
        OnAdLoaded -= h.HandleRewardBasedVideoLoaded;
        OnAdFailedToLoad -= h.HandleRewardBasedVideoFailedToLoad;
        OnAdOpening -= h.HandleRewardBasedVideoOpened;
        OnAdStarted -= h.HandleRewardBasedVideoStarted;
        OnAdRewarded -= h.HandleRewardBasedVideoRewarded;
        OnAdClosed -= h.HandleRewardBasedVideoClosed;
        OnAdLeavingApplication -= h.HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>What a reward is reported as.</summary>
    public (string Type, double Amount) Reward { get; set; } = ("coins", 10);

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request, string unitId)
    {
        services.Record($"main rewarded load unit {unitId}{request}");
        services.Request(AdNetwork.Main, AdKind.RewardedVideo, () => { loaded = true; OnAdLoaded?.Invoke(); }, m => OnAdFailedToLoad?.Invoke(m));
    }

    public void Show()
    {
        if (!loaded) return;
        loaded = false;
        services.Record("main rewarded show");
        services.Later(0, () => { OnAdOpening?.Invoke(); OnAdStarted?.Invoke(); });
        services.Display.ShowOverlay("main network rewarded video", services.Policy.RewardedLength,
            closed: () => OnAdClosed?.Invoke(), rewarded: () => OnAdRewarded?.Invoke(Reward.Type, Reward.Amount));
    }

}

/// <summary>What listens to the main network's rewarded video: one handler per event.</summary>
public interface IRewardBasedVideoHandlers
{
    void HandleRewardBasedVideoLoaded();
    void HandleRewardBasedVideoFailedToLoad(string message);
    void HandleRewardBasedVideoOpened();
    void HandleRewardBasedVideoStarted();
    void HandleRewardBasedVideoRewarded(string type, double amount);
    void HandleRewardBasedVideoClosed();
    void HandleRewardBasedVideoLeftApplication();
}
