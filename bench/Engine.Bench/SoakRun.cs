using System.Diagnostics;
using System.Globalization;
using Velmo.Engine.Playing;
using Velmo.Game;
using Velmo.Game.Ads.Services;
using Velmo.Game.Autoplay;

namespace Velmo.Bench;

/// <summary>
/// A long day of play: <c>soak [STORIES] [boutique|farm]</c> (default 1,000 boutique stories, the two designs in
/// turn) played by the scripted child one after another in one headless runtime. After each story the managed heap is measured
/// after a full collection; it prints the heap at landmarks with the log and the ad records beside it, and the growth
/// from story 50 to the last, which should be none to speak of.
/// </summary>
public static class SoakRun
{
    private const int SettledAfter = 50;

    public static int Run(string[] args)
    {
        int stories = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        bool farm = args.Length > 1 && args[1] == "farm";
        var player = GameContent.Start(farm ? "main_scene" : null);
        var clock = Stopwatch.StartNew();
        long settled = 0, heap = 0;
        for (int story = 1; story <= stories; story++)
        {
            IScriptedChild child = farm ? new FarmChild(player) : new BoutiqueChild(player, story % 2);
            child.PlayStory();
            heap = Heap();
            if (story == Math.Min(SettledAfter, stories)) settled = heap;
            if (story is 1 or 10 or SettledAfter || story % 100 == 0 || story == stories)
            {
                // The farm story shows no adverts, and asking for its ad services would start them.
                var ads = farm ? "" : FormattableString.Invariant($", ad requests {AdServices.Current.Requests.Count,6:N0}");
                Console.WriteLine(FormattableString.Invariant(
                    $"story {story,5}: heap {heap / 1048576.0,6:0.00} MB, log {player.Runtime.Log.Entries.Count,7:N0} entries{ads}, {clock.Elapsed.TotalSeconds,6:0.0} s"));
            }
        }
        double hours = player.Runtime.Clock.Elapsed / 3600;
        Console.WriteLine(FormattableString.Invariant(
            $"soak: {stories} {(farm ? "farm" : "boutique")} stories, {hours:0.0} h of game time in {clock.Elapsed.TotalSeconds:0.0} s; heap {settled / 1048576.0:0.00} MB after story {Math.Min(SettledAfter, stories)}, {heap / 1048576.0:0.00} MB after story {stories}"));
        return 0;
    }

    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
