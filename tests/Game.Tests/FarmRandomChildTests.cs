using System.Numerics;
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
        var random = new Random(seed);
        int frames = (int)(RandomSeconds / GamePlayer.FrameTime);
        while (frames > 0)
        {
            frames -= RandomAction(p, random);
            Assert.Equal(scene, p.Scene.Name);
        }

        MachineChildren.For(scene, new ChildHands(p)).FinishScene();

        Assert.Equal("LoadingScene", p.Scene.Name);
        Assert.Empty(p.Errors);
    }

    /// <summary>One press: a tap, a hold or a drag somewhere in the view, or a pause; returns the frames it took.</summary>
    private static int RandomAction(GamePlayer p, Random random)
    {
        var size = p.Runtime.ScreenSize;
        Vector2 Anywhere() => new(random.NextSingle() * size.X, random.NextSingle() * size.Y);
        var at = Anywhere();
        if (random.Next(4) == 0)
        {
            int rest = random.Next(1, 120);
            p.Steps(rest);
            return rest;
        }
        if (p.Runtime.Input.TargetAt(at) is { } target && WaysOut.Contains(target.Name)) return 0;
        p.PointerDown(at);
        int held = random.Next(0, 90);
        if (random.Next(3) == 0) p.PointerMove(Anywhere(), Math.Max(1, held));
        else p.Steps(held);
        p.PointerUp();
        return held + 2;
    }
}
