using Velmo.Game.Autoplay;

namespace Velmo.Game.Tests;

/// <summary>
/// The seeded random child over every scene of the build: from each scene it presses, drags, waits and taps the back
/// key at random, and after every burst a sensible child must reach another scene within its limit. Any content or
/// script error, any exception and any stranded scene fails with the seed, the event and the scene.
/// </summary>
public class RandomChildTests
{
    private const long Events = 200_000;

    [Fact]
    public void A_random_child_in_every_scene_meets_no_error_and_never_strands_the_game()
    {
        var scenes = GameContent.Library().SceneNames;
        long each = (Events + scenes.Count - 1) / scenes.Count;
        var runs = new RandomPlayResult?[scenes.Count];
        var failures = new string?[scenes.Count];
        Parallel.For(0, scenes.Count, k =>
        {
            try
            {
                runs[k] = RandomPlay.Run(GameContent.Library(), scenes[k], seed: 1 + k, each);
            }
            catch (RandomPlayFailure e)
            {
                failures[k] = e.Message;
            }
        });

        if (failures.OfType<string>().Any()) Assert.Fail(string.Join("\n", failures.OfType<string>()));
        Assert.True(runs.Sum(r => r!.Events) >= Events);
        Assert.Empty(scenes.Except(runs.SelectMany(r => r!.ScenesVisited)));
        // The grown-up check and the adverts were met on the way.
        Assert.True(runs.Sum(r => r!.AddressesAsked) > 0);
        Assert.True(runs.Sum(r => r!.AdsShown) > 0);
    }
}
