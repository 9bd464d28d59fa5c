using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>
/// The popping of the kitchen: 300 scale tweens started in one frame (150 kernels grow, 150 shrink), and a frame
/// while they run, against the same frame of the scene with nothing running.
/// </summary>
[MemoryDiagnoser]
public class PopBench
{
    private const int Kernels = 150;
    private Runtime runtime = null!;
    private SceneObject[] corns = [];
    private SceneObject[] popped = [];

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchScene.Start();
        corns = new SceneObject[Kernels];
        popped = new SceneObject[Kernels];
        for (int i = 0; i < Kernels; i++)
        {
            corns[i] = runtime.Scene.CreateObject($"corn ({i})");
            corns[i].Transform.Position = new Vector3(i % 15 * 0.2f, i / 15 * 0.2f, 0);
            popped[i] = runtime.Scene.CreateObject($"popped ({i})");
            popped[i].Transform.LocalScale = Vector3.Zero;
        }
        runtime.Step(1 / 60f);
    }

    private void Pop()
    {
        foreach (var p in popped) Tween.ScaleTo(p, "scale", new Vector3(0.3f, 0.3f, 0.3f), "easetype", "linear", "time", 3f);
        foreach (var c in corns) Tween.ScaleTo(c, "scale", Vector3.Zero, "easetype", "linear", "time", 5f);
    }

    private void Settle()
    {
        foreach (var p in popped) { Tween.Stop(p); p.Transform.LocalScale = Vector3.Zero; }
        foreach (var c in corns) { Tween.Stop(c); c.Transform.LocalScale = Vector3.One; }
    }

    [Benchmark(Baseline = true)]
    public void StillFrame() => runtime.Step(1 / 60f);

    /// <summary>The frame the 300 tweens start in (they are stopped again after it, so every run starts the same).</summary>
    [Benchmark]
    public void FrameStarting300ScaleTweens()
    {
        Pop();
        runtime.Step(1 / 60f);
        Settle();
    }

    /// <summary>A frame a second into the popping, with all 300 tweens running.</summary>
    [Benchmark]
    public void FrameOf300RunningScaleTweens()
    {
        runtime.Step(1 / 60f);
    }

    [IterationSetup(Target = nameof(FrameOf300RunningScaleTweens))]
    public void StartPopping()
    {
        Settle();
        Pop();
        for (int i = 0; i < 60; i++) runtime.Step(1 / 60f);
    }
}
