using System.Numerics;

namespace Velmo.Engine;

public enum ParticleShape { Point, Circle, Box, Line }

public enum SimulationSpace { World, Local }

public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>How a particle system emits and how its particles live. All in world units and seconds.</summary>
public sealed record ParticleSettings
{
    public Sprite? Sprite { get; init; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; init; } = 10;
    public IReadOnlyList<ParticleBurst> Bursts { get; init; } = [];
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; init; } = 5;
    public bool Looping { get; init; } = true;
    public float Lifetime { get; init; } = 1;
    public float StartSpeedMin { get; init; } = 1;
    public float StartSpeedMax { get; init; } = 1;
    /// <summary>Emission direction in degrees (0 is +x, 90 is up), in the system's local space.</summary>
    public float Direction { get; init; } = 90;
    /// <summary>Full spread angle in degrees around the direction.</summary>
    public float Spread { get; init; } = 30;
    /// <summary>Acceleration along world y in units per second squared (negative falls).</summary>
    public float Gravity { get; init; }
    public float StartSize { get; init; } = 0.2f;
    public float EndSize { get; init; } = 0.2f;
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = Color.White;
    public ParticleShape Shape { get; init; } = ParticleShape.Point;
    /// <summary>Radius of a circle, or half extents of a box or line.</summary>
    public Vector2 ShapeSize { get; init; }
    public SimulationSpace Space { get; init; } = SimulationSpace.World;
    public int MaxParticles { get; init; } = 1000;
    public bool PlayOnAwake { get; init; }
    /// <summary>Report the colliders the particles touch to the scripts on this system's object.</summary>
    public bool ReportHits { get; init; }
    public int SortingLayer { get; init; }
    public int SortingOrder { get; init; }
}

/// <summary>One live particle; in world space, or in the system's local space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A seeded particle simulation. Play starts emitting; Pause freezes emission and particles where they are;
/// Stop ends emission and lets live particles live out their life.
/// </summary>
public sealed class ParticleSystem : Component
{
    public ParticleSettings Settings { get; set; } = new();

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsEmitting => IsPlaying && !IsPaused;

    public int ParticleCount => 0;

    public ReadOnlySpan<Particle> Particles => ReadOnlySpan<Particle>.Empty;

    public void Play() { IsPlaying = true; IsPaused = false; }

    public void Pause() { if (IsPlaying) IsPaused = true; }

    public void Stop() { IsPlaying = false; IsPaused = false; }

    internal override void Register(Scene scene) => scene.Particles.Add(this);

    internal override void Unregister(Scene scene) => scene.Particles.Remove(this);

    internal override void AddToHash(ref StateHasher hash) { hash.Add(IsPlaying); hash.Add(IsPaused); hash.Add(ParticleCount); }
}

/// <summary>The particle systems of one scene, stepped together; hits are looked up through the scene's physics.</summary>
public sealed class ParticleWorld(Scene scene)
{
    private readonly List<ParticleSystem> systems = [];

    public IReadOnlyList<ParticleSystem> Systems => systems;

    internal void Add(ParticleSystem p) => systems.Add(p);

    internal void Remove(ParticleSystem p) => systems.Remove(p);

    internal void Step(float dt) { _ = scene; _ = dt; }
}
