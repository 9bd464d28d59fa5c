using System.Diagnostics;
using System.Globalization;
using Velmo.Game;
using Velmo.Game.Autoplay;

namespace Velmo.Bench;

/// <summary>
/// The random child at length: <c>random-child [EVENTS] [SEED]</c> (default a million events, seed 1) spread over
/// runs that start in every scene of the build, side by side. Prints events per second, the scenes visited and every
/// error with its seed, event and scene; exits 1 when there was any.
/// </summary>
public static class RandomChildRun
{
    public static int Run(string[] args)
    {
        long events = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var scenes = GameContent.Library().SceneNames;
        long each = (events + scenes.Count - 1) / scenes.Count;
        var runs = new RandomPlayResult?[scenes.Count];
        var failures = new string?[scenes.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, scenes.Count, k =>
        {
            try { runs[k] = RandomPlay.Run(GameContent.Library(), scenes[k], seed + k, each); }
            catch (RandomPlayFailure e) { failures[k] = e.Message; }
        });
        double seconds = clock.Elapsed.TotalSeconds;
        var done = runs.OfType<RandomPlayResult>().ToList();
        long made = done.Sum(r => r.Events);
        var visited = done.SelectMany(r => r.ScenesVisited).ToHashSet();
        var errors = failures.OfType<string>().ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"random child: {made:N0} events in {seconds:0.0} s on {Environment.ProcessorCount} cores, {made / seconds:N0} events/s; {done.Sum(r => r.Frames) / 60.0 / 3600:0.0} h of game time; {done.Sum(r => r.TakeOvers):N0} take-overs, {done.Sum(r => r.AdsShown):N0} adverts shown, {done.Sum(r => r.AddressesAsked):N0} grown-up checks"));
        Console.WriteLine($"scenes visited: {visited.Count} of {scenes.Count}{(scenes.Except(visited).Any() ? $" (not: {string.Join(", ", scenes.Except(visited))})" : "")}");
        Console.WriteLine($"errors: {errors.Count}");
        foreach (var error in errors) Console.WriteLine($"  {error}");
        return errors.Count == 0 ? 0 : 1;
    }
}
