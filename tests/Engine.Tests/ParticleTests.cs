/*
 * Runs a particle system in an otherwise empty scene and checks emission, ageing, pausing,
 * placement, hits and the refusal of bad settings. Most tests take the Still settings, change what
 * they need, and get a player and a system from the System helper. They then advance by seconds or
 * single frames and read the particles. A frame lasts 1/60 second, which the expected counts rely
 * on. The hit tests add colliders and scripts that write to a shared list.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// With no rate and no speed, particles come only from bursts and stay where they were born.
    /// The 10-second lifetime outlasts the runs that keep it, so a count equals the number emitted.
    /// </summary>
    private static readonly ParticleSettings Still = new() { Rate = 0, StartSpeedMin = 0, StartSpeedMax = 0, Lifetime = 10, Duration = 100 };

    /// <summary>
    /// Play is called before any frame has run, so time 0 of the cycle falls in the first step.
    /// Passing play: false leaves starting to PlayOnAwake.
    /// </summary>
    private static (GamePlayer, ParticleSystem) System(ParticleSettings settings, int seed = 1, bool play = true)
    {
        var h = CodeScenes.Start(_ => { }, seed: seed);
        var ps = h.Scene.CreateObject("emitter").AddComponent<ParticleSystem>();
        ps.Settings = settings;
        if (play) ps.Play();
        return (h, ps);
    }

    /// <summary>
    /// Each row gives settings, seconds to run and the particle count then. A looping 1-second
    /// cycle run for 2.5 seconds starts at 0, 1 and 2, so a burst of 4 gives 12. A one-shot second
    /// at rate 30 with a burst of 4 stops at 34, even after 3 seconds. A burst timed exactly at the
    /// end of a one-shot cycle still fires; a later one does not.
    /// </summary>
    public static TheoryData<string, ParticleSettings, float, int> Counts => new()
    {
        { "rate", Still with { Rate = 30 }, 1f, 30 },
        { "burst at the start", Still with { Bursts = [new(0, 12)] }, 0.1f, 12 },
        { "bursts before their time", Still with { Bursts = [new(0, 5), new(0.5f, 7)] }, 0.25f, 5 },
        { "bursts after their time", Still with { Bursts = [new(0, 5), new(0.5f, 7)] }, 1f, 12 },
        { "rate and burst", Still with { Rate = 30, Bursts = [new(0, 4)] }, 1f, 34 },
        { "a looping cycle fires its bursts again", Still with { Duration = 1, Bursts = [new(0, 4)] }, 2.5f, 12 },
        { "a one-shot cycle stops", Still with { Duration = 1, Looping = false, Rate = 30, Bursts = [new(0, 4)] }, 3f, 34 },
        { "capped at max", Still with { Rate = 60, MaxParticles = 10 }, 1f, 10 },
        { "a one-shot cycle of no length fires its burst once", Still with { Duration = 0, Looping = false, Bursts = [new(0, 6)] }, 1f, 6 },
        { "bursts past a one-shot cycle never fire", Still with { Duration = 1, Looping = false, Bursts = [new(1, 2), new(1.5f, 3)] }, 2f, 2 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Rate_and_bursts_emit_the_expected_number_over_time(string what, ParticleSettings settings, float seconds, int expected)
    {
        var (h, ps) = System(settings);
        h.Advance(seconds);
        Assert.True(expected == ps.ParticleCount, $"{what}: {ps.ParticleCount} particles, expected {expected}");
    }

    [Fact]
    public void A_one_shot_cycle_ends_playing_and_a_new_play_starts_it_over()
    {
        // The burst's particles die at 0.5 seconds and the cycle ends at 1, so at 1.1 the system
        // is neither playing nor alive.
        var (h, ps) = System(Still with { Duration = 1, Looping = false, Bursts = [new(0, 4)], Lifetime = 0.5f });
        h.Advance(1.1f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
        ps.Play();
        h.Step();
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime_and_change_size_and_colour_over_it()
    {
        var (h, ps) = System(Still with
        {
            Bursts = [new(0, 3)],
            Lifetime = 1,
            StartSize = 1,
            EndSize = 0,
            StartColor = new Color(1, 0, 0, 1),
            EndColor = new Color(0, 0, 1, 0),
        });
        // Halfway through a 1-second life, size has gone from 1 to 0.5, red from 1 to 0.5 and blue
        // from 0 to 0.5. The tolerance of 0.02 leaves room for one frame, about 0.017.
        h.Advance(0.5f);
        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(0.5f, p.Size, 0.02f);
            Assert.Equal(0.5f, p.Color.R, 0.02f);
            Assert.Equal(0.5f, p.Color.B, 0.02f);
        });
        // The particles are still there at 0.95 seconds and gone at 1.05. The system goes on
        // playing without them, because its cycle lasts 100 seconds.
        h.Advance(0.45f);
        Assert.Equal(3, ps.ParticleCount);
        h.Advance(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        var (h2, steady) = System(Still with { Rate = 30, Lifetime = 0.5f });
        h2.Advance(3);
        // Births and deaths balance at rate × lifetime, 30 × 0.5 = 15, give or take one at the
        // frame edge.
        Assert.InRange(steady.ParticleCount, 14, 16);
    }

    [Fact]
    public void Pause_freezes_particles_and_emission_until_play_resumes()
    {
        var (h, ps) = System(new ParticleSettings { Rate = 20, Lifetime = 2, Gravity = -3 });
        h.Advance(0.5f);
        ps.Pause();
        // A copy taken at the pause, to compare with the particles 3 seconds later. That is longer
        // than their 2-second lifetime, so ageing must stop as well as movement.
        var frozen = ps.Particles.ToArray();
        h.Advance(3);
        // A paused system still counts as playing; only IsEmitting shows the pause.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(frozen, ps.Particles.ToArray());

        ps.Play();
        h.Step();
        Assert.True(ps.IsEmitting);
        Assert.NotEqual(frozen[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_die_out()
    {
        var (h, ps) = System(new ParticleSettings { Rate = 20, Lifetime = 1 });
        h.Advance(0.5f);
        int live = ps.ParticleCount;
        var first = ps.Particles[0].Position;
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // The oldest particle is now at most 0.75 seconds old, under its lifetime of 1, so the
        // count holds while the particles keep moving. After one more second even the youngest has
        // expired.
        h.Advance(0.25f);
        Assert.Equal(live, ps.ParticleCount);
        Assert.NotEqual(first, ps.Particles[0].Position);
        h.Advance(1);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles_and_another_seed_does_not()
    {
        // Speed, direction and start position all have a range to draw from, so a different seed
        // has something to change.
        var settings = new ParticleSettings { Rate = 40, StartSpeedMin = 1, StartSpeedMax = 3, Spread = 90, Shape = ParticleShape.Circle, ShapeSize = new(1, 1) };
        Particle[] Run(int seed)
        {
            var (h, ps) = System(settings, seed);
            h.Advance(1);
            return ps.Particles.ToArray();
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5).Select(p => p.Position), Run(6).Select(p => p.Position));
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Line)]
    public void Particles_start_inside_their_shape_around_the_object(ParticleShape shape)
    {
        var (h, ps) = System(Still with { Bursts = [new(0, 200)], Shape = shape, ShapeSize = new(2, 1) });
        // The burst is emitted during the first step, so the emitter has to be moved before it.
        ps.Owner.Transform.Position = new Vector3(10, 5, 0);
        h.Step();
        var offsets = ps.Particles.ToArray().Select(p => new Vector2(p.Position.X - 10, p.Position.Y - 5)).ToArray();
        // ShapeSize (2, 1) is measured from the centre: a box reaches 2 to each side and 1 up and
        // down, and the circle becomes an ellipse with those radii. The extra 0.0001 allows for
        // rounding.
        Func<Vector2, bool> inside = shape switch
        {
            ParticleShape.Point => o => o == Vector2.Zero,
            ParticleShape.Circle => o => o.X * o.X / 4 + o.Y * o.Y <= 1.0001f,
            ParticleShape.Box => o => MathF.Abs(o.X) <= 2 && MathF.Abs(o.Y) <= 1,
            _ => o => MathF.Abs(o.X) <= 2 && o.Y == 0,
        };
        Assert.All(offsets, o => Assert.True(inside(o), $"{o} outside the {shape}"));
        // Some of the 200 particles must land in the outer half, or a shape shrunk to its centre
        // would pass the check above.
        if (shape != ParticleShape.Point) Assert.Contains(offsets, o => MathF.Abs(o.X) > 1);
    }

    [Fact]
    public void Direction_and_spread_aim_the_particles_and_follow_the_object_rotation()
    {
        var (h, ps) = System(Still with { Bursts = [new(0, 100)], StartSpeedMin = 2, StartSpeedMax = 2, Direction = 0, Spread = 20 });
        // Direction 0 turned by 90 degrees aims at 90, and a spread of 20 means 10 to either side,
        // so angles run from 80 to 100 with 0.1 of slack.
        ps.Owner.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        h.Step();
        Assert.All(ps.Particles.ToArray(), p =>
        {
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180 / MathF.PI;
            Assert.InRange(angle, 79.9f, 100.1f);
            Assert.Equal(2, p.Velocity.Length(), 0.001f);
        });
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_travel_with_it()
    {
        var settings = Still with { Bursts = [new(0, 5)] };
        var (h, world) = System(settings);
        var local = h.Scene.CreateObject("local").AddComponent<ParticleSystem>();
        local.Settings = settings with { Space = SimulationSpace.Local };
        local.Play();
        // Both systems emit at the origin in this step, before either is moved.
        h.Step();
        world.Owner.Transform.Position = new Vector3(4, 0, 0);
        local.Owner.Transform.Position = new Vector3(4, 0, 0);
        h.Step();
        Assert.All(world.Particles.ToArray(), p => Assert.Equal(Vector3.Zero, p.Position));
        Assert.All(local.Particles.ToArray(), p => Assert.Equal(new Vector3(4, 0, 0), p.Position));
    }

    [Fact]
    public void Steady_emission_of_a_moving_emitter_is_spread_along_its_path()
    {
        var (h, ps) = System(Still with { Rate = 600 });
        h.Step();
        ps.Owner.Transform.Position = new Vector3(1, 0, 0);
        h.Step();
        // Rate 600 gives 10 particles a frame. The first 10 were born while the emitter stood at
        // the origin and are skipped; the next 10 are spread over its move from 0 to 1, at 0.1,
        // 0.2 and so on up to 1.
        var xs = ps.Particles.ToArray().Skip(10).Select(p => p.Position.X).ToArray();
        Assert.Equal(10, xs.Length);
        Assert.Equal(0.1f, xs[0], 0.001f);
        Assert.Equal(1f, xs[^1], 0.001f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Play_on_awake_starts_the_system_on_its_first_frame(bool playOnAwake, bool startsIdle)
    {
        var (h, ps) = System(Still with { PlayOnAwake = playOnAwake, Rate = 60 }, play: false);
        h.Advance(0.5f);
        Assert.Equal(startsIdle, !ps.IsPlaying);
        // Rate 60 for half a second gives 30 particles when the system starts by itself.
        Assert.Equal(startsIdle ? 0 : 30, ps.ParticleCount);
    }

    private sealed class Hits
    {
        public readonly List<string> Log = [];
        public GamePlayer H = null!;
        public ParticleSystem System = null!;
    }

    /// <summary>An emitter filling a 4 × 2 box, over two targets with two colliders each and one object outside.</summary>
    private static Hits HitFixture(bool report)
    {
        var fixture = new Hits();
        var (h, ps) = System(Still with { Bursts = [new(0, 300)], Shape = ParticleShape.Box, ShapeSize = new(2, 1), ReportHits = report });
        fixture.H = h;
        fixture.System = ps;
        // The emitter has a collider of its own under its particles, yet the expected logs never
        // name the emitter as hit.
        ps.Owner.AddComponent<BoxCollider>();
        ps.Owner.AddComponent<HookLog>().Lines = fixture.Log;
        // "right" is made before "left", so the log shows creation order rather than position.
        // "far" at x = 9 lies outside the box and must stay unreported.
        foreach (var (name, x) in new[] { ("right", 1f), ("left", -1f), ("far", 9f) })
        {
            var target = h.Scene.CreateObject(name);
            target.Transform.Position = new Vector3(x, 0, 0);
            target.AddComponent<BoxCollider>();
            // A second overlapping collider would show up as a repeated line if hits were reported
            // per collider instead of per object.
            target.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0);
        }
        return fixture;
    }

    [Fact]
    public void Particle_hits_reach_the_emitter_once_per_touched_object_per_frame_in_creation_order()
    {
        var f = HitFixture(report: true);
        f.H.Step();
        Assert.Equal(["emitter hit right", "emitter hit left"], f.Log);
        // The particles have not moved, and the same two hits are reported again in the next
        // frame.
        f.H.Step();
        Assert.Equal(["emitter hit right", "emitter hit left", "emitter hit right", "emitter hit left"], f.Log);
    }

    [Fact]
    public void Particle_hits_are_silent_when_not_asked_for_and_survive_a_hook_that_destroys_its_target()
    {
        var quiet = HitFixture(report: false);
        quiet.H.Advance(0.5f);
        Assert.Empty(quiet.Log);

        var f = HitFixture(report: true);
        // Added after HookLog, which has already logged "right" when this script destroys both
        // targets. "left" is then gone before its turn and is never reported.
        f.System.Owner.AddComponent<KillOnHit>();
        f.H.Steps(2);
        Assert.Equal(["emitter hit right"], f.Log);
        Assert.Null(f.H.Runtime.Find("right"));
        Assert.Null(f.H.Runtime.Find("left"));
    }

    [Theory]
    [InlineData("scaled to zero, under the particle", 0f, 0.05f, true)]
    [InlineData("scaled to zero, beyond the particle's edge", 0f, 0.3f, false)]
    [InlineData("full size, its edge under the particle", 1f, 0.55f, true)]
    [InlineData("full size, clear of the particle", 1f, 0.8f, false)]
    public void A_particle_hits_what_its_size_covers_even_a_collider_scaled_to_nothing(string what, float scale, float gap, bool hit)
    {
        var log = new List<string>();
        // One resting particle of size 0.4 reaches 0.2 from the origin. A collider scaled to zero
        // is a point, hit at 0.05 and missed at 0.3. At full scale its edge is 0.5 nearer than its
        // centre, so 0.55 leaves a gap of 0.05 and hits, while 0.8 leaves 0.3 and misses.
        var (h, ps) = System(Still with { Bursts = [new(0, 1)], StartSize = 0.4f, EndSize = 0.4f, ReportHits = true });
        ps.Owner.AddComponent<HookLog>().Lines = log;
        var grain = h.Scene.CreateObject("grain");
        grain.Transform.Position = new Vector3(gap, 0, 0);
        grain.Transform.LocalScale = new Vector3(scale, scale, scale);
        grain.AddComponent<BoxCollider>();
        h.Step();
        Assert.True(hit == log.Contains("emitter hit grain"), $"{what}: {string.Join(", ", log)}");
    }

    internal sealed class KillOnHit : SceneScript
    {
        protected override void OnParticleHit(SceneObject other)
        {
            Destroy(other);
            // Destroying the already-reported other target as well must not upset the walk.
            if (Find("left") is { } left) Destroy(left);
        }
    }

    [Theory]
    [InlineData("lifetime")]
    [InlineData("duration")]
    [InlineData("looping")]
    [InlineData("burst")]
    public void Settings_that_make_no_sense_are_refused_with_their_name(string which)
    {
        // The negative duration is tried with Looping off, so it is refused for itself. A duration
        // of 0 is refused only for a looping system; the counts above accept it for a one-shot
        // cycle.
        var bad = which switch
        {
            "lifetime" => Still with { Lifetime = -1 },
            "duration" => Still with { Duration = -1, Looping = false },
            "looping" => Still with { Duration = 0 },
            _ => Still with { Bursts = [new(0, -2)] },
        };
        var ps = CodeScenes.Start(_ => { }).Scene.CreateObject("e").AddComponent<ParticleSystem>();
        // The refusal comes when the settings are assigned, before any frame runs.
        var e = Assert.Throws<ArgumentException>(() => ps.Settings = bad);
        Assert.Contains(which, e.Message);
    }
}
