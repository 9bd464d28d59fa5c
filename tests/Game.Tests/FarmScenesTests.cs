/*
 * Checks single moments of the title, field, truck and finale scenes, and of the ways into them
 * through the loading hub and the home scene. A test starts a scene with GameContent.Start, in
 * places sets flags, tags or fill amounts directly to skip to a later phase, then clicks or drags
 * and advances the clock. Positions, flags and sprites are read at fixed times, so the durations
 * here depend on how long the scenes' movements take and must change with them.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using Velmo.Game.Farm;

namespace Velmo.Game.Tests;

/// <summary>The title, the field, the truck and the finale on their real scene files: the edge cases that matter.</summary>
public class FarmScenesTests
{
    [Fact]
    public void The_title_resets_the_farm_story_keeps_the_boutique_choices_and_hands_over_once_however_often_play_is_pressed()
    {
        // The manager is filled with leftovers of an earlier play before the title runs, so the
        // step below has something to reset.
        var h = GameContent.Start("main_scene", prepare: () =>
        {
            var m = GameManager.Instance;
            (m.count, m.flag, m.dig_count, m.corn_count, m.p3, m.bug_bool, m.spray_collider) = (1, true, 2, 5, true, true, true);
        });
        h.Step();
        var manager = GameManager.Instance;
        // count and flag keep their values; the other five must be back at 0 or false.
        Assert.Equal((1, true, 0, 0, false, false, false),
            (manager.count, manager.flag, manager.dig_count, manager.corn_count, manager.p3, manager.bug_bool, manager.spray_collider));

        h.Advance(6.5f);
        var text = h.Object("text").Transform;
        Assert.Equal(Vector3.One, text.LocalScale);
        Assert.Equal(0, text.LocalEulerAngles.Z, 2);
        Assert.Equal(-1, h.Object("Button").Transform.Position.Y, 3);

        h.Click("Button");
        // A second click with no time in between: the hand-over must still lead to number 1 and
        // raise no error.
        h.Click("Button");
        h.Advance(3.2f);
        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal(1, LoadingScene.SceneNumber);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_title_leads_home_by_its_home_button_and_by_the_back_key()
    {
        var pressed = GameContent.Start("main_scene");
        pressed.Advance(1);
        pressed.Click("homebtn");
        pressed.Advance(0.2f);
        Assert.Equal("HomeScene", pressed.Scene.Name);

        var back = GameContent.Start("main_scene");
        back.Advance(1);
        back.HoldBackKey();
        // Pressed and released with no step in between, so even the shortest tap of the key has to
        // be noticed.
        back.HoldBackKey(false);
        back.Advance(0.2f);
        Assert.Equal("HomeScene", back.Scene.Name);
    }

    [Theory]
    [InlineData("scene_1")]
    [InlineData("scene_2")]
    [InlineData("scene_9")]
    public void Every_farm_story_scene_leads_back_to_the_farm_title_by_its_home_button(string scene)
    {
        var h = GameContent.Start(scene);
        h.Advance(1);
        h.Click("homebtn");
        h.Advance(0.2f);
        Assert.Equal("main_scene", h.Scene.Name);
    }

    [Fact]
    public void Every_grain_bug_plant_and_cob_of_the_field_lies_in_the_view()
    {
        var h = GameContent.Start("scene_1");
        // Grains are numbered from 0, from "fertilizer (0)" to "fertilizer (231)", and the rest
        // from 1. That makes 232 + 16 + 18 = 266 names.
        var names = Enumerable.Range(0, 232).Select(k => $"fertilizer ({k})")
            .Concat(Enumerable.Range(1, 16).Select(k => $"bug_{k}"))
            .Concat(Enumerable.Range(1, 6).SelectMany(k => new[] { $"plant_{k}", $"corn_{k}", $"seed_collider_{k}" }));
        foreach (var name in names)
        {
            // Inactive objects are included, because parts of later phases need not be active when
            // the scene starts.
            var at = h.Scene.FindIncludingInactive(name)!.Transform.Position;
            Assert.True(MathF.Abs(at.X) < 7 && MathF.Abs(at.Y) < 4.6f, $"\"{name}\" at {at} is out of view or at its edge");
        }
    }

    [Fact]
    public void The_scissors_hint_points_at_the_corner_that_is_in_view()
    {
        var h = GameContent.Start("scene_1");
        h.Advance(3);
        // Keyed by the object each hint drags to. Comparing whole dictionaries also proves that
        // the scissors carry just these two hints.
        var hints = h.Object("scissor").GetComponents<HintTarget>().ToDictionary(t => t.dragTo!.Name, t => t.IsWaiting);
        Assert.Equal(new Dictionary<string, bool> { ["fertilizerpiece"] = true, ["seed_packet_1"] = false }, hints);
    }

    [Fact]
    public void The_fourth_click_on_the_spades_digs_the_second_hole_with_the_next_spade()
    {
        var h = GameContent.Start("scene_1");
        var hands = new ChildHands(h);
        // Setting the flag and the fill amount by hand skips the phases before the digging.
        h.Object("scene_1").GetComponent<scene_1>()!.flag = false;
        h.Object("Image_1").GetComponent<UIImage>()!.FillAmount = 0.9f;
        for (int stroke = 0; stroke < 4; stroke++)
        {
            // Strokes 0 to 2 use up tool_2, and stroke 3 falls on tool_3.
            var tool = stroke < 3 ? "tool_2" : "tool_3";
            // The spade must be reachable, free of tweens and have a live collider, so that each
            // click meets a spade at rest.
            hands.WaitFor(() => hands.Reachable(tool) && Tween.Count(h.Object(tool)) == 0 && h.Object(tool).GetComponent<BoxCollider>()!.IsLive, tool);
            h.Click(tool);
        }
        h.Advance(2);
        Assert.Null(h.Runtime.Find("tool_2"));
        Assert.Equal(Vector3.One, h.Object("hole2").Transform.LocalScale);
        // Four clicks leave dig_count at 1, so it does not count clicks.
        Assert.Equal(1, GameManager.Instance.dig_count);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Five_sown_spots_keep_the_filling_tools_away_and_the_sixth_brings_the_first_in()
    {
        var h = GameContent.Start("scene_1");
        // Removing the tag makes a spot count as sown without dragging seeds to it.
        for (int k = 1; k <= 5; k++) h.Object($"seed_collider_{k}").Tag = "Untagged";
        h.Advance(3);
        Assert.Equal(10, h.Object("filling_tool_1").Transform.Position.X);
        Assert.False(h.Object("scene_1").GetComponent<scene_1>()!.seed_collider);

        h.Object("seed_collider_6").Tag = "Untagged";
        // The sixth spot starts two movements that are over within 2.1 seconds: the first filling
        // tool comes in to 2.5 and the seed packet leaves to 10.
        h.Advance(2.1f);
        Assert.Equal(2.5f, h.Object("filling_tool_1").Transform.Position.X, 3);
        Assert.Equal(10, h.Object("seed_packet").Transform.Position.X, 3);
    }

    [Fact]
    public void Two_plants_passing_full_in_one_frame_are_completed_in_two_frames_in_plant_order()
    {
        var h = GameContent.Start("scene_1");
        h.Step();
        for (int k = 1; k <= 6; k++) h.Scene.FindIncludingInactive($"outer_p{k}")!.SetActive(true);
        GameManager.Instance.enter_loop = true;
        // A fill of 0.96 already passes as full. Both plants get it before the same step, yet a
        // step completes only one, so p2 follows a frame after p1.
        h.Object("Image_p1").GetComponent<UIImage>()!.FillAmount = 0.96f;
        h.Object("Image_p2").GetComponent<UIImage>()!.FillAmount = 0.96f;
        h.Step();
        Assert.Equal((true, false), (GameManager.Instance.p1, GameManager.Instance.p2));
        h.Step();
        Assert.Equal((true, true), (GameManager.Instance.p1, GameManager.Instance.p2));
        Assert.Contains("hello", h.Log);
    }

    [Fact]
    public void Crates_load_only_in_order_and_the_drive_resumes_over_several_holds()
    {
        var h = GameContent.Start("scene_2");
        var hands = new ChildHands(h);
        h.Advance(3);
        var early = h.Object("crade_2").Transform.Position;
        h.Drag("crade_2", h.Object("truck").Transform.Position, release: true);
        // A crate dragged out of turn must be exactly where it was, and crade_22 must stay hidden.
        Assert.Equal(early, h.Object("crade_2").Transform.Position);
        Assert.False(h.Object("crade_22").GetComponent<SpriteRenderer>()!.Enabled);

        foreach (var crate in new[] { "crade_1", "crade_2", "crade_3" })
        {
            hands.WaitFor(() => hands.ToolReady(crate), crate);
            var grip = hands.BeginDrag(crate);
            // Aims at the centre of the truck's collider in world space, which need not coincide
            // with the truck's own position.
            hands.MoveToolTo(grip, h.Object("truck").Transform.TransformPoint(h.Object("truck").GetComponent<BoxCollider>()!.Center), 20);
            hands.Release();
        }
        hands.WaitFor(() => hands.ArrivedAtWorldX("Button", 4), "the drive button");
        var bg = h.Object("bg").Transform;
        float start = bg.Position.X;
        // The pointer is held down rather than clicked, because the truck drives only during the
        // hold.
        h.PointerDown(h.ScreenPointOf("Button"));
        h.Advance(1);
        h.PointerUp();
        float first = bg.Position.X;
        h.Advance(1);
        Assert.Equal(first, bg.Position.X);
        // One second of holding moves the background about 4 units to the left; the second hold is
        // timed by this speed.
        Assert.InRange(start - first, 3.8f, 4.2f);

        h.PointerDown(h.ScreenPointOf("Button"));
        // The time left is the distance to -4.5 divided by the speed, plus 0.2 seconds to spare:
        // from 3.5 it would be 8 / 4 + 0.2 = 2.2 seconds.
        h.Advance((first + 4.5f) / 4 + 0.2f);
        Assert.Equal(-4.5f, bg.Position.X, 3);
        // The pointer is still down here: reaching the end must remove the button and silence the
        // engine without waiting for the release.
        Assert.Null(h.Runtime.Find("Button"));
        Assert.False(h.Object("Truck (1)").GetComponent<AudioSource>()!.IsPlaying, "the engine started by the hold goes on after its button");
        h.PointerUp();
        h.Advance(1.5f);
        Assert.Equal(4, h.Object("nxt_btn").Transform.Position.X, 3);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void In_the_finale_one_tap_is_enough_and_the_next_button_comes_five_seconds_after_it()
    {
        var h = GameContent.Start("scene_9");
        h.Advance(1);
        var next = h.Object("Button").Transform;
        float waiting = next.Position.X;
        h.Click("popcorn_1");
        h.Advance(4.8f);
        // Not moved at all after 4.8 seconds and at rest by 6.2, which puts the start of the slide
        // at about five seconds.
        Assert.Equal(waiting, next.Position.X);
        h.Advance(1.4f);
        Assert.Equal(4, next.Position.X, 3);

        h.Click("Button");
        h.Advance(1.1f);
        Assert.Equal("main_scene", h.Scene.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Once_both_stamped_cups_are_handed_over_the_children_eat_them_empty_and_cheer_under_confetti()
    {
        var h = GameContent.Start("scene_9");
        string Cup(string name) => h.Object(name).GetComponent<SpriteRenderer>()!.Sprite!.Name;
        var confetti = h.Object("scene_9").GetComponent<scene_9>()!.confetti;
        h.Advance(1);
        // The cups the stamping line made, corn badge and all.
        Assert.Equal(["farm/scene_8/cup_stamped", "farm/scene_8/cup_stamped"], [Cup("popcorn_1"), Cup("popcorn_2")]);

        h.Click("popcorn_1");
        h.Advance(8);
        // Eight seconds is longer than the 5.1 that suffice below, so the eating waits for the
        // second cup and does not run from the first.
        Assert.Equal("farm/scene_8/cup_stamped", Cup("popcorn_1"));
        Assert.DoesNotContain(confetti, c => c.IsPlaying);

        h.Click("popcorn_2");
        h.Advance(5.1f);
        Assert.Equal(["farm/scene_9/cup_empty", "farm/scene_9/cup_empty"], [Cup("popcorn_1"), Cup("popcorn_2")]);
        Assert.All(confetti, c => Assert.True(c.IsPlaying));
        Assert.True(h.Object("joy yay").GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The look not worn is not named either, nor shown by the hub built ahead: the window makes and holds every
    /// piece a scene names or shows.
    /// </summary>
    [Theory]
    [InlineData("scene_1", "farm/loading/background", "boutique/loading/background")]
    [InlineData("Scene1", "boutique/loading/background", "farm/loading/background")]
    public void The_loading_hub_wears_the_look_of_the_story_it_hands_over_in_and_names_no_other(string from, string background, string other)
    {
        var h = GameContent.Start(from);
        LoadingScene.SceneNumber = 99;
        // Builds the hub while the old scene is still current, so its look has to follow from the
        // scene being left.
        var ahead = BuildAhead.Of(h.Runtime, "LoadingScene");
        Assert.Equal(background, ahead.FindIncludingInactive("Background")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.DoesNotContain(ahead.NamedArt, a => a.Name == other);
        h.Runtime.LoadScene("LoadingScene");
        // The hub entered must be the very object built ahead and not a second one, so the checks
        // on it hold for what is shown.
        Assert.Same(ahead, h.Scene);
        Assert.Equal(background, h.Object("Background").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Contains(h.Scene.NamedArt, a => a.Name == background);
        Assert.DoesNotContain(h.Scene.NamedArt, a => a.Name == other);
    }

    [Fact]
    public void The_home_scenes_farm_button_leads_to_the_farm_title()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.5f);
        h.PressButton("farmbtn");
        // The play button is disabled at once, so it cannot start something else during the three
        // seconds before the title appears.
        Assert.False(h.Object("playbtn").GetComponent<UIButton>()!.Interactable);
        h.Advance(3.1f);
        Assert.Equal("main_scene", h.Scene.Name);
    }
}
