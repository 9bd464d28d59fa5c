using BenchmarkDotNet.Attributes;
using Velmo.Engine.Playing;
using Velmo.Game;
using Velmo.Game.Autoplay;
using Velmo.Game.Autoplay.Farm;

namespace Velmo.Bench;

/// <summary>
/// One engine step of each farm machine scene on its real scene file, at its busiest: the belt running with its
/// eighteen bolts (the picker), each machine at work right after the press that starts it, and the kitchen while its
/// 300 kernels pop. Each iteration plays the scene afresh to that moment and measures the 200 steps (3.3 s) that follow.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 10, invocationCount: Steps)]
public class MachineBench
{
    private const int Steps = 200;

    private GamePlayer player = null!;

    /// <summary>A scene and the press after which it is measured.</summary>
    [Params("scene_3 belt", "scene_3 on", "scene_4 arm3_on", "scene_5 on", "scene_6 arm_on", "scene_7 popping", "scene_8 stamp_2_up")]
    public string Moment { get; set; } = "";

    [IterationSetup]
    public void PlayToTheMoment()
    {
        var (scene, press) = (Moment.Split(' ')[0], Moment.Split(' ')[1]);
        player = GameContent.Start(scene);
        var child = MachineChildren.For(scene, new ChildHands(player));
        switch (press)
        {
            case "belt":
                child.FinishScene(p => p == "on");
                player.RunUntil(() => player.Runtime.Find("lever_up")?.GetComponent<Velmo.Engine.UIButton>()?.CanBePressed == true, 10, "the picker's run");
                player.Click("lever_up");
                break;
            case "popping":
                child.FinishScene(p => p == "fire_btn");
                player.Advance(4.6f);
                break;
            default:
                child.FinishScene(p => p == press);
                break;
        }
    }

    [Benchmark]
    public void Step() => player.Step();
}
