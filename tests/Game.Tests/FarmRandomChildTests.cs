using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using Velmo.Game.Autoplay.Farm;

namespace Velmo.Game.Tests;

/// <summary>
/// A child who presses, drags and holds anywhere for ten minutes of game time cannot leave a machine scene where it
/// cannot be finished: the scripted child then takes over from wherever the scene stands and plays it to its hand-over,
/// never waiting more than a minute for something to press.
/// </summary>
public class FarmRandomChildTests
{
    private const float RandomSeconds = 600;

    // Presses that leave the scene would end the random play early; the random child stays away from them.
    private static readonly HashSet<string> WaysOut = ["nxt_btn", "skip_btn", "homebtn"];

    public static TheoryData<string, int> Scenes => new()
    {
        { "scene_3", 3 }, { "scene_4", 4 }, { "scene_5", 5 }, { "scene_6", 6 }, { "scene_7", 7 }, { "scene_8", 8 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void After_ten_minutes_of_random_presses_the_scripted_child_still_finishes_the_scene(string scene, int seed)
    {
        var p = GameContent.Start(scene, seed);
        // The way out is never taken, so the scene is still the same when the scripted child takes over.
        var child = new RandomChild(p, seed) { IsWayOut = o => WaysOut.Contains(o.Name), WayOutChance = 0 };
        int frames = (int)(RandomSeconds / GamePlayer.FrameTime);
        while (frames > 0)
        {
            frames -= child.Act();
            Assert.Equal(scene, p.Scene.Name);
        }
        if (p.Runtime.Input.IsDown) p.PointerUp();

        MachineChildren.For(scene, new ChildHands(p)).FinishScene();

        Assert.Equal("LoadingScene", p.Scene.Name);
        Assert.Empty(p.Errors);
    }
}
