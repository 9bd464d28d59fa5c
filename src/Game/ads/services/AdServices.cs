using Velmo.Engine;

namespace Velmo.Game.Ads.Services;

public enum AdNetwork { Main, Second, Video }

public enum AdKind { Banner, Interstitial, RewardedVideo, Video }

/// <summary>How one ad request turns out: filled or failed with a message, after a latency in seconds.</summary>
public readonly record struct AdOutcome(bool Filled, float Latency, string Message)
{
    public static AdOutcome Fill(float latency = 1.5f) => new(true, latency, "");

    public static AdOutcome Fail(string message, float latency = 0.5f) => new(false, latency, message);
}

/// <summary>
/// Decides the outcome of every request. By default a request fills after <see cref="Latency"/> while the device
/// is online and fails while it is offline; outcomes decided ahead (<see cref="Decided"/>) come first.
/// </summary>
public sealed class AdPolicy
{
    public const string OfflineMessage = "Network Error: the device is not connected to the internet";

    /// <summary>Outcomes decided ahead per network and kind, met in turn by the next requests (tests fill them).</summary>
    public Dictionary<(AdNetwork, AdKind), Queue<AdOutcome>> Decided { get; } = [];

    public float Latency { get; set; } = 1.5f;

    /// <summary>Seconds a shown interstitial or video stays before it closes by itself.</summary>
    public float ShowLength { get; set; } = 5f;

    /// <summary>Seconds a rewarded video counts down before it grants its reward and closes.</summary>
    public float RewardedLength { get; set; } = 5f;

    internal AdOutcome Decide(AdNetwork network, AdKind kind, bool online)
    {
        if (Decided.TryGetValue((network, kind), out var queue) && queue.Count > 0) return queue.Dequeue();
        return online ? AdOutcome.Fill(Latency) : AdOutcome.Fail(OfflineMessage);
    }
}

/// <summary>
/// The simulated ad services of one game process. Nothing is sent anywhere: requests are decided by the policy and
/// their events are delivered later, on the main thread, by a kept scene object that ticks with the frame loop.
/// </summary>
public sealed class AdServices
{
    private readonly List<PendingEvent> pending = [];
    private readonly RecentList<string> requests = new(RequestsKept);
    private Runtime? runtime;
    private MainAdNetwork? main;
    private SecondAdNetwork? second;
    private VideoAdService? video;
    private AdDisplay? display;
    private long order;

    private sealed record PendingEvent(double Due, long Order, Action Deliver, SceneObject? Via);

    private static readonly Comparison<PendingEvent> DueOrder = (x, y) =>
    {
        int c = x.Due.CompareTo(y.Due);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };

    // Reused each frame for the events that fall due, so delivering them allocates nothing.
    private readonly List<PendingEvent> due = [];

    /// <summary>The services of the running game, created with their clock object on first use.</summary>
    public static AdServices Current => Of(Runtime.Current);

    internal static AdServices Of(Runtime rt)
    {
        ref var services = ref rt.ClassField<AdServices?>(typeof(AdServices), nameof(Current), null);
        if (services == null)
        {
            services = new AdServices();
            services.Start(rt);
        }
        return services;
    }

    public AdPolicy Policy { get; } = new();

    public MainAdNetwork Main => main!;

    public SecondAdNetwork Second => second!;

    public VideoAdService Video => video!;

    public AdDisplay Display => display!;

    /// <summary>Requests remembered: a day of play makes thousands, and only tests read them.</summary>
    public const int RequestsKept = 1_000;

    /// <summary>The most recent requests, in order (for tests): network, kind and what it carried.</summary>
    public IReadOnlyList<string> Requests => requests;

    internal Runtime Runtime => runtime!;

    public bool Online => runtime!.Platform.IsReachable;

    internal double Now { get; private set; }

    private void Start(Runtime rt)
    {
        runtime = rt;
        main = new MainAdNetwork(this);
        second = new SecondAdNetwork(this);
        video = new VideoAdService(this);
        display = new AdDisplay(rt);
        var clock = rt.Persistent.CreateObject("simulated ad services");
        clock.AddComponent<AdServiceClock>();
    }

    internal void Record(string request) => requests.Add(request);

    /// <summary>Delivers an event after a delay; one routed through a scene object is dropped if that object is gone.</summary>
    internal void Later(float delay, Action deliver, SceneObject? via = null) =>
        pending.Add(new PendingEvent(Now + Math.Max(0, delay), order++, deliver, via));

    /// <summary>Decides a request by the policy and reports its outcome after the outcome's latency.</summary>
    internal void Request(AdNetwork network, AdKind kind, Action loaded, Action<string> failed, SceneObject? via = null)
    {
        var outcome = Policy.Decide(network, kind, Online);
        Later(outcome.Latency, () =>
        {
            if (outcome.Filled) loaded();
            else failed(outcome.Message);
        }, via);
    }

    internal void Tick(float dt)
    {
        Now += dt;
        display!.Tick(dt);
        if (pending.Count == 0) return;
        foreach (var e in pending)
            if (e.Due <= Now + 1e-5) due.Add(e);
        due.Sort(DueOrder);
        try
        {
            foreach (var e in due)
            {
                pending.Remove(e);
                if (e.Via is { IsDestroyed: true }) continue;
                e.Deliver();
            }
        }
        finally
        {
            due.Clear();
        }
    }
}

/// <summary>Ticks the simulated services from the frame loop, on a kept object, so events arrive on the main thread.</summary>
public sealed class AdServiceClock : SceneScript
{
    protected override void Update() => AdServices.Current.Tick(DeltaTime);
}
