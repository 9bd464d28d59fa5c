/*
 * Exercises on_mouseDown, the click script shared by the field's tools and the finale's portions,
 * on scenes put together from fixture text. Field and Finale build every object the script looks
 * up by name, with the scene's own script disabled, and run one frame before handing the player
 * over. A click starts a stroke that takes time, so tests wait with Stroke or advance the clock
 * before looking at the result. Progress within a hole is kept in the static counters of Shared,
 * which go back to zero when the hole is done.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Farm;
using static Velmo.Game.Tests.FarmFixtures;

namespace Velmo.Game.Tests;

/// <summary>The farm's click component: the six digging and six filling tools of the field, and the finale's portions.</summary>
public class ClickToolTests
{
    private static readonly string[] Sounds = ["click_4 (1)", "click_5 (1)", "dig (1)", "praise"];

    private static string Hole(int k) => k == 1 ? "" : $"{k}";

    /// <summary>Every object the twelve tools' rows name, with the field script switched off so only the tools act.</summary>
    private static GamePlayer Field()
    {
        var o = new List<string>();
        for (int k = 1; k <= 6; k++)
        {
            // Spades are numbered one ahead of their holes: tool_2 digs hole 1 and tool_7 digs
            // hole 6, while filling_tool_1 fills hole 1.
            string tool = $"tool_{k + 1}", fill = $"filling_tool_{k}";
            string clickable = ", collider: { size: [0.5, 0.5] }, animator: { enabled: false }, scripts: [on_mouseDown]";
            // Only the first tool of each row starts active; the others must be brought in by the
            // one before. They stand two units apart from x -4 to 6, the spades at y 3 and the
            // filling tools at y -3.
            o.Add(Plain(tool, active: k == 1, x: -6 + 2 * k, y: 3, extra: clickable));
            o.Add(Plain(fill, active: k == 1, x: -6 + 2 * k, y: -3, extra: clickable));
            // These names run one behind the hole and the first has no number: hole 2 uses
            // digging_particle_1.
            o.Add(Particles(k == 1 ? "digging_particle" : $"digging_particle_{k - 1}"));
            o.Add(Particles($"Gud_{k}"));
            o.Add(Sprite($"hole{k}", scale: 0));
            o.Add(Sprite($"hole{k}{k}", scale: 0));
            o.Add(Sprite($"stone{k}", shown: false));
            o.Add(Sprite($"stone{k}{k}", shown: false));
            // The first hole's mud has no hole number: hole 1 has mud1 to mud6, hole 2 has mud21
            // to mud26.
            for (int m = 1; m <= 6; m++) o.Add(Sprite(k == 1 ? $"mud{m}" : $"mud{k}{m}", shown: false));
            o.Add(Plain(k == 1 ? "plant_collider" : $"plant_collider_{k}", extra: ", collider: { enabled: false }"));
        }
        o.AddRange(Sounds.Select(Sound));
        o.Add(Plain("seed_packet", x: 9));
        o.Add(Plain("scissor", x: -9, extra: ", collider: { enabled: false }"));
        o.Add(Plain("water_bucket", x: 9));
        // This object carries the click script, but its name belongs to no tool, for the test of a
        // click that should do nothing more.
        o.Add(Plain("stranger", y: -1, extra: ", collider: {}, scripts: [on_mouseDown]"));
        o.Add(Images("outer_p1", "outer_p2", "outer_p3", "outer_p4", "outer_p5", "outer_p6"));
        // The scene script's fields name the tools that come in later, tool_3 to tool_7 and
        // filling_tool_2 to filling_tool_6, and the six outer_p pictures. The first tool of each
        // row is active from the start and is not among them.
        var fields = string.Join(", ", Enumerable.Range(3, 5).Select(k => $"tool_{k}: tool_{k}")
            .Concat(Enumerable.Range(2, 5).Select(k => $"filling_tool_{k}: filling_tool_{k}"))
            .Concat(Enumerable.Range(1, 6).Select(k => $"outer_p{k}: outer_p{k}")));
        o.Add($"  - {{ name: scene_1, scripts: [{{ scene_1: {{ Enabled: false, {fields} }} }}] }}");
        var h = Start("field", o);
        h.Step();
        return h;
    }

    /// <summary>Clicks a tool and waits until its stroke is over (its box is back) or its hole is done.</summary>
    private static void Stroke(GamePlayer h, string tool)
    {
        h.Click(tool);
        // A stroke can end in three ways: the tool is gone because its hole is done, its box is
        // enabled again for the next click, or it has dropped below y -4, as the last spade does
        // on its way out.
        h.RunUntil(() => h.Runtime.Find(tool) is not { } t || t.GetComponent<BoxCollider>()!.Enabled || t.Transform.Position.Y < -4, 4, $"{tool}'s stroke ends");
    }

    private static Vector3 Scale(GamePlayer h, string name) => h.Object(name).Transform.LocalScale;

    [Fact]
    public void Each_hole_is_dug_in_three_strokes_and_the_next_spade_comes_in_until_the_last_brings_the_seed_packet_and_scissor()
    {
        var h = Field();
        for (int k = 1; k <= 6; k++)
        {
            string tool = $"tool_{k + 1}", mud = k == 1 ? "mud" : $"mud{k}";
            h.Click(tool);
            h.Step();
            Assert.False(h.Object(tool).GetComponent<BoxCollider>()!.Enabled);
            // The box is off during the stroke, so this second click must be lost; otherwise the
            // count checked below would not be 1.
            h.Click(tool);
            h.RunUntil(() => h.Object(tool).GetComponent<BoxCollider>()!.Enabled, 4, "first stroke");
            // The first stroke opens the outer hole fully and leaves the inner one closed. The
            // second brings the inner one to 0.7, and the third completes it and uncovers the
            // stones.
            Assert.Equal((Vector3.One, Vector3.Zero, 1), (Scale(h, $"hole{k}"), Scale(h, $"hole{k}{k}"), Shared.dig_count));
            Assert.Equal([true, false, false], new[] { 1, 2, 3 }.Select(m => Shown(h, $"{mud}{m}")));
            Stroke(h, tool);
            Assert.Equal(new Vector3(0.7f), Scale(h, $"hole{k}{k}"));
            Assert.False(Shown(h, $"stone{k}"));
            Stroke(h, tool);
            Assert.Equal([true, true, true], new[] { 1, 2, 3 }.Select(m => Shown(h, $"{mud}{m}")));
            Assert.True(Shown(h, $"stone{k}") && Shown(h, $"stone{k}{k}"));
            Assert.Equal(Vector3.One, Scale(h, $"hole{k}{k}"));
            // The count starts over with each hole, so the next spade needs its own three strokes.
            Assert.Equal(0, Shared.dig_count);
            Assert.True(Playing(h, $"Gud_{k}"));
            // A finished spade is gone and its successor active. The last one has no successor and
            // stays active while it moves away.
            if (k < 6)
            {
                Assert.Null(h.Runtime.Find(tool));
                Assert.True(h.Object($"tool_{k + 2}").ActiveSelf);
            }
        }
        Assert.True(h.Object("tool_7").ActiveSelf);
        // Two seconds cover the closing moves: the last spade down out of the way, and the seed
        // packet and scissor in from x 9 and -9.
        h.Advance(2);
        Assert.Equal(-5.13f, h.Object("tool_7").Transform.Position.Y, 3);
        Assert.Equal(2.16f, h.Object("seed_packet").Transform.Position.X, 3);
        var scissor = h.Object("scissor");
        // The scissor was built without a Drag and with its box disabled, so both must come from
        // the last stroke.
        Assert.NotNull(scissor.GetComponent<Drag>());
        Assert.True(scissor.GetComponent<BoxCollider>() is { IsTrigger: true, Enabled: true });
        Assert.Equal(new Vector3(-3.16f, 1.46f, 0), scissor.Transform.Position);
    }

    [Fact]
    public void The_next_spade_slides_to_its_place_and_a_fourth_click_goes_to_it()
    {
        var h = Field();
        for (int s = 0; s < 3; s++) Stroke(h, "tool_2");
        h.Advance(2);
        // The spade was built at x -2, so standing at -1.9 shows that it was moved to its working
        // place.
        Assert.Equal(-1.9f, h.Object("tool_3").Transform.LocalPosition.X, 3);
        Stroke(h, "tool_3");
        // A fourth click counts as the first stroke of hole 2, not as a fourth on hole 1: the
        // count is 1 and only the outer hole is open.
        Assert.Equal((1, Vector3.One), (Shared.dig_count, Scale(h, "hole2")));
        Assert.Equal(Vector3.Zero, Scale(h, "hole22"));
    }

    [Fact]
    public void The_holes_are_filled_in_three_strokes_each_and_the_last_starts_the_watering()
    {
        var h = Field();
        foreach (var name in new[] { "mud1", "mud2", "mud3" }) h.Object(name).GetComponent<SpriteRenderer>()!.Enabled = true;
        for (int k = 1; k <= 6; k++)
        {
            string tool = $"filling_tool_{k}", mud = k == 1 ? "mud" : $"mud{k}";
            // The first three mud pictures are shown by hand, which is how digging leaves a hole.
            for (int m = 1; m <= 3; m++) h.Object($"{mud}{m}").GetComponent<SpriteRenderer>()!.Enabled = true;
            for (int s = 1; s <= 3; s++)
            {
                // Stroke would wait until the last tool is gone, past the moment the checks after
                // the loop need, when enter_loop is still false. So the final stroke gets a fixed
                // second.
                if (k == 6 && s == 3) { h.Click(tool); h.Advance(1); }
                else Stroke(h, tool);
                // Each stroke takes one of the dug-out heaps away and lays one of the filling
                // pictures 4 to 6: after the first, 2 and 3 are left and 4 has appeared.
                Assert.Equal(Enumerable.Range(1, 3).Select(m => m > s), Enumerable.Range(1, 3).Select(m => Shown(h, $"{mud}{m}")));
                Assert.Equal(Enumerable.Range(4, 3).Select(m => m - 3 <= s), Enumerable.Range(4, 3).Select(m => Shown(h, $"{mud}{m}")));
            }
            if (k == 6) break;
            Assert.Equal(0, Shared.fill_count);
            Assert.True(h.Object($"filling_tool_{k + 1}").ActiveSelf);
        }
        Assert.False(Shared.enter_loop);
        Assert.True(h.Object("outer_p1").ActiveSelf && h.Object("plant_collider_6").GetComponent<BoxCollider>()!.Enabled);
        // The end comes in steps: the collider and the first outer picture are ready after one
        // second, enter_loop is set and the tool gone by two, and the bucket has arrived from x 9
        // by three.
        h.Advance(1);
        Assert.True(Shared.enter_loop);
        Assert.Null(h.Runtime.Find("filling_tool_6"));
        h.Advance(1);
        Assert.Equal(2.75f, h.Object("water_bucket").Transform.Position.X, 3);
    }

    [Fact]
    public void A_click_mid_stroke_does_nothing_and_an_object_in_no_row_only_clicks()
    {
        var h = Field();
        h.Click("tool_2");
        h.Advance(0.5f);
        // Half a second in, the first stroke is still running, so this click must not be stored up
        // and counted later.
        h.Click("tool_2");
        h.Advance(3);
        Assert.Equal(1, Shared.dig_count);
        // The click sound still plays, but no hole advances, and the failed match must not raise
        // an error.
        h.Click("stranger");
        Assert.True(Playing(h, "click_4 (1)"));
        h.Advance(3);
        Assert.Equal(1, Shared.dig_count);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    private static GamePlayer Finale()
    {
        // Both animators start disabled and Button waits at x 12, so whatever a tap sets going can
        // be told from the starting state.
        var o = new List<string>
        {
            Plain("popcorn_1", x: -3, extra: ", collider: {}, scripts: [on_mouseDown]"),
            Plain("popcorn_2", x: 3, extra: ", collider: {}, scripts: [on_mouseDown]"),
            Plain("boy", extra: ", animator: { enabled: false }"),
            Plain("girl", extra: ", animator: { enabled: false }"),
            Plain("hand_1"), Plain("hand_2"), Plain("Button", x: 12),
            Sound("click_4 (1)"), Sound("praise"),
            "  - { name: scene_9, scripts: [{ scene_9: { Enabled: false, boy_shoulder: boy, girl_shoulder: girl } }] }",
        };
        // The tapped portions play these by name, so all eight must exist.
        for (int k = 1; k <= 4; k++) { o.Add(Sound($"amazing ({k})")); o.Add(Sound($"awesome ({k})")); }
        var h = Start("finale", o);
        h.Step();
        return h;
    }

    [Fact]
    public void A_portion_reacts_to_its_first_tap_only_and_the_next_button_comes_five_seconds_after_the_first_tap()
    {
        var h = Finale();
        h.Click("popcorn_1");
        // The portion gives up its box at the first tap, which is what makes later taps on it do
        // nothing.
        Assert.Null(h.Object("popcorn_1").GetComponent<BoxCollider>());
        Assert.True(h.Object("boy").GetComponent<Animator>()!.Enabled);
        Assert.False(h.Object("girl").GetComponent<Animator>()!.Enabled);
        Assert.Null(h.Runtime.Find("hand_1"));
        // The four cheers wait their 3, 6, 9 and 12 s, then each plays its short clip and is done.
        var cheers = Enumerable.Range(1, 4).Select(k => h.Object($"amazing ({k})").GetComponent<AudioSource>()!).ToArray();
        // A sound waiting out its delay already counts as playing, with its position still at
        // zero.
        Assert.All(cheers, c => Assert.True(c.IsPlaying && c.Position == 0));
        h.Advance(2);
        h.Click("popcorn_2");
        Assert.Null(h.Runtime.Find("hand_2"));
        Assert.True(h.Object("girl").GetComponent<Animator>()!.Enabled);
        // This is about 3.2 seconds after the first tap: the cheer due at 3 has played and ended,
        // and the other three still wait.
        h.Advance(1.2f);
        Assert.Equal([false, true, true, true], cheers.Select(c => c.IsPlaying));
        // At about 4.85 seconds the button has not moved; the repeated tap just after must not put
        // it off.
        h.Advance(1.65f);
        Assert.Equal(12, h.Object("Button").Transform.Position.X, 3);
        h.Click("popcorn_1");
        Assert.False(h.Object("popcorn_1").GetComponent<BoxCollider>() != null);
        // At about 6.05 seconds the button is in place. Had the five seconds been counted from the
        // second portion's tap at 2, it would still stand at x 12.
        h.Advance(1.2f);
        Assert.Equal(4, h.Object("Button").Transform.Position.X, 3);
    }
}
