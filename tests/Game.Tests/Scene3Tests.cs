/*
 * Plays the Scene3 cutting table, where shower, iron, chalk and scissors are used in turn on one
 * cloth. Start sets the shared static state first, because the design in GameManager and the pass
 * in Scene3.value decide which cloth appears. Some tests let BoutiqueChild do the work, while
 * others steer the pointer themselves to reach one exact contact. Results are read from the scene
 * objects and from the log, whose lines also prove the order of the steps. Design 0 takes two
 * passes, the first reloading Scene3, and design 1 takes one.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using Scene3 = velmo_namespace.Scene3;

namespace Velmo.Game.Tests;

/// <summary>The cutting table on its real content, played through the pointer as a child plays it.</summary>
public class Scene3Tests
{
    /// <summary>
    /// Object names of the four tools in their order of use, for the check that each one rests
    /// clear of the cloth.
    /// </summary>
    private static readonly string[] Tools = ["shower", "iron", "chawkObject", "cezorObject"];

    /// <summary>Scene3 loaded directly, with the shared state a trip to it would have left.</summary>
    private static GamePlayer Start(int design, int pass = 1) => GameContent.Start("Scene3", prepare: () =>
    {
        // The design and the pass must be in place before the scene starts. The second value runs
        // one behind the pass, so pass 1 gives (1, 0) and pass 2 gives (2, 1).
        GameManager.Instance.count = design;
        Scene3.value = pass;
        Scene3.value2 = pass - 1;
    });

    /// <summary>
    /// Ironed drops are switched off and the tag search leaves them out, so this array holds only
    /// the drops still waiting for the iron.
    /// </summary>
    private static SceneObject[] Drops(GamePlayer h) => h.Runtime.FindAllWithTag("drops").ToArray();

    /// <summary>
    /// A drop is there from the start with its renderer off; wetting it turns the renderer on.
    /// </summary>
    private static bool Wet(SceneObject drop) => drop.GetComponent<SpriteRenderer>()!.Enabled;

    /// <summary>
    /// Contacts depend on the collider, whose centre may lie away from the object's own position,
    /// so tools are aimed by this point.
    /// </summary>
    private static Vector3 Centre(SceneObject o) => o.Transform.TransformPoint(o.GetComponent<BoxCollider>()!.Center);

    private static string? State(GamePlayer h, string tool) => h.Object(tool).GetComponent<Animator>()!.State;

    private static void PressNext(GamePlayer h)
    {
        // The button slides in, so the press waits until it is within half a unit of its resting
        // place at 392. The 4.1 seconds afterwards give the hand-over time to finish.
        h.RunUntil(() => MathF.Abs(h.Object("nxtbtn").Transform.LocalPosition.X - 392) < 0.5f, 20, "the next button arrives");
        h.PressButton("nxtbtn");
        h.Advance(4.1f);
    }

    /// <summary>Picks the shower up and holds its nozzle on each point in turn, a few frames each, while it sprays.</summary>
    private static void SprayOver(GamePlayer h, IEnumerable<Vector3> points)
    {
        var shower = h.Object("shower");
        var spray = h.Object("spraypart").GetComponent<ParticleSystem>()!;
        h.PointerDown(h.ScreenPointOf("shower"));
        // The grip is the offset from the pointer to the shower, and the nozzle is the offset from
        // the shower to its collider centre. Taking both from a target point gives the pointer
        // position that puts the nozzle on that point. The pointer stays down at the end, so the
        // caller decides when to let go.
        var grip = shower.Transform.Position - h.Runtime.Input.WorldPosition;
        var nozzle = Centre(shower) - shower.Transform.Position;
        foreach (var p in points)
        {
            // Stopping here keeps the shower where the spraying ended, and no further drops are
            // visited.
            if (!spray.IsPlaying) break;
            h.PointerMove(h.WorldToScreen(p - nozzle - grip with { Z = 0 }), 3);
        }
    }

    /// <summary>
    /// Rounding Y * 2 gathers drops into rows half a unit high: 1.1 and 0.9 both become 2 and count
    /// as one row. Rows run from top to bottom, each from left to right.
    /// </summary>
    private static IEnumerable<Vector3> RowByRow(GamePlayer h) =>
        Drops(h).Select(d => d.Transform.Position).OrderByDescending(p => MathF.Round(p.Y * 2)).ThenBy(p => p.X);

    /// <summary>
    /// Each row gives the design, the pass, the cloth, the chalk and scissors animation states, and
    /// the log lines after the spraying. The last of these shows the pass left behind: 2 when the
    /// second half of design 0 is still to come, otherwise 1.
    /// </summary>
    public static TheoryData<int, int, string, string, string, string[]> Passes => new()
    {
        { 0, 1, "cloth 0", "s3chawk1", "s3cezor1", ["scale chawk stop", "anime chawk play", "anime chawk Stop", "i m in nxtScene", "i m in Scene3", "value=2"] },
        { 0, 2, "cloth 1", "s3chawk2", "s3cezor2", ["scale chawk stop", "anime chawk play", "anime chawk Stop", "anime cezor ", "i m in nxtScene", "value=1"] },
        { 1, 1, "cloth 2", "s3chawk3", "s3cezor3", ["scale chawk stop", "i m in nxtScene", "value=1"] },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_plays_the_four_tools_in_turn_on_its_cloth_and_hands_over(int design, int pass, string cloth, string chalk, string cut, string[] after)
    {
        var h = Start(design, pass);
        h.Step();
        Assert.Equal([cloth], h.Runtime.FindAllWithTag("dress").Select(c => c.Name));
        // There are 127 drops but only 110 get wet, so 17 stay dry and must still be ironed away.
        Assert.Equal(127, Drops(h).Length);
        Assert.DoesNotContain(Drops(h), Wet);

        new BoutiqueChild(h, design).PrepareCloth();
        Assert.Equal(chalk, State(h, "chawkObject"));
        Assert.Equal(cut, State(h, "cezorObject"));
        // The ironing went over every drop, and the cut goes through every mark on the slits.
        Assert.Empty(Drops(h));
        PressNext(h);

        // The whole log is compared in order, so a repeated, missing or early step fails as well.
        string[] expected = [.. Enumerable.Range(1, 110).Select(i => $"count={i}"), "scale chawk", .. after];
        Assert.Equal(expected, h.Log);
        if (design == 0 && pass == 1)
        {
            // The first half of design 0 comes straight back to this scene for the second cloth;
            // the other passes leave through the loading hub with number 5 and put the values back
            // to (1, 0).
            Assert.Equal("Scene3", h.Scene.Name);
            Assert.Equal((2, 1), (Scene3.value, Scene3.value2));
        }
        else
        {
            Assert.Equal("LoadingScene", h.Scene.Name);
            Assert.Equal(5, LoadingScene.SceneNumber);
            Assert.Equal((1, 0), (Scene3.value, Scene3.value2));
        }
    }

    [Fact]
    public void Spots_show_where_water_is_still_wanted_until_the_spraying_is_over()
    {
        var h = Start(0);
        h.Step();
        // The spot is a child of its drop, so it counts as shown only if it and its parents are
        // active.
        static bool SpotShown(SceneObject drop) => drop.FindChild("spray spot") is { ActiveInHierarchy: true };
        Assert.All(Drops(h), d => Assert.True(SpotShown(d)));

        new BoutiqueChild(h, 0).Spray();
        h.Advance(1.5f);

        Assert.Contains(Drops(h), Wet);
        // The spots must vanish from the dry drops too, since the spraying ends with 17 of them
        // never wetted.
        Assert.DoesNotContain(Drops(h), SpotShown);
    }

    [Fact]
    public void The_cut_leaves_the_pattern_alone_on_the_table_with_its_offcuts_gone()
    {
        var h = Start(0);
        new BoutiqueChild(h, 0).PrepareCloth();
        // The wait lets the cutting run to its end: the sprite has changed, the marks are gone,
        // and the offcuts have faded to zero alpha though their objects remain.
        h.Advance(15.5f);
        var cloth = h.Object("cloth 0");
        Assert.Equal("boutique/scene3/cloth_d0_skirt_cut", cloth.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Empty(h.Runtime.FindAllWithTag("dots"));
        for (int i = 1; i <= 4; i++)
        {
            var piece = h.Object($"piece{i}");
            Assert.True(piece.GetComponent<Animator>()!.Enabled);
            Assert.Equal(0, piece.GetComponent<SpriteRenderer>()!.Color.A, 3);
        }
        // The tools are back in their places, clear of the cloth.
        var clothBox = cloth.GetComponent<BoxCollider>()!.WorldBox();
        foreach (var tool in Tools)
        {
            var box = h.Object(tool).GetComponent<BoxCollider>()!.WorldBox();
            Assert.False(box.Overlaps(clothBox), $"{tool} rests on the cloth");
        }
    }

    /// <summary>
    /// All 127 drops are offered as targets, so there are enough to bring the contact after the
    /// 110th. That one only stops the spray and its sound: it adds no count line and leaves the
    /// drop colliders on.
    /// </summary>
    [Fact]
    public void The_111th_drop_contact_ends_the_spraying_without_wetting_its_drop()
    {
        var h = Start(0);
        SprayOver(h, RowByRow(h));
        Assert.Equal(110, Drops(h).Count(Wet));
        Assert.Equal(Enumerable.Range(1, 110).Select(i => $"count={i}"), h.Log);
        Assert.False(h.Object("spraypart").GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.False(h.Object("spray (1)").GetComponent<AudioSource>()!.IsPlaying);
        Assert.All(Drops(h), d => Assert.True(d.GetComponent<BoxCollider>()!.Enabled));

        h.Advance(1.1f);
        var shower = h.Object("shower");
        // The pointer is still down here, so the shower is taken out of the child's hand, not
        // merely let go.
        Assert.Null(shower.GetComponent<Drag>());
        Assert.True(h.Object("iron").GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal("scale chawk", h.Log.Last());
        h.PointerUp();
        h.Advance(1);
        Assert.Equal(new Vector3(-4.3f, -2.2f, 0), shower.Transform.Position);
        // Letting go and gliding home must not announce the next tool a second time.
        Assert.Single(h.Log, "scale chawk");
    }

    [Fact]
    public void The_shower_gliding_back_over_drops_the_iron_has_dried_does_not_end_the_spraying_again()
    {
        var h = Start(0);
        SprayOver(h, RowByRow(h));
        h.Advance(1.1f);
        h.PointerUp();
        var shower = h.Object("shower");
        // Makes sure the shower is still on its way, or the contact set up below would prove
        // nothing.
        Assert.NotEqual(new Vector3(-4.3f, -2.2f, 0), shower.Transform.Position);
        // A quick child's iron dries a drop while the shower is still on its way back; the shower then meets another.
        var drops = Drops(h);
        drops[0].SetActive(false);
        // Shifts the shower by the gap between its collider centre and the drop, which puts the
        // nozzle exactly on it.
        shower.Transform.Position += drops[1].Transform.Position - Centre(shower);
        h.Advance(2);
        Assert.Empty(h.Errors);
        Assert.Single(h.Log, "scale chawk");
    }

    [Fact]
    public void The_shower_let_go_mid_spray_goes_back_to_its_place_wets_nothing_there_and_sprays_on_when_taken_again()
    {
        var h = Start(0);
        // The order is fixed in a list so that Take(20) and Skip(20) split the same drops between
        // the two sprays.
        var rows = RowByRow(h).ToList();
        SprayOver(h, rows.Take(20));
        int wetted = Drops(h).Count(Wet);
        // The range is wide because the nozzle can touch neighbours of the drop it is aimed at, so
        // 20 points do not mean 20 wet drops.
        Assert.InRange(wetted, 10, 60);
        h.PointerUp();
        h.Advance(2);
        Assert.Equal(new Vector3(-4.3f, -2.2f, 0), h.Object("shower").Transform.Position);
        Assert.False(h.Object("spraypart").GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.False(h.Object("spray (1)").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(wetted, Drops(h).Count(Wet));
        Assert.Equal($"count={wetted}", h.Log.Last());

        SprayOver(h, rows.Skip(20));
        // The count goes on from the first spray: the total is again 110, not 110 more.
        Assert.Equal(110, Drops(h).Count(Wet));
    }

    [Fact]
    public void The_iron_dries_the_drops_it_touches_wet_or_not_and_stays_on_the_cloth_for_its_15_seconds()
    {
        var h = Start(1);
        SprayOver(h, RowByRow(h));
        h.Advance(1.1f);
        h.PointerUp();
        h.Advance(1);
        // One dry and one wet drop are kept by reference, because the tag search no longer returns
        // them once they are ironed.
        var dry = Drops(h).First(d => !Wet(d));
        var wet = Drops(h).First(Wet);

        var iron = h.Object("iron");
        h.PointerDown(h.ScreenPointOf("iron"));
        var grip = iron.Transform.Position - h.Runtime.Input.WorldPosition;
        var sole = Centre(iron) - iron.Transform.Position;
        h.PointerMove(h.WorldToScreen(dry.Transform.Position - sole - grip with { Z = 0 }), 20);
        // Touching the cloth hands the iron over to its animation: dragging is removed, so letting
        // go afterwards does not call it back.
        Assert.Null(iron.GetComponent<Drag>());
        Assert.True(iron.GetComponent<Animator>()!.Enabled);
        h.PointerUp();
        // Halfway through, the rows it has pressed are dry and the rest still wait.
        h.Advance(6);
        Assert.InRange(Drops(h).Length, 1, 126);
        // About 14 seconds have now passed since the contact, so the drops are gone but the chalk
        // is still locked. Another 1.1 seconds crosses the 15-second mark and unlocks it.
        h.Advance(8);
        Assert.False(wet.ActiveSelf);
        Assert.False(dry.ActiveSelf);
        Assert.Empty(Drops(h));
        Assert.False(h.Object("chawkObject").GetComponent<BoxCollider>()!.Enabled);
        h.Advance(1.1f);
        Assert.True(h.Object("chawkObject").GetComponent<BoxCollider>()!.Enabled);
        Assert.False(h.Object("Steam").GetComponent<ParticleSystem>()!.IsPlaying);
        // Back in its place when the cloth's box returns, the iron does not start a second ironing.
        Assert.True(h.Object("cloth 2").GetComponent<BoxCollider>()!.Enabled);
        h.Advance(1);
        Assert.True(h.Object("cloth 2").GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The pass lives in static state, so leaving the scene does not lose it. It goes back to (1,
    /// 0) only when the second cloth is finished, and the return visit therefore shows cloth 1.
    /// </summary>
    [Fact]
    public void Leaving_during_the_second_part_keeps_it_for_the_next_trip_which_then_goes_on_to_the_sewing()
    {
        var h = Start(0);
        new BoutiqueChild(h, 0).PrepareCloth();
        PressNext(h);
        Assert.Equal(("Scene3", 2), (h.Scene.Name, Scene3.value));
        h.Advance(3);
        h.Runtime.LoadScene("LoadingScene");
        h.Step();
        Assert.Equal((2, 1), (Scene3.value, Scene3.value2));

        h.Runtime.LoadScene("Scene3");
        h.Step();
        Assert.Equal(["cloth 1"], h.Runtime.FindAllWithTag("dress").Select(c => c.Name));
        new BoutiqueChild(h, 0).PrepareCloth();
        Assert.Equal("s3chawk2", State(h, "chawkObject"));
        PressNext(h);
        Assert.Equal(("LoadingScene", 5), (h.Scene.Name, LoadingScene.SceneNumber));
        Assert.Equal((1, 0), (Scene3.value, Scene3.value2));
    }

    /// <summary>
    /// Design 1 keeps the values at (1, 0) while it is being worked on, so after the switch to
    /// design 0 its first cloth appears and not its second.
    /// </summary>
    [Fact]
    public void A_design_1_visit_left_half_way_leaves_design_0_its_own_cloth()
    {
        var h = Start(1);
        Assert.Equal(["cloth 2"], h.Runtime.FindAllWithTag("dress").Select(c => c.Name));
        h.Runtime.LoadScene("LoadingScene");
        h.Step();
        GameManager.Instance.count = 0;
        h.Runtime.LoadScene("Scene3");
        h.Step();
        Assert.Equal(["cloth 0"], h.Runtime.FindAllWithTag("dress").Select(c => c.Name));
        Assert.Equal((1, 0), (Scene3.value, Scene3.value2));
    }

    [Fact]
    public void A_scissors_contact_with_a_mark_off_the_cloth_removes_the_mark_and_the_scissors_stay_in_hand()
    {
        var h = Start(1);
        var child = new BoutiqueChild(h, 1);
        // The scissors stay locked until the three earlier tools have done their work, so the
        // child has to go through them first.
        child.Spray();
        child.UseToolOnCloth("iron", "the iron's turn");
        child.UseToolOnCloth("chawkObject", "the chalk's turn");
        var scissors = h.Object("cezorObject");
        h.RunUntil(() => scissors.GetComponent<BoxCollider>()!.Enabled, 20, "the scissors' turn");
        var rest = scissors.Transform.Position;
        var mark = h.Runtime.FindAllWithTag("dots").First();
        // The mark is moved away from the cloth but level with the scissors, so the blades can
        // meet it without touching the cloth.
        mark.Transform.Position = new Vector3(-3.2f, Centre(scissors).Y, 0);

        h.PointerDown(h.ScreenPointOf("cezorObject"));
        var grip = scissors.Transform.Position - h.Runtime.Input.WorldPosition;
        var blades = Centre(scissors) - scissors.Transform.Position;
        h.PointerMove(h.WorldToScreen(mark.Transform.Position - blades - grip with { Z = 0 }), 20);
        Assert.True(mark.IsDestroyed);
        // Meeting a mark removes the mark and nothing more: dragging stays, the cloth's box stays
        // on and the cut does not begin, so letting go sends the scissors back to rest.
        Assert.NotNull(scissors.GetComponent<Drag>());
        Assert.True(h.Object("cloth 2").GetComponent<BoxCollider>()!.Enabled);
        h.PointerUp();
        Assert.Equal(rest, scissors.Transform.Position);
        Assert.False(scissors.GetComponent<Animator>()!.Enabled);
    }

    /// <summary>
    /// Only the cloth of this pass, and of the pass reloaded straight after it, has its art named, in the scene loaded
    /// and in the one built ahead of its load: the others' pictures and the stages their cutting puts on them are
    /// taken back, while a cloth kept keeps every stage.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "cloth 0", "cloth_d0_skirt", "cloth 1")]
    [InlineData(0, 2, "cloth 1", "cloth_d0_blouse", "cloth 1")]
    [InlineData(1, 1, "cloth 2", "cloth_d1", "cloth 2")]
    public void Only_the_cloths_of_this_pass_and_the_next_have_their_art_named(int design, int pass, string shown, string art, string next)
    {
        var h = Start(design, pass);
        // Both scenes go through the same checks, so the art named ahead of a load cannot differ
        // from what the loaded scene needs on these points.
        foreach (var scene in new[] { h.Scene, BuildAhead.Of(h.Runtime, "Scene3") })
        {
            var named = scene.NamedArt.Select(a => a.Name).ToHashSet();
            foreach (var (cloth, its) in new[] { ("cloth 0", "cloth_d0_skirt"), ("cloth 1", "cloth_d0_blouse"), ("cloth 2", "cloth_d1") })
            {
                // For the first pass of design 0 the shown and the next cloth differ, so cloth 0
                // and cloth 1 keep their art and cloth 2 loses it. In the other rows they are the
                // same, and a single cloth keeps its art.
                bool shows = cloth == shown || cloth == next;
                // Cloths of other passes are inactive, so the lookup has to include inactive
                // objects.
                Assert.Equal(shows, scene.WillShow(scene.FindIncludingInactive(cloth)!));
                Assert.All(new[] { its, $"{its}_stage1", $"{its}_stage3", $"{its}_cut" }, a => Assert.Equal(shows, named.Contains($"boutique/scene3/{a}")));
            }
            Assert.Contains($"boutique/scene3/{art}", named);
            // Art that belongs to no cloth must survive when the other cloths' pictures are taken
            // back.
            Assert.Contains("boutique/scene3/scissors_closed", named);
        }
    }
}
