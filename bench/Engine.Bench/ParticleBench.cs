/*
 * Steps one runtime of particle emitters scattered among rotated trigger boxes, 1/60 s at a time.
 * Setup builds the scene, runs Frame until births and deaths balance, and checks the live count.
 * The benchmark then keeps stepping that same runtime, so each call starts from the state the last
 * one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>
/// One frame of particle systems of 500 live particles each, reporting hits, among still colliders (three to every
/// 50 particles), all at the same density.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    internal sealed class HitCounter : SceneScript
    {
        public int Hits;
        protected override void OnParticleHit(SceneObject other) => Hits++;
    }

    private Runtime runtime = null!;

    [Params(5000, 10000)]
    public int Particles;

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchScene.Start();
        var scene = runtime.Scene;
        var rng = new Random(5);
        int systems = Particles / 500, colliders = Particles * 3 / 50;
        // Each system gets 90 square units: 5000 particles make 10 systems, 300 colliders and a
        // side of 30; 10000 make 20, 600 and about 42.4.
        float side = MathF.Sqrt(systems * 90f);
        for (int i = 0; i < colliders; i++)
        {
            var obj = scene.CreateObject($"target {i}");
            obj.Transform.Position = new Vector3((float)rng.NextDouble() * side, (float)rng.NextDouble() * side, 0);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, rng.Next(0, 90));
            obj.AddComponent<BoxCollider>().IsTrigger = true;
        }
        for (int i = 0; i < systems; i++)
        {
            var obj = scene.CreateObject($"emitter {i}");
            obj.Transform.Position = new Vector3((float)rng.NextDouble() * side, (float)rng.NextDouble() * side, 0);
            obj.AddComponent<HitCounter>();
            var ps = obj.AddComponent<ParticleSystem>();
            // A rate of 250 over a lifetime of 2 keeps about 500 alive, under the cap of 600.
            ps.Settings = new ParticleSettings
            {
                Rate = 250,
                Lifetime = 2,
                MaxParticles = 600,
                StartSpeedMin = 0.5f,
                StartSpeedMax = 1.5f,
                Spread = 360,
                Gravity = -1,
                StartSize = 0.3f,
                EndSize = 0.1f,
                StartColor = Color.White,
                EndColor = Color.Clear,
                Shape = ParticleShape.Box,
                ShapeSize = new Vector2(3, 3),
                ReportHits = true,
            };
            ps.Play();
        }
        // 180 frames are 3 s, longer than the 2 s lifetime, so the count has levelled off.
        for (int i = 0; i < 180; i++) Frame();
        int live = runtime.Scene.Particles.Systems.Sum(s => s.ParticleCount);
        // More than 5% off (250 for 5000) stops the run, since the figures would describe another
        // load.
        if (Math.Abs(live - Particles) > Particles / 20) throw new InvalidOperationException($"{live} live particles, meant {Particles}");
    }

    [Benchmark]
    public void Frame() => runtime.Step(1 / 60f);
}
