/*
 * Lets scripted plays such as FieldPlay act through ChildHands on a started scene and then reads
 * what they leave behind: log lines, object positions or flags. Arrive comes before Play, so that
 * a play begins in its own scene. The last test wraps the player's step to watch the state on each
 * frame as well.
 */
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using Velmo.Game.Autoplay.Farm;

namespace Velmo.Game.Tests;

/// <summary>The farm story on the real scene files, played by the scripted child through the input path.</summary>
public class FarmPlayThroughTests
{
    /// <summary>
    /// Compared with whole log entries, so it has to match the logged line character for character,
    /// dots included.
    /// </summary>
    private const string Loading = ".....................Loading The Desired Scene.....................";

    [Fact]
    public void The_child_plays_from_the_home_farm_button_through_the_title_field_and_truck_to_the_next_hand_over()
    {
        var h = GameContent.Start("HomeScene");
        var hands = new ChildHands(h);
        hands.Press("farmbtn");
        foreach (var play in new IFarmScenePlay[] { new TitlePlay(), new FieldPlay(), new TruckPlay() })
        {
            hands.Arrive(play.Scene);
            play.Play(hands);
        }
        hands.WaitFor(() => h.Scene.Name == "scene_3", "the hub hands over to the next farm scene");

        Assert.Empty(h.Errors);
        Assert.Equal(3, LoadingScene.SceneNumber);
        var log = h.Log.ToList();
        int dfdfd = log.IndexOf("dfdfd"), hello = log.IndexOf("hello");
        // IndexOf gives -1 for a missing line. The first condition rules that out for "dfdfd", and
        // hello > dfdfd then rules it out for "hello".
        Assert.True(dfdfd >= 0 && hello > dfdfd, "\"dfdfd\" comes before \"hello\"");
        Assert.Equal(16, log.Count(l => l == "bugs"));
        Assert.True(log.LastIndexOf("bugs") > hello);
        Assert.True(log.LastIndexOf(Loading) > log.LastIndexOf("bugs"), "the truck scene hands over after the field");
    }

    [Fact]
    public void The_six_harvested_cobs_lie_side_by_side_in_the_basket()
    {
        var h = GameContent.Start("scene_1");
        var hands = new ChildHands(h);
        hands.Arrive("scene_1");
        new FieldPlay().Play(hands);

        var basket = h.Object("basket1");
        var box = basket.GetComponent<Velmo.Engine.BoxCollider>()!;
        var cobs = Enumerable.Range(1, 6).Select(k => h.Object($"corn_{k}").Transform.Position).ToList();
        foreach (var cob in cobs)
        {
            // In the basket's local space the limits are simply half the collider's size, wherever
            // the basket stands and however it is scaled.
            var local = basket.Transform.InverseTransformPoint(cob);
            Assert.True(MathF.Abs(local.X) <= box.Size.X / 2 && MathF.Abs(local.Y) <= box.Size.Y / 2, $"a cob at {cob} is outside the basket");
        }
        // Starting b at a + 1 compares each pair once: 15 pairs for six cobs.
        for (int a = 0; a < cobs.Count; a++)
            for (int b = a + 1; b < cobs.Count; b++)
                Assert.True(System.Numerics.Vector3.Distance(cobs[a], cobs[b]) > 0.25f, $"two cobs lie on one another at {cobs[a]} and {cobs[b]}");
    }

    [Fact]
    public void From_the_finale_the_child_taps_both_portions_and_the_story_is_back_at_the_title()
    {
        var h = GameContent.Start("scene_9");
        var child = new FarmChild(h);
        // PlayStory continues from the scene it finds, so from scene_9 only the finale is left to
        // play.
        child.PlayStory();
        Assert.Equal("main_scene", h.Scene.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_field_phases_end_in_their_order()
    {
        var h = GameContent.Start("scene_1");
        var field = h.Object("scene_1").GetComponent<Farm.scene_1>()!;
        var manager = GameManager.Instance;
        // Each phase is recognised by state it leaves behind. "filled" also accepts bug_bool and
        // stands before "watered", so it is never recorded after it.
        var phases = new (string Name, Func<bool> Done)[]
        {
            ("spread", () => field.image_bool),
            ("worked in", () => !field.flag),
            ("dug", () => h.Runtime.Find("seed_packet") is { } p && MathF.Abs(p.Transform.Position.X - 2.16f) < 0.01f),
            ("sown", () => field.seed_collider),
            ("filled", () => manager.enter_loop || manager.bug_bool),
            ("watered", () => manager.bug_bool),
            ("sprayed", () => manager.spray_collider),
            ("harvested", () => h.Runtime.Find("nxt_btn") is { } b && MathF.Abs(b.Transform.Position.X - 4) < 0.01f),
        };
        var order = new List<string>();
        var hands = new ChildHands(new GamePlayer(h.Runtime, step: dt =>
        {
            var status = h.Step(dt);
            // A name is added the first time its condition holds; conditions met in the same frame
            // are added in the order of the array.
            foreach (var (name, done) in phases)
                if (!order.Contains(name) && done()) order.Add(name);
            return status;
        }));
        hands.Arrive("scene_1");
        new FieldPlay().Play(hands);
        Assert.Equal(phases.Select(p => p.Name), order);
    }
}
