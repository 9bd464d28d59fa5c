using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using static Velmo.Game.Tests.FarmFixtures;

namespace Velmo.Game.Tests;

/// <summary>The farm's particle-hit components on real particles, and the spawner over a long run.</summary>
public class ParticleHitTests
{
    /// <summary>A still cloud of particles filling a box around the emitter, each reporting what it touches.</summary>
    private static string Emitter(string name, string script, float halfWidth = 0.2f, float halfHeight = 0.2f, int count = 200, string extra = "") =>
        $"  - {{ name: \"{name}\"{extra}, scripts: [{script}], particles: {{ rate: 0, bursts: [[0, {count}]], loop: false, duration: 1000, " +
        $"lifetime: 1000, speed: 0, size: 0.2, space: local, hits: true, playOnAwake: true, shape: {{ kind: box, size: [{halfWidth}, {halfHeight}] }} }} }}";

    [Fact]
    public void The_fertilizer_shows_a_hidden_grain_makes_it_a_trigger_and_raises_the_bar_for_every_frame_it_hits()
    {
        var h = Start("field", [
            Sprite("fertilizer (0)", scale: 0, extra: ", tag: fertilizer, collider: { size: [0.3, 0.3] }"),
            Sprite("stone", scale: 0, extra: ", position: [0.1, 0], collider: { size: [0.3, 0.3] }"),
            Emitter("fertilizer_particle", "particle_trigger"),
            Images("Image")]);
        h.Steps(10);
        Assert.Equal(10 * 0.004f, Fill(h, "Image"), 5);
        Assert.True(h.Object("fertilizer (0)").GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(h.Object("stone").GetComponent<BoxCollider>()!.IsTrigger);
        h.Advance(0.5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), h.Object("fertilizer (0)").Transform.LocalScale);
        Assert.Equal(Vector3.Zero, h.Object("stone").Transform.LocalScale);
    }

    private static GamePlayer Garden()
    {
        var o = new List<string>
        {
            Sound("click_5 (1)"), Sound("praise"), Sound("sizzling_sound"), Plain("germ_killer", x: -9), Plain("bugs", active: false),
            "  - { name: scene_1, scripts: [{ scene_1: { Enabled: false, bugs: bugs } }] }",
            "  - name: water_bucket\n    children:\n  " + Emitter("water_particle", "water_particle_collision", halfWidth: 0.05f, halfHeight: 0.05f, count: 20).Replace("\n", "\n  "),
        };
        for (int k = 1; k <= 6; k++)
        {
            o.Add(Plain(k == 1 ? "plant_collider" : $"plant_collider_{k}", x: 3 * k, extra: ", collider: { size: [0.5, 0.5] }"));
            o.Add(Sprite($"plant_{k}", extra: $", position: [{3 * k}, 3]"));
            o.Add(Particles($"Spiral_02.1.2 Fairydust_{k}"));
            o.Add(Plain($"outer_p{k}"));
        }
        o.Add(Images("Image_p1", "Image_p2", "Image_p3", "Image_p4", "Image_p5", "Image_p6"));
        var h = Start("field", o);
        h.Step();
        return h;
    }

    [Fact]
    public void Water_grows_the_plant_it_hits_and_a_nearly_full_plant_is_completed_one_a_frame_in_plant_order()
    {
        var h = Garden();
        h.Object("water_bucket").Transform.Position = new Vector3(3, 0, 0);
        h.Steps(5);
        Assert.Equal(5 * 0.003f, Fill(h, "Image_p1"), 5);
        Assert.Equal(1 + 5 * 0.003f, h.Object("plant_1").Transform.LocalScale.X, 5);
        Assert.Equal(0, Fill(h, "Image_p2"));

        h.Object("water_bucket").Transform.Position = new Vector3(-9, 0, 0);
        Shared.enter_loop = true;
        foreach (var k in new[] { 2, 1 }) h.Object($"Image_p{k}").GetComponent<UIImage>()!.FillAmount = 0.96f;
        h.Step();
        Assert.Equal((true, false), (Shared.p1, Shared.p2));
        Assert.Contains("hello", h.Log);
        Assert.False(h.Object("plant_collider").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(Playing(h, "Spiral_02.1.2 Fairydust_1"));
        h.Step();
        Assert.True(Shared.p2);
        Assert.Single(h.Log, l => l == "hello");
    }

    [Fact]
    public void With_all_six_plants_watered_the_bucket_and_frames_leave_and_the_bugs_and_spray_come()
    {
        var h = Garden();
        Shared.enter_loop = true;
        for (int k = 1; k <= 6; k++) h.Object($"Image_p{k}").GetComponent<UIImage>()!.FillAmount = 1;
        h.Steps(6);
        Assert.True(Shared.p6);
        Assert.True(Shared.bug_bool);
        Assert.False(Shared.enter_loop);
        Assert.Null(h.Runtime.Find("water_bucket"));
        Assert.Null(h.Runtime.Find("outer_p3"));
        Assert.True(h.Object("bugs").ActiveSelf);
        h.Advance(1.1f);
        Assert.Equal(-5.37f, h.Object("germ_killer").Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_spray_knocks_each_bug_down_once_and_the_basket_and_corns_come_the_frame_after_the_last()
    {
        var o = new List<string>
        {
            Sound("click_2 (1)"), Sound("praise"), Plain("basket", x: 9),
            "  - name: germ_killer\n    children:\n  " + Emitter("spray_particle", "spary_collider", halfWidth: 4, halfHeight: 4, count: 2000).Replace("\n", "\n  "),
        };
        for (int k = 1; k <= 16; k++)
            o.Add(Plain($"bug_{k}", x: (k - 1) % 4 * 2 - 3, y: (k - 1) / 4 * 2 - 3, extra: ", tag: bugs, collider: { size: [0.4, 0.4] }, rigidbody: { gravity: false }"));
        for (int k = 1; k <= 6; k++) o.Add(Plain($"corn_{k}", x: -8, extra: ", collider: {}, animator: { enabled: false }"));
        var h = Start("field", o);
        Shared.bug_bool = true;
        h.Step();
        Assert.Equal(16, h.Log.Count(l => l == "bugs"));
        Assert.All(Enumerable.Range(1, 16), k =>
        {
            var bug = h.Object($"bug_{k}");
            Assert.True(bug.Tag == "Untagged" && bug.GetComponent<BoxCollider>() == null && bug.GetComponent<Rigidbody>()!.UseGravity);
        });
        Assert.False(Shared.spray_collider);
        h.Step();
        Assert.True(Shared.spray_collider);
        Assert.Null(h.Runtime.Find("germ_killer"));
        Assert.All(Enumerable.Range(1, 6), k =>
        {
            var corn = h.Object($"corn_{k}");
            Assert.True(corn.GetComponent<Drag>() != null && corn.GetComponent<BoxCollider>()!.IsTrigger && corn.GetComponent<Animator>()!.Enabled);
        });
        h.Advance(1.1f);
        Assert.Equal(2.68f, h.Object("basket").Transform.LocalPosition.X, 3);
        Assert.Equal(16, h.Log.Count(l => l == "bugs"));
    }

    [Fact]
    public void The_spawner_copies_its_object_every_frame_and_over_ten_minutes_the_copies_stay_bounded()
    {
        var h = Start("yard", [
            Sprite("seed", extra: ", position: [0, 4], collider: { size: [0.2, 0.2] }"),
            Plain("spawner", x: 2, y: -1, extra: ", scripts: [{ instantiateClass: { obj: seed, lifetime: 2 } }]")]);
        int Copies() => h.Scene.AllObjects.Count(o => o.Name == "seed") - 1;
        h.Step();
        Assert.Equal(1, Copies());
        var first = h.Scene.AllObjects.Last(o => o.Name == "seed");
        Assert.Equal(new Vector3(2, -1, 0), first.Transform.Position);
        Assert.NotNull(first.GetComponent<BoxCollider>());
        int most = 0;
        for (int minute = 0; minute < 10; minute++)
        {
            h.Advance(60);
            most = Math.Max(most, Copies());
            Assert.InRange(h.Scene.Physics.ColliderCount, 1, 2 * 60 + 2);
        }
        Assert.InRange(most, 2 * 60 - 1, 2 * 60 + 1);
        Assert.True(first.IsDestroyed);
    }
}
