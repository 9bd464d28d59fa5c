using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>
/// One frame of a scene where some trigger boxes circle among many still boxes (four still ones to each moving
/// one, all at the same density, rotated at random), with scripts counting entered and left.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    internal sealed class Counter : SceneScript
    {
        public int Entered, Left;
        protected override void OnTriggerEnter(BoxCollider other) => Entered++;
        protected override void OnTriggerExit(BoxCollider other) => Left++;
    }

    private Runtime runtime = null!;
    private readonly List<(Transform Transform, Vector3 Home, float Phase)> movers = [];
    private float time;

    [Params(500, 1000)]
    public int Moving;

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchScene.Start();
        var scene = runtime.Scene;
        var rng = new Random(3);
        int still = Moving * 4;
        float side = MathF.Sqrt((Moving + still) / 0.5f);
        Vector3 Anywhere() => new((float)rng.NextDouble() * side, (float)rng.NextDouble() * side, 0);
        for (int i = 0; i < still; i++) Add(scene, $"still {i}", Anywhere(), rng, trigger: i % 5 == 0);
        for (int i = 0; i < Moving; i++)
        {
            var home = Anywhere();
            var box = Add(scene, $"moving {i}", home, rng, trigger: true);
            box.Owner.AddComponent<Counter>();
            movers.Add((box.Owner.Transform, home, (float)rng.NextDouble() * MathF.Tau));
        }
        for (int i = 0; i < 60; i++) Frame();
    }

    private static BoxCollider Add(Scene scene, string name, Vector3 at, Random rng, bool trigger)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, rng.Next(0, 90));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.6f, 1);
        box.IsTrigger = trigger;
        return box;
    }

    [Benchmark]
    public void Frame()
    {
        time += 1 / 60f;
        foreach (var (t, home, phase) in movers)
            t.Position = home + new Vector3(MathF.Cos(time + phase), MathF.Sin(time + phase), 0) * 1.5f;
        runtime.Step(1 / 60f);
    }
}

/// <summary>An empty scene to fill in code (for the physics, particle and popping benchmarks), and a runtime standing in it.</summary>
internal sealed class BenchScene : ISceneSource
{
    public bool Has(string sceneName) => sceneName == "bench";
    public void Build(string sceneName, Scene scene) { }

    public static Runtime Start(int seed = 1)
    {
        var runtime = new Runtime(new RuntimeOptions { Scenes = new BenchScene(), Seed = seed });
        runtime.LoadScene("bench");
        return runtime;
    }
}
