using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Autoplay;

/// <summary>What a run of the random child went through.</summary>
/// <param name="AddressesAsked">Web addresses the game was asked to open, each of which met the grown-up check first.</param>
/// <param name="AdsShown">Full-screen adverts put up.</param>
public sealed record RandomPlayResult(int Seed, long Events, long Frames, int TakeOvers, IReadOnlySet<string> ScenesVisited, int AddressesAsked, int AdsShown);

/// <summary>A run of the random child failed: the message names the seed, the event and the scene.</summary>
public sealed class RandomPlayFailure(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// The random child let loose on the whole game from one scene: bursts of random events, each followed by a
/// sensible child taking over (<see cref="TakeOverChild"/>) who must reach another scene within its limit, and on
/// into whatever scene comes next, until the events are spent. It plays the strict game (any content or script
/// error fails), with the grown-up check before every web address, the pretend adverts and a game that may not quit
/// itself; every third seed plays in a window of another shape, so the bars around the view are pressed too.
/// </summary>
public static class RandomPlay
{
    /// <summary>The most random events in one burst before the sensible child takes over.</summary>
    public const int MaxBurst = 3000;

    private static readonly HashSet<string> WaysOut = ["homebtn", "nxtbtn", "nxt_btn", "skip_btn"];

    public static RandomPlayResult Run(SceneLibrary library, string startScene, int seed, long events)
    {
        var asked = new CountingPlatform(new GatedPlatform(new HeadlessPlatform()));
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = library,
            Clips = library.Clips,
            Platform = asked,
            Seed = seed,
            QuitAllowed = false,
            ScreenSize = (seed % 3) switch { 1 => new Vector2(1500, 800), 2 => new Vector2(900, 800), _ => new Vector2(1200, 800) },
        });
        var visited = new HashSet<string>(StringComparer.Ordinal);
        runtime.SceneLoaded += scene => visited.Add(scene.Name);
        var player = new GamePlayer(runtime);
        var child = new RandomChild(player, seed) { IsWayOut = o => WaysOut.Contains(o.Name) };
        var sensible = new TakeOverChild(player, seed);
        var burst = new GameRandom(seed);
        int takeOvers = 0, adsShown = 0;
        bool adUp = false;
        string scene = startScene;
        try
        {
            runtime.LoadScene(startScene);
            while (child.Events < events)
            {
                long until = Math.Min(events, child.Events + burst.Range(1, MaxBurst + 1));
                while (child.Events < until)
                {
                    scene = runtime.Scene.Name;
                    child.Act();
                    bool up = runtime.Find(AdDisplay.CloseButtonName) != null;
                    if (up && !adUp) adsShown++;
                    adUp = up;
                }
                scene = runtime.Scene.Name;
                sensible.FinishScene();
                takeOvers++;
            }
        }
        catch (Exception e)
        {
            var what = e is ContentFailure ? e.Message : $"{e.GetType().Name}: {e.Message}";
            throw new RandomPlayFailure($"random child, seed {seed}, event {child.Events}, scene \"{scene}\" (started in \"{startScene}\"): {what}", e);
        }
        return new RandomPlayResult(seed, child.Events, runtime.Clock.Frame, takeOvers, visited, asked.Asked, adsShown);
    }

    /// <summary>Counts the web addresses the game asks to open.</summary>
    private sealed class CountingPlatform(IPlatform inner) : IPlatform
    {
        public int Asked { get; private set; }

        public bool IsReachable => inner.IsReachable;

        public bool OpenUrl(string url)
        {
            Asked++;
            return inner.OpenUrl(url);
        }
    }
}
