/*
 * Compares a step of a scene full of tweens with a step of one that has no objects. Setup starts a
 * separate runtime for each from the same scene source, which tells them apart by scene name. Both
 * then advance by the same 1/60 s per call, and their state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>
/// One frame of 1,000 running tweens (move, scale, rotate-to and rotate-by, in world and local space), against the
/// same frame of an empty scene, so the difference is the cost of the tweens.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Tweens = 1000;
    private Runtime tweening = null!;
    private Runtime empty = null!;

    private sealed class BenchScenes : ISceneSource
    {
        public bool Has(string sceneName) => sceneName is "tweens" or "empty";

        public void Build(string sceneName, Scene scene)
        {
            if (sceneName == "empty") return;
            var parent = scene.CreateObject("parent");
            for (int i = 0; i < Tweens; i++)
            {
                // Even numbers go under the parent and odd ones at the root, so the move and
                // rotate-to cases (0 and 2) run on children, the scale and rotate-by cases (1 and
                // 3) on root objects.
                var obj = scene.CreateObject($"obj ({i})", i % 2 == 0 ? parent : null);
                // The remainder deals out 250 tweens of each kind. Every one has a looptype,
                // because a tween that ended would leave later frames with less than the 1,000 to
                // measure.
                switch (i % 4)
                {
                    case 0: Tween.MoveTo(obj, "position", new Vector3(i, 1, 0), "time", 2, "looptype", "pingpong"); break;
                    case 1: Tween.ScaleTo(obj, "scale", new Vector3(1.1f, 1.1f, 1), "time", 0.4f, "looptype", "pingpong", "easetype", "linear"); break;
                    case 2: Tween.RotateTo(obj, "z", 90, "time", 1.5f, "islocal", true, "looptype", "loop", "easetype", "easeInOutQuart"); break;
                    default: Tween.RotateBy(obj, "z", 1, "time", 3, "looptype", "loop", "easetype", "easeOutBounce"); break;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        tweening = Start("tweens");
        empty = Start("empty");
    }

    private static Runtime Start(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Scenes = new BenchScenes() });
        runtime.LoadScene(scene);
        // One step is taken here so that the scene's first frame falls outside the measurement.
        runtime.Step(1 / 60f);
        return runtime;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Step(1 / 60f);

    [Benchmark]
    public void FrameOf1000Tweens() => tweening.Step(1 / 60f);
}
