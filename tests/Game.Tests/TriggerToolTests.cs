using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Farm;
using static Velmo.Game.Tests.FarmFixtures;

namespace Velmo.Game.Tests;

/// <summary>The farm's trigger component, row by row, on small fixtures moved as the child's drags would move them.</summary>
public class TriggerToolTests
{
    private static void Put(GamePlayer h, string name, float x, float y)
    {
        h.Object(name).Transform.Position = new Vector3(x, y, 0);
        h.Step();
    }

    private static Color Tint(GamePlayer h, string name) => h.Object(name).GetComponent<SpriteRenderer>()!.Color;

    private const string Trigger = ", collider: { size: [0.5, 0.5], trigger: true }, scripts: [on_trigger]";

    [Fact]
    public void The_working_tool_works_each_grain_in_once_it_fades_by_itself_the_bar_fills_and_leaving_stops_the_steam()
    {
        var h = Start("field", [
            Plain("tool_1", x: -8, extra: Trigger),
            Sprite("fertilizer (0)", extra: ", tag: fertilizer, position: [0, 0], collider: { size: [0.3, 0.3] }"),
            Sprite("fertilizer (1)", extra: ", tag: fertilizer, position: [3, 0], collider: { size: [0.3, 0.3] }"),
            Sprite("fertilizer (2)", extra: ", tag: hello, position: [6, 0], collider: { size: [0.3, 0.3] }"),
            Particles("Steam"),
            Images("Image_1")]);
        var bar = h.Object("Image_1").GetComponent<UIImage>()!;
        bar.FillAmount = 0;
        Put(h, "tool_1", 0, 0);
        Assert.True(Playing(h, "Steam"));
        Assert.Equal(0.5f, bar.FillAmount, 6);
        h.Advance(scene_1.GrainFadeSeconds / 2);
        Assert.InRange(Tint(h, "fertilizer (0)").A, 0.3f, 0.7f);
        Put(h, "tool_1", -3, 0);
        Assert.False(Playing(h, "Steam"));
        Put(h, "tool_1", 0, 0);
        h.Advance(scene_1.GrainFadeSeconds);
        Assert.Equal(new Color(1, 1, 1, 0), Tint(h, "fertilizer (0)"));
        Assert.Equal(Color.White, Tint(h, "fertilizer (1)"));
        Assert.Equal(0.5f, bar.FillAmount, 6);

        Put(h, "tool_1", 6, 0);
        Assert.Equal(Color.White, Tint(h, "fertilizer (2)"));
        Put(h, "tool_1", 3, 0);
        Assert.Equal(1f, bar.FillAmount, 6);
    }

    private static GamePlayer CutScene(int boxes) => Start("field", [
        Plain("scissor", x: -8, extra: ", animator: { enabled: false }, collider: [" +
            string.Join(", ", Enumerable.Repeat("{ size: [0.5, 0.5], trigger: true }", boxes)) + "], scripts: [on_trigger, Drag]"),
        Plain("fertilizerpiece", extra: ", collider: {}"),
        Plain("seed_packet_1", x: 4, extra: ", collider: {}"),
        Plain("fertilizerbag1", y: 3),
        Plain("seed_packet", x: 4, y: 3, extra: ", collider: {}"),
        Sound("Scissors (1)")]);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_cut_starts_once_frees_its_tool_and_leaves_the_scissor_a_box_for_the_next_cut(int boxes)
    {
        var h = CutScene(boxes);
        var scissor = h.Object("scissor");
        Put(h, "scissor", 0, 0);
        Assert.Null(scissor.GetComponent<Drag>());
        Assert.True(scissor.GetComponent<Animator>()!.Enabled);
        Assert.True(Playing(h, "Scissors (1)"));
        Assert.Equal(boxes == 2 ? 1 : 0, scissor.GetComponents<BoxCollider>().Count(b => b.Enabled));
        h.Advance(2.5f);
        Assert.Null(h.Runtime.Find("fertilizerpiece"));
        Assert.False(scissor.GetComponent<Animator>()!.Enabled);
        Assert.False(Playing(h, "Scissors (1)"));
        h.Advance(2.1f);
        Assert.Equal(new Vector3(-8.429f, 0.76f, 0), scissor.Transform.Position);
        Assert.NotNull(h.Object("fertilizerbag1").GetComponent<Drag>());

        // The last spade hands the scissor back with its box on, as a trigger.
        scissor.AddComponent<Drag>();
        var box = scissor.GetComponent<BoxCollider>()!;
        (box.Enabled, box.IsTrigger) = (true, true);
        Put(h, "scissor", 4, 0);
        Assert.True(scissor.GetComponent<Animator>()!.Enabled);
        Assert.False(Playing(h, "Scissors (1)"));
        h.Advance(4.6f);
        Assert.Null(h.Runtime.Find("seed_packet_1"));
        var packet = h.Object("seed_packet");
        Assert.True(packet.GetComponent<Drag>() != null && packet.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Single(scissor.GetComponents<BoxCollider>());
    }

    [Fact]
    public void A_spot_counts_as_sown_only_when_the_packet_leaves_it()
    {
        var h = Start("field", [
            Plain("seed_packet", x: -8, extra: Trigger),
            Plain("seed_collider_1", extra: ", tag: seed_collider, collider: {}"),
            Particles("seed_particle"), Sound("click_3 (1)")]);
        Put(h, "seed_packet", 0, 0);
        Assert.True(Playing(h, "seed_particle") && Playing(h, "click_3 (1)"));
        h.Advance(1.2f);
        Assert.Equal(45, h.Object("seed_packet").Transform.EulerAngles.Z, 2);
        Assert.Equal("seed_collider", h.Object("seed_collider_1").Tag);
        Put(h, "seed_packet", -8, 0);
        Assert.Equal("Untagged", h.Object("seed_collider_1").Tag);
        Assert.False(Playing(h, "seed_particle") || Playing(h, "click_3 (1)"));
        h.Advance(0.1f);
        Assert.Equal(0, h.Object("seed_packet").Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void The_truck_loads_the_crates_only_in_order_and_the_third_brings_the_drive_button()
    {
        var crates = new List<string> { Plain("truck", extra: ", collider: { size: [1, 1], trigger: true }, scripts: [on_trigger]"),
            Particles("Hit_03"), Plain("truck_front", y: 2), Plain("Button", x: 12), Sound("praise") };
        for (int k = 1; k <= 3; k++)
        {
            crates.Add(Plain($"crade_{k}", x: -6 + k, y: -3, extra: $", collider: {{ enabled: {(k == 1 ? "true" : "false")} }}, animator: {{ enabled: false }}"));
            crates.Add(Sprite($"crade_{k}{k}", shown: false));
        }
        var h = Start("road", crates);
        Put(h, "crade_2", 0, 0);
        Assert.False(Shown(h, "crade_22"));
        for (int k = 1; k <= 3; k++)
        {
            Put(h, $"crade_{k}", 0, 0);
            Assert.Null(h.Runtime.Find($"crade_{k}"));
            Assert.True(Shown(h, $"crade_{k}{k}"));
            if (k < 3) Assert.True(h.Object($"crade_{k + 1}").GetComponent<BoxCollider>()!.Enabled && h.Object($"crade_{k + 1}").GetComponent<Animator>()!.Enabled);
        }
        h.Advance(2.1f);
        Assert.Equal((0.5f, 4f), (h.Object("truck_front").Transform.LocalPosition.Y, h.Object("Button").Transform.Position.X));
    }

    [Fact]
    public void Six_corns_in_the_basket_bring_the_next_button_once_and_a_seventh_starts_a_new_count()
    {
        var o = new List<string> { Plain("basket1", x: 5, y: -2, extra: ", collider: { size: [1, 1], trigger: true }, scripts: [on_trigger]"), Plain("nxt_btn", x: 12), Sound("praise") };
        for (int k = 1; k <= 7; k++) o.Add(Plain($"corn_{k}", x: -7 + k, y: 3, extra: ", tag: corns, collider: { size: [0.3, 0.3], trigger: true }, animator: {}, scripts: [Drag]"));
        var h = Start("field", o);
        for (int k = 1; k <= 6; k++)
        {
            Put(h, $"corn_{k}", 5.2f, -2);
            var corn = h.Object($"corn_{k}");
            Assert.True(corn.GetComponent<Drag>() == null && corn.GetComponent<BoxCollider>() == null && !corn.GetComponent<Animator>()!.Enabled);
            Assert.Equal(new Vector3(5, -2, 0), corn.Transform.Position);
            if (k < 6) Assert.Equal(k, Shared.corn_count);
        }
        Assert.Equal(6, Shared.corn_count);
        h.Step();
        Assert.Equal(0, Shared.corn_count);
        h.Advance(1.1f);
        Assert.Equal(4, h.Object("nxt_btn").Transform.Position.X, 3);
        Put(h, "corn_7", 5.2f, -2);
        Assert.Equal(1, Shared.corn_count);
    }

    [Fact]
    public void Cobs_fill_the_baskets_places_in_the_order_they_come()
    {
        var o = new List<string>
        {
            Plain("basket1", x: 5, y: -2, extra: ", collider: { size: [1, 1], trigger: true }, scripts: [on_trigger], children: "
                + "[ { name: left, position: [-0.3, 0.1], rotation: 10 }, { name: right, position: [0.3, 0.1], rotation: -10 } ]"),
            Plain("nxt_btn", x: 12),
        };
        for (int k = 1; k <= 3; k++) o.Add(Plain($"corn_{k}", x: -7 + k, y: 3, extra: ", tag: corns, collider: { size: [0.3, 0.3], trigger: true }, animator: {}, scripts: [Drag]"));
        var h = Start("field", o);
        string[] places = ["left", "right", "left"];
        for (int k = 1; k <= 3; k++)
        {
            Put(h, $"corn_{k}", 5.2f, -2);
            var (corn, place) = (h.Object($"corn_{k}").Transform, h.Object(places[k - 1]).Transform);
            Assert.Equal(place.Position, corn.Position);
            Assert.Equal(place.EulerAngles.Z, corn.EulerAngles.Z, 3);
        }
    }

    /// <summary>A washer of three brushes, arms, carriers and switches over three dirt objects, and the lever scene's parts.</summary>
    private static GamePlayer Washer()
    {
        var o = new List<string>
        {
            "  - { name: scene_4, scripts: [{ scene_4: { Enabled: false, black_image: black_image } }] }",
            Plain("black_image", active: false), Plain("skip_btn", x: 12), Plain("nxt_btn", x: 12),
            Particles("effectsPartical"), Particles("Spiral_02.1.2 Fairydust"), Particles("shower_particle"),
            Sound("click_5 (1)"), Sound("praise"), Sound("shower_sound"), Sound("shovel digging (1)"),
        };
        var canvas = new List<string> { "  - name: Canvas\n    canvas: { mode: screen }\n    children:",
            "      - { name: lever_up, image: { size: [10, 10] }, button: { enabled: false } }" };
        for (int k = 1; k <= 3; k++)
        {
            o.Add(Plain($"brush_{k}", x: 3 * k, y: 3, extra: Trigger));
            o.Add(Plain($"rub_brush_arm_{k}", extra: ", animator: {}"));
            o.Add(Plain($"rub_arm_{k}"));
            o.Add(Sprite($"dirt_{k}", extra: $", tag: dirt, position: [{3 * k}, -3], collider: {{ size: [0.3, 0.3] }}"));
            canvas.Add($"      - {{ name: arm{k}_on, image: {{ size: [10, 10], color: \"#4f4f4f\" }}, button: {{ enabled: false }} }}");
        }
        o.AddRange(canvas);
        var h = Start("washer", o);
        h.Step();
        return h;
    }

    /// <summary>The brush touches its dirt the given number of times; the brush of each touch is given by number.</summary>
    private static void Touch(GamePlayer h, IEnumerable<int> brushes, int times = 1)
    {
        for (int t = 0; t < times; t++)
        {
            foreach (int k in brushes) h.Object($"brush_{k}").Transform.Position = new Vector3(3 * k, -3, 0);
            h.Step();
            foreach (int k in brushes) h.Object($"brush_{k}").Transform.Position = new Vector3(3 * k, 3, 0);
            h.Step();
        }
    }

    [Theory]
    [InlineData(1, 320f, false, 12.2f)]
    [InlineData(2, 320f, false, -12.2f)]
    [InlineData(3, 50f, true, 8.2f)]
    public void A_brush_fades_its_dirt_and_once_clean_retracts_its_arm_frees_its_switch_and_counts_it_once(int k, float angle, bool alongY, float target)
    {
        var h = Washer();
        var brush = h.Object($"brush_{k}");
        Tween.RotateBy(brush, "z", 180f, "speed", 1000f, "easetype", "linear");
        Touch(h, [k], 9);
        Assert.Equal(0.1f, Tint(h, $"dirt_{k}").A, 3);
        Assert.Equal(1, Tween.Count(brush));
        Touch(h, [k]);
        Assert.Equal(0, Tween.Count(brush));
        Assert.False(h.Object($"rub_brush_arm_{k}").GetComponent<Animator>()!.Enabled);
        // Touched again while its arm retracts: not faded, retracted or counted again.
        Touch(h, [k], 3);
        h.Advance(2.2f);
        Assert.Equal(angle, (h.Object($"rub_brush_arm_{k}").Transform.EulerAngles.Z + 360) % 360, 2);
        h.Advance(1.1f);
        Assert.Null(h.Runtime.Find($"dirt_{k}"));
        var sw = h.Object($"arm{k}_on");
        Assert.True(sw.GetComponent<UIButton>()!.Enabled);
        Assert.Equal(Color.White, sw.GetComponent<UIImage>()!.Color);
        Assert.Equal(1, Shared.wash_count);
        h.Advance(1);
        var carrier = h.Object($"rub_arm_{k}").Transform.Position;
        Assert.Equal(target, alongY ? carrier.Y : carrier.X, 3);
        h.Advance(5);
        Assert.Equal(1, Shared.wash_count);
    }

    public static TheoryData<int, string, int[][], int, int> Cycles => new()
    {
        { 0, "one arm after another", [[1], [2], [3]], 1, 4 },
        { 0, "two arms in one frame", [[1, 2], [3]], 1, 4 },
        { 4, "all three in one frame", [[1, 2, 3]], 2, 8 },
        { 8, "the last two in one frame", [[1], [2, 3]], 3, 12 },
        // A count already one short: two arms finishing together must still stop at the cycle's end first.
        { 2, "two arms in one frame across a cycle's end", [[1, 2]], 1, 5 },
        { 6, "three arms in one frame across a cycle's end", [[1, 2, 3]], 2, 10 },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void However_the_arms_finish_each_washing_cycle_is_closed_once(int countBefore, string what, int[][] finishes, int cycle, int countAfter)
    {
        var h = Washer();
        Shared.wash_count = countBefore;
        foreach (var together in finishes)
        {
            Touch(h, together, 10);
            h.Advance(3.3f);
        }
        h.Advance(1.2f);
        Assert.True(Shared.wash_count == countAfter, $"{what}: count {Shared.wash_count}");
        bool lastCycle = cycle == 3;
        Assert.Equal(!lastCycle, h.Object("lever_up").GetComponent<UIButton>()!.Enabled);
        Assert.Equal(!lastCycle, h.Runtime.Find("black_image") != null);
        Assert.Equal(lastCycle ? 4 : 12, h.Object("nxt_btn").Transform.Position.X, 3);
        if (lastCycle) Assert.Null(h.Runtime.Find("skip_btn"));
        else Assert.Equal(cycle == 2 ? 3.4f : 12, h.Object("skip_btn").Transform.Position.X, 3);
    }
}
