using System.Numerics;
using System.Runtime.InteropServices;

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
    /// <summary>Radii of a circle (an ellipse when they differ), half extents of a box, half length of a line (along x).</summary>
    public Vector2 ShapeSize { get; init; }
    public SimulationSpace Space { get; init; } = SimulationSpace.World;
    public int MaxParticles { get; init; } = 1000;
    public bool PlayOnAwake { get; init; }
    /// <summary>Report the colliders the particles touch to the scripts on this system's object.</summary>
    public bool ReportHits { get; init; }
    public int SortingLayer { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>Throws, naming the setting, when a value would make the simulation meaningless.</summary>
    public void Validate()
    {
        Check(Rate >= 0, $"rate must not be negative (is {Rate})");
        Check(Duration >= 0, $"duration must not be negative (is {Duration})");
        Check(Duration > 0 || !Looping, "a looping cycle needs a duration above zero");
        Check(Lifetime >= 0, $"lifetime must not be negative (is {Lifetime})");
        Check(MaxParticles >= 0, $"max must not be negative (is {MaxParticles})");
        foreach (var b in Bursts) Check(b.Time >= 0 && b.Count >= 0, $"burst [{b.Time}, {b.Count}] needs a time and a count of zero or more");
    }

    private static void Check(bool ok, string fault)
    {
        if (!ok) throw new ArgumentException($"particle settings: {fault}");
    }
}

/// <summary>One live particle. <see cref="ParticleSystem.Particles"/> hands them out in world space.</summary>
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
/// A seeded particle simulation; every random draw comes from the runtime's single source, so a seed replays it.
/// Play starts emitting (after a Stop, or when a one-shot cycle has ended, the cycle and its bursts start over;
/// on a paused system it resumes). Pause freezes emission and particles where they are. Stop ends emission and lets
/// live particles live out their life. A cycle that does not loop stops by itself at the end of its duration.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawn
{
    private ParticleSettings settings = new();
    private Particle[] particles = [];
    private Particle[] worldView = [];
    private int count;
    private double cycleTime;
    private double rateCarry;
    private bool awoken;
    private Vector3 lastOrigin;
    private bool hasLastOrigin;
    private int revision;
    private int viewRevision = -1;
    private int viewTransformVersion = -1;

    /// <summary>Replacing the settings keeps live particles; switching the space carries them into the new one.</summary>
    public ParticleSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            var old = settings;
            settings = value;
            if (old.Space != value.Space && count > 0) ConvertSpace(value.Space);
        }
    }

    public object? DrawCache { get; set; }

    public Sprite? Art => settings.Sprite;

    public bool Shows => Enabled && !IsDestroyed && count > 0;

    public int SortingLayer => settings.SortingLayer;

    public int SortingOrder => settings.SortingOrder;

    public bool IsOwnPicture => false;

    /// <summary>The density at the largest size a particle reaches.</summary>
    public float ArtDensity(in ArtView view)
    {
        if (settings.Sprite is not { } sprite) return 0;
        float size = Math.Max(settings.StartSize, settings.EndSize) * view.PixelsPerUnit;
        return sprite.DensityAt(size, size * sprite.Size.Y / sprite.Size.X);
    }

    /// <summary>Particles come in world space whatever space they are simulated in; art not made yet is not stood in for by plain squares.</summary>
    public void Emit(IQuadSink sink, Matrix3x2 toScreen)
    {
        var sprite = settings.Sprite;
        ArtPlace place;
        if (sprite == null) place = sink.Plain;
        else if (!sink.TryPlace(this, sprite, out place)) return;
        float aspect = sprite != null ? sprite.Size.Y / sprite.Size.X : 1;
        foreach (ref readonly var p in Particles)
        {
            float w = p.Size, h = p.Size * aspect;
            var m = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(p.Position.X - w / 2, p.Position.Y - h / 2) * toScreen;
            sink.Quad(place, m, p.Color);
        }
    }

    /// <summary>True from Play until Stop (or until a cycle that does not loop has ended), paused or not.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsEmitting => IsPlaying && !IsPaused;

    /// <summary>Particles remain (they may outlive a Stop).</summary>
    public bool IsAlive => count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles in world space, whatever space they are simulated in.</summary>
    public ReadOnlySpan<Particle> Particles => WorldParticles();

    public void Play()
    {
        awoken = true;
        if (IsEmitting) return;
        // No trail from where the emitter was before a pause or a stop.
        hasLastOrigin = false;
        IsPaused = false;
        if (IsPlaying) return;
        IsPlaying = true;
        cycleTime = 0;
        rateCarry = 0;
    }

    public void Pause()
    {
        if (IsPlaying || count > 0) IsPaused = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    internal override void Register(Scene scene) => scene.Particles.Add(this);

    internal override void Unregister(Scene scene) => scene.Particles.Remove(this);

    internal override void AddToHash(ref StateHasher hash)
    {
        hash.Add(IsPlaying); hash.Add(IsPaused); hash.Add(count);
        for (int i = 0; i < count; i++) hash.Add(particles[i].Position);
    }

    internal void Step(float dt)
    {
        if (!awoken)
        {
            awoken = true;
            if (settings.PlayOnAwake) Play();
        }
        if (IsPaused) return;
        var s = settings;
        var t = Owner.Transform;
        Simulate(dt, s, t);
        if (IsPlaying) Emit(dt, s, t);
        revision++;
    }

    private void Simulate(float dt, ParticleSettings s, Transform t)
    {
        if (count == 0) return;
        var gravity = new Vector3(0, s.Gravity * dt, 0);
        if (s.Space == SimulationSpace.Local && s.Gravity != 0 && Matrix4x4.Invert(t.WorldMatrix, out var inv))
            gravity = Vector3.TransformNormal(gravity, inv);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = s.StartSize + (s.EndSize - s.StartSize) * life;
            p.Color = Color.Lerp(s.StartColor, s.EndColor, life);
            particles[kept++] = p;
        }
        count = kept;
    }

    private void Emit(float dt, ParticleSettings s, Transform t)
    {
        double from = cycleTime, to = from + dt;
        double emitting = dt;
        // A one-shot cycle's last step also fires a burst set at its very end (or at 0 in a cycle of no length).
        int bursts = BurstsIn(s, from, s.Looping ? Math.Min(to, s.Duration) : to);
        while (to >= s.Duration)
        {
            if (!s.Looping)
            {
                emitting = s.Duration - from;
                IsPlaying = false;
                break;
            }
            to -= s.Duration;
            bursts += BurstsIn(s, 0, Math.Min(to, s.Duration));
        }
        cycleTime = to;
        rateCarry += s.Rate * emitting;
        // The frame time is a float; without the margin a whole second at 30 per second can come out at 29.
        int steady = (int)(rateCarry + 1e-6);
        rateCarry -= steady;

        var origin = t.Position;
        var from3 = hasLastOrigin ? lastOrigin : origin;
        lastOrigin = origin;
        hasLastOrigin = true;
        for (int i = 0; i < bursts; i++) Spawn(s, t, Vector3.Zero);
        // Steady emission is spread along the path the emitter moved this frame, so a dragged emitter leaves a trail.
        for (int i = 0; i < steady; i++)
        {
            var offset = s.Space == SimulationSpace.World ? Vector3.Lerp(from3, origin, (i + 1f) / steady) - origin : Vector3.Zero;
            Spawn(s, t, offset);
        }
    }

    private static int BurstsIn(ParticleSettings s, double from, double to)
    {
        int n = 0;
        var bursts = s.Bursts;
        for (int i = 0; i < bursts.Count; i++)
            if (bursts[i].Time >= from && bursts[i].Time < to && bursts[i].Time <= s.Duration) n += bursts[i].Count;
        return n;
    }

    private void Spawn(ParticleSettings s, Transform t, Vector3 offset)
    {
        if (count >= s.MaxParticles) return;
        var r = Runtime.Random;
        var local = s.Shape switch
        {
            ParticleShape.Circle => InEllipse(r, s.ShapeSize),
            ParticleShape.Box => new Vector2(r.Range(-s.ShapeSize.X, s.ShapeSize.X), r.Range(-s.ShapeSize.Y, s.ShapeSize.Y)),
            ParticleShape.Line => new Vector2(r.Range(-s.ShapeSize.X, s.ShapeSize.X), 0),
            _ => Vector2.Zero,
        };
        float angle = (s.Direction + r.Range(-s.Spread / 2, s.Spread / 2)) * (MathF.PI / 180f);
        var velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * r.Range(s.StartSpeedMin, s.StartSpeedMax);
        var position = new Vector3(local, 0);
        if (s.Space == SimulationSpace.World)
        {
            position = t.TransformPoint(position) + offset;
            velocity = Vector3.Transform(velocity, t.Rotation);
        }
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(s.MaxParticles, Math.Max(16, count * 2)));
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = s.Lifetime,
            Size = s.StartSize,
            Color = s.StartColor,
        };
    }

    private static Vector2 InEllipse(GameRandom r, Vector2 radii)
    {
        float a = r.Range(0f, MathF.Tau), d = MathF.Sqrt(r.Value());
        return new Vector2(MathF.Cos(a) * radii.X * d, MathF.Sin(a) * radii.Y * d);
    }

    internal ReadOnlySpan<Particle> WorldParticles()
    {
        if (settings.Space == SimulationSpace.World) return particles.AsSpan(0, count);
        var t = Owner.Transform;
        if (viewRevision != revision || viewTransformVersion != t.Version || worldView.Length < count)
        {
            if (worldView.Length < particles.Length) worldView = new Particle[particles.Length];
            var m = t.WorldMatrix;
            for (int i = 0; i < count; i++)
            {
                var p = particles[i];
                p.Position = Vector3.Transform(p.Position, m);
                p.Velocity = Vector3.TransformNormal(p.Velocity, m);
                worldView[i] = p;
            }
            viewRevision = revision;
            viewTransformVersion = t.Version;
        }
        return worldView.AsSpan(0, count);
    }

    private void ConvertSpace(SimulationSpace to)
    {
        var m = Owner.Transform.WorldMatrix;
        if (to == SimulationSpace.Local && !Matrix4x4.Invert(m, out m)) return;
        for (int i = 0; i < count; i++)
        {
            particles[i].Position = Vector3.Transform(particles[i].Position, m);
            particles[i].Velocity = Vector3.TransformNormal(particles[i].Velocity, m);
        }
        revision++;
    }
}

/// <summary>
/// The particle systems of one scene, stepped together in creation order. Where a system reports hits, the
/// colliders its particles touch (each particle a square of its size, through the scene's physics broadphase, the
/// system's own object excluded) go to the scripts on its object once per touched object per frame, in creation
/// order of the touched objects.
/// </summary>
public sealed class ParticleWorld(Scene scene)
{
    private static readonly Comparison<SceneObject> ById = (x, y) => x.Id.CompareTo(y.Id);

    private readonly SweptSet<ParticleSystem> systems = new(scene.Sweep);
    private readonly List<BoxCollider> hitColliders = [];
    private readonly List<SceneObject> hitObjects = [];

    public IEnumerable<ParticleSystem> Systems => systems.Live;

    internal void Add(ParticleSystem p) => systems.Add(p);

    internal void Remove(ParticleSystem p) => systems.Remove(p);

    internal void Sweep() => systems.Sweep();

    internal void Step(float dt)
    {
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            if (systems[i] is not { IsLive: true } p) continue;
            p.Step(dt);
            if (p.Settings.ReportHits && p.ParticleCount > 0) ReportHits(p);
        }
    }

    private void ReportHits(ParticleSystem p)
    {
        var physics = scene.Physics;
        int mark = physics.NewStamp();
        hitColliders.Clear();
        foreach (ref readonly var particle in p.WorldParticles())
            physics.CollectTouching(new Vector2(particle.Position.X, particle.Position.Y), particle.Size / 2, mark, p.Owner, hitColliders);
        if (hitColliders.Count == 0) return;
        hitObjects.Clear();
        foreach (var c in hitColliders) hitObjects.Add(c.Owner);
        CollectionsMarshal.AsSpan(hitObjects).Sort(ById);
        SceneObject? last = null;
        foreach (var other in hitObjects)
        {
            if (other == last) continue;
            last = other;
            if (other.IsDestroyed) continue;
            ScriptList.Notify(p.Owner, "particle hit", other, static (s, o) => s.OnParticleHit(o));
        }
    }
}
