namespace Velmo.Game.Ads.Services;

public enum ShowResult { Finished, Skipped, Failed }

/// <summary>
/// The simulated video ad service: full-screen videos by placement name. After initialising, each known placement
/// gets content by the policy; showing it uses it up until the next content arrives.
/// </summary>
public sealed class VideoAdService
{
    /// <summary>The placements this game's account has: a skippable video and a rewarded one.</summary>
    public static readonly IReadOnlyList<string> Placements = ["video", "rewardedVideo"];

    private readonly AdServices services;
    private readonly HashSet<string> ready = [];

    internal VideoAdService(AdServices services) => this.services = services;

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialized => GameId != null;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        services.Record($"video initialise game {gameId} test {testMode}");
        foreach (var p in Placements) Fetch(p);
    }

    public bool IsReady(string placementId) => ready.Contains(placementId);

    /// <summary>Marks a placement ready at once (tests: the service has content although no network ad loaded).</summary>
    public void MakeReady(string placementId) => ready.Add(placementId);

    /// <summary>The placement's content while it is ready; null otherwise.</summary>
    public PlacementContent? GetPlacementContent(string placementId) =>
        ready.Contains(placementId) ? new PlacementContent(this, placementId) : null;

    internal void Show(string placementId, Action<ShowResult>? finished)
    {
        if (!ready.Remove(placementId)) { finished?.Invoke(ShowResult.Failed); return; }
        services.Record($"video show placement {placementId}");
        bool rewarded = placementId == "rewardedVideo";
        services.Display.ShowOverlay($"video ad service: {placementId}", rewarded ? services.Policy.RewardedLength : null,
            closed: () =>
            {
                finished?.Invoke(ShowResult.Finished);
                Fetch(placementId);
            });
    }

    private void Fetch(string placementId)
    {
        services.Request(AdNetwork.Video, AdKind.Video, () => ready.Add(placementId), failed: _ => { });
    }
}

/// <summary>What a placement holds right now; only ads can be shown.</summary>
public sealed class PlacementContent
{
    private readonly VideoAdService service;

    internal PlacementContent(VideoAdService service, string placementId)
    {
        this.service = service;
        PlacementId = placementId;
    }

    public string PlacementId { get; }

    public bool IsShowableAd => true;

    public void Show(Action<ShowResult>? finished = null) => service.Show(PlacementId, finished);
}
