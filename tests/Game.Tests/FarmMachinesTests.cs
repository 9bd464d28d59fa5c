/*
 * Drives the machine scenes scene_3 to scene_8 with simulated clicks and checks where each one
 * ends up. The theories run over the rows of HandOvers, where a scripted child finishes the scene
 * or a fixture leaves it early; the facts play one machine press by press, and one plays the whole
 * story from the title. Progress is read from the scene script's counters, from object positions
 * and from the static GameManager.Instance and LoadingScene.SceneNumber, which the game writes
 * while it plays. The helpers at the end look objects up by name on each call, so a condition
 * passed to RunUntil sees the current frame.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using Velmo.Game.Autoplay.Farm;
using Velmo.Game.Farm;

namespace Velmo.Game.Tests;

/// <summary>
/// The farm's machine scenes on their real scene files, strict, played through the input path: each from its start to
/// its hand-over by the scripted child, and the moments a child can get wrong.
/// </summary>
public class FarmMachinesTests
{
    /// <summary>
    /// Pairs a scene with the value LoadingScene.SceneNumber must hold after it, one above the
    /// scene's own digit: scene_3 expects 4, scene_8 expects 9. Theories that need only the scene
    /// take the number as a discard.
    /// </summary>
    public static TheoryData<string, int> HandOvers => new()
    {
        { "scene_3", 4 }, { "scene_4", 5 }, { "scene_5", 6 }, { "scene_6", 7 }, { "scene_7", 8 }, { "scene_8", 9 },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void The_child_plays_each_machine_to_its_hand_over(string scene, int number)
    {
        var p = GameContent.Start(scene);
        MachineChildren.For(scene, new ChildHands(p)).FinishScene();

        // The machine hands over through the hub, so the current scene is LoadingScene and the
        // destination shows only in SceneNumber.
        Assert.Equal("LoadingScene", p.Scene.Name);
        Assert.Equal(number, LoadingScene.SceneNumber);
        Assert.Empty(p.Errors);
    }

    /// <summary>
    /// Checks the tint on each step of the play, because a colour that is wrong for a few frames
    /// would leave no trace by the hand-over.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandOvers))]
    public void Every_step_button_looks_faded_exactly_while_it_cannot_be_used_all_through_its_machine(string scene, int _)
    {
        var h = GameContent.Start(scene);
        var buttons = h.Scene.AllObjects.Where(o => o.GetComponent<NotYetWiggle>() != null && o.GetComponent<UIButton>() != null
            && o.GetComponent<UIImage>() != null).ToList();
        // If the filter matched nothing, the dictionary of mismatches would stay empty and the
        // test would pass without having looked at a button.
        Assert.NotEmpty(buttons);
        var wrong = new Dictionary<string, string>();
        // A second player over the same runtime: its step runs the first player's step and then
        // inspects the buttons. The child is given this one, so the frames it advances pass
        // through the check.
        var watched = new GamePlayer(h.Runtime, step: dt =>
        {
            var status = h.Step(dt);
            foreach (var o in buttons)
            {
                // A button that is not active is not on screen, so its colour is left out until it
                // appears.
                if (!o.ActiveInHierarchy) continue;
                var button = o.GetComponent<UIButton>()!;
                var color = o.GetComponent<UIImage>()!.Color;
                bool usable = button.Enabled && button.Interactable;
                // Usable means both Enabled and Interactable, and the colour must match exactly.
                // TryAdd keeps the first mismatch for a name, so a button that stays wrong for 100
                // frames gives one line with the time it began.
                if (color != (usable ? Color.White : NotUsableYet.Tint))
                    wrong.TryAdd(o.Name, $"\"{o.Name}\" at {h.Runtime.Clock.Elapsed:0.0} s: {(usable ? "usable" : "not usable")} but tinted {color}");
            }
            return status;
        });
        MachineChildren.For(scene, new ChildHands(watched)).FinishScene();
        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Values));
    }

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void The_back_key_and_the_home_button_lead_to_the_farm_title_from_each_machine(string scene, int _)
    {
        var byKey = ShellFixtures.LeftByBackKey(scene);
        Assert.Equal("main_scene", byKey.Scene.Name);

        var byButton = ShellFixtures.LeftByHomeButton(scene);
        Assert.Equal("main_scene", byButton.Scene.Name);
        Assert.Empty(byButton.Errors);
    }

    [Fact]
    public void The_farm_story_plays_from_its_title_through_every_scene_back_to_its_title()
    {
        var p = GameContent.Start("main_scene");
        var loaded = new List<string>();
        // Subscribed after the start, so the opening title is not recorded; main_scene enters the
        // list when the story returns to it.
        p.Runtime.SceneLoaded += scene => loaded.Add(scene.Name);
        var praise = new PraiseCounter(p.Runtime);
        new FarmChild(p).PlayStory();

        Assert.Equal("main_scene", p.Scene.Name);
        Assert.Empty(p.Errors);
        var order = p.Runtime.Story(FarmChild.Story).Scenes;
        // The story's list begins with the title, while the play ends there, so the expected order
        // is rotated: [title, a, b] becomes [a, b, title].
        string[] story = [.. order.Skip(1), order[0]];
        Assert.Equal(story, loaded.Where(name => name != "LoadingScene"));
        // One arrival in the list comes without the hub, hence one LoadingScene fewer than scenes:
        // three arrivals would give two.
        Assert.Equal(story.Length - 1, loaded.Count(name => name == "LoadingScene"));
        // Every scene of work praises the child's finished steps; the field has eight phases.
        Assert.Equal(story[..^1], praise.Starts.Keys);
        Assert.Equal(8, praise.Starts["scene_1"]);
    }

    // The picker.

    [Fact]
    public void A_pause_between_stations_neither_counts_nor_stops_again_at_a_station_already_reached()
    {
        var p = GameContent.Start("scene_3");
        var s = Script<scene_3>(p);
        Press(p, "lever_up");
        p.RunUntil(() => s.count == 0 && Shown(p, "black_image"), 10, "the first item reaches the machine");
        TakeInAndRun(p, s, "on");

        Press(p, "lever_up");
        // One second into the run the belt is between stations, so the down lever must act as a
        // plain pause: the count stays at 1, no black_image appears and the up lever works at
        // once.
        p.Advance(1);
        Press(p, "lever_down");
        float pausedAt = X(p, "line");
        p.Advance(2);

        Assert.Equal(1, s.count);
        // Compared without a tolerance: the belt must stand completely still for the two seconds.
        Assert.Equal(pausedAt, X(p, "line"));
        Assert.False(Shown(p, "black_image"));
        Assert.True(CanPress(p, "lever_up"));

        Press(p, "lever_up");
        p.RunUntil(() => Shown(p, "black_image"), 10, "the second item reaches the machine");
        // The belt's X grows as it runs. The first station lies just above -15.47 and the second
        // in this range, so a repeated stop at the first would fall outside it.
        Assert.InRange(X(p, "line"), -4.2f, -4.0f);
        Press(p, "lever_down");
        // In this scene the count rises when the down lever takes the item in; on arrival at the
        // first station it was still 0.
        Assert.Equal(2, s.count);
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void A_pause_in_the_frame_an_item_arrives_leaves_the_station_to_stop_the_next_run()
    {
        var p = GameContent.Start("scene_3");
        var s = Script<scene_3>(p);
        Press(p, "lever_up");
        float before = X(p, "line");
        p.Step();
        // How far the belt moves in one step at its running speed, used below to aim the pause at
        // a single frame.
        float stride = X(p, "line") - before;
        // The down lever's release comes two steps after this: in the step that first finds the belt in the window.
        p.RunUntil(() => X(p, "line") + 2 * stride > -15.47f, 5, "the first item nears the machine");
        Press(p, "lever_down");

        // No black_image means the pause won over the arrival, although the belt had just come
        // into the station's window.
        Assert.False(Shown(p, "black_image"));
        Press(p, "lever_up");
        // The station must still be waiting for the belt. Had the pause used it up, the belt would
        // run on towards about -4.2 and miss both the two-second limit and the range below.
        p.RunUntil(() => Shown(p, "black_image"), 2, "the first station stops the belt");
        Assert.InRange(X(p, "line"), -15.47f, -15.0f);
        Press(p, "lever_down");
        Assert.Equal(1, s.count);
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void The_picker_strips_each_item_it_takes_in_and_the_skip_button_comes_with_the_fourth_run()
    {
        var p = GameContent.Start("scene_3");
        var s = Script<scene_3>(p);
        for (int item = 1; item <= 3; item++)
        {
            Press(p, "lever_up");
            // Waits for the down lever as well as for black_image, because TakeInAndRun presses
            // that lever straight away.
            p.RunUntil(() => Shown(p, "black_image") && p.Object("lever_down").ActiveSelf, 15, $"item {item} at the machine");
            TakeInAndRun(p, s, "on");
            // The first item's name breaks the pattern of the others: lam_1, then lam_21 and
            // lam_31.
            string first = item == 1 ? "lam_1" : $"lam_{item}1";
            Assert.Null(p.Runtime.Find(first));
        }
        // At X 10 the skip button is parked out of view; the fourth press of the up lever is what
        // brings it to 3.4.
        Assert.Equal(10, X(p, "skip_btn"), 0.01f);

        Press(p, "lever_up");
        p.Advance(1.1f);
        Assert.Equal(3.4f, X(p, "skip_btn"), 0.01f);

        Press(p, "skip_btn");
        p.RunUntil(() => p.Scene.Name == "LoadingScene", 3, "the skip button hands over");
        Assert.Equal(4, LoadingScene.SceneNumber);
        Assert.Empty(p.Errors);
    }

    // The washer.

    [Fact]
    public void An_arm_switch_works_only_once_its_carrier_stands_over_the_item_and_the_lever_stays_locked_after_the_third()
    {
        var p = GameContent.Start("scene_4");
        var s = Script<scene_4>(p);
        Press(p, "lever_up");
        p.RunUntil(() => Shown(p, "black_image"), 10, "the first item at the washer");
        Press(p, "lever_down");
        p.RunUntil(() => CanPress(p, "on"), 2, "the power button");
        Press(p, "on");

        // The carriers are still on their way: a press answers but starts no brush.
        p.Advance(2.5f);
        Assert.False(CanPress(p, "arm1_on"));
        Press(p, "arm1_on");
        // Two signs that the early press started nothing: no tween runs on the brush, and the
        // arm's animator is still off.
        Assert.Equal(0, Tween.Count(p.Object("brush_1")));
        Assert.False(p.Object("rub_brush_arm_1").GetComponent<Animator>()!.Enabled);

        p.RunUntil(() => CanPress(p, "arm1_on") && CanPress(p, "arm2_on") && CanPress(p, "arm3_on"), 3, "the carriers arrive");
        // The scripted child takes over in the middle of the first item, so it has to continue
        // from the scene's present state and not from its opening.
        MachineChildren.For("scene_4", new ChildHands(p)).FinishScene();

        Assert.Equal(12, GameManager.Instance.wash_count);
        Assert.Equal(3, s.count);
        Assert.Equal(5, LoadingScene.SceneNumber);
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void After_the_third_item_the_up_lever_stays_locked_and_only_the_next_button_leads_on()
    {
        var p = GameContent.Start("scene_4");
        for (int item = 1; item <= 3; item++)
        {
            Press(p, "lever_up");
            p.RunUntil(() => Shown(p, "black_image"), 15, $"item {item} at the washer");
            Press(p, "lever_down");
            p.RunUntil(() => CanPress(p, "on"), 2, "the power button");
            Press(p, "on");
            p.RunUntil(() => CanPress(p, "arm1_on"), 5, "the carriers arrive");
            foreach (var arm in new[] { "arm1_on", "arm2_on", "arm3_on" }) Press(p, arm);
            // wash_count grows by four for an item although three arms are pressed: it stands at
            // 4, 8 and 12 after the three items.
            int closed = 4 * item;
            p.RunUntil(() => GameManager.Instance.wash_count == closed, 30, $"item {item}'s three arms finish");
        }
        p.Advance(1.2f);

        Assert.Equal(4f, X(p, "nxt_btn"), 0.01f);
        Assert.Null(p.Runtime.Find("skip_btn"));
        Assert.False(CanPress(p, "lever_up"));
        // A minute of idling gives a delayed callback time to run; none may unlock the lever or
        // raise the count.
        p.Advance(60);
        Assert.False(CanPress(p, "lever_up"));
        Assert.Equal(12, GameManager.Instance.wash_count);
        Assert.Empty(p.Errors);
    }

    // The burner.

    [Fact]
    public void A_burn_ends_when_the_first_drop_has_faded_and_frees_the_lever()
    {
        var p = GameContent.Start("scene_5");
        Press(p, "lever_up");
        p.RunUntil(() => Shown(p, "black_image"), 10, "the first item at the burner");
        Press(p, "lever_down");
        p.RunUntil(() => CanPress(p, "on"), 2, "the power button");
        Press(p, "on");
        p.Advance(1);
        Assert.True(Shown(p, "burner glow"));
        Assert.False(CanPress(p, "lever_up"));

        p.RunUntil(() => CanPress(p, "lever_up"), 7, "the burn finishes");
        // The fade of drop1 decides the end of the burn: its alpha stops just under 0.05, short of
        // zero, and the lever comes free.
        Assert.InRange(p.Object("drop1").GetComponent<SpriteRenderer>()!.Color.A, 0.04f, 0.05f);
        Assert.False(Shown(p, "burner glow"));
        Assert.True(Shown(p, "black_image"));
        float alpha = p.Object("drop1").GetComponent<SpriteRenderer>()!.Color.A;
        p.Advance(1);
        // The same alpha a second later shows that the fade has stopped and is not merely slow.
        // drop7 is still fully opaque, so this burn has not touched it.
        Assert.Equal(alpha, p.Object("drop1").GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(1f, p.Object("drop7").GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(1, Script<scene_5>(p).burn_count);
        Assert.Empty(p.Errors);
    }

    // The cutter.

    [Fact]
    public void The_cob_picked_at_station_k_is_cob_k_even_after_pauses()
    {
        var p = GameContent.Start("scene_6");
        var s = Script<scene_6>(p);
        for (int k = 1; k <= 3; k++)
        {
            Press(p, "lever_up");
            // From the second cob on, an extra down and up press interrupts the run, which would
            // shift the numbering if a pause counted as a station.
            if (k > 1)
            {
                p.Advance(0.5f);
                Press(p, "lever_down");
                p.Advance(1);
                Press(p, "lever_up");
            }
            p.RunUntil(() => Shown(p, "black_image"), 15, $"cob {k} at the cutter");
            // Here the count has already risen on arrival, before the down lever is pressed,
            // unlike in scene_3.
            Assert.Equal(k, s.count);
            Press(p, "lever_down");
            p.RunUntil(() => CanPress(p, "on"), 2, "the power button");
            Press(p, "on");
            p.RunUntil(() => CanPress(p, "arm_on"), 8, "the pick");
            // The pick deactivates the cob and hangs it under rad, so the lookup has to include
            // inactive objects.
            var picked = p.Scene.FindIncludingInactive($"corn_{k}")!;
            Assert.False(picked.ActiveSelf);
            Assert.Equal("rad", picked.Parent!.Name);
            Press(p, "arm_on");
            // The next round begins with the up lever, so the cut must have released it first.
            p.RunUntil(() => CanPress(p, "lever_up"), 7, "the cut");
        }
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void A_saw_press_during_the_pick_up_is_kept_and_the_saw_starts_once_the_cob_is_in()
    {
        var p = GameContent.Start("scene_6");
        Press(p, "lever_up");
        p.RunUntil(() => Shown(p, "black_image"), 15, "the first cob at the cutter");
        Press(p, "lever_down");
        p.RunUntil(() => CanPress(p, "on"), 2, "the power button");
        Press(p, "on");
        p.Advance(1);
        Assert.False(CanPress(p, "arm_on"));
        // The press comes too early and is answered with a wiggle, yet it must be remembered: the
        // particles below start with no second press.
        Press(p, "arm_on");
        Assert.True(p.Object("arm_on").GetComponent<NotYetWiggle>()!.IsWiggling);
        p.RunUntil(() => p.Object("seed_particle").GetComponent<ParticleSystem>()!.IsPlaying, 8, "the saw, without another press");
        Assert.False(CanPress(p, "arm_on"));
        Assert.Empty(p.Errors);
    }

    // The kitchen.

    [Fact]
    public void The_next_button_comes_at_the_fourth_stand_press()
    {
        var p = GameContent.Start("scene_7");
        var s = Script<scene_7>(p);
        foreach (var step in new[] { "valve_1", "pepper_on", "pepper_off", "salt_on", "salt_off", "oil_on", "fire_btn" })
            PressWhenUsable(p, step, 15);
        for (int cup = 1; cup <= 4; cup++)
        {
            Assert.Equal(10, X(p, "nxt_btn"), 0.01f);
            PressWhenUsable(p, "stand_on", 15);
            // valve_2 is pressed only between cups, three times for four stand presses.
            if (cup < 4) PressWhenUsable(p, "valve_2", 15);
        }
        p.Step();
        // The fourth stand press sets the counter back to 0 by the next step, so it cannot be read
        // afterwards as the number of cups.
        Assert.Equal(0, s.stand_count);
        p.Advance(1.1f);
        Assert.Equal(4f, X(p, "nxt_btn"), 0.01f);
        Assert.Empty(p.Errors);
    }

    // The stamping line.

    [Fact]
    public void Stamp_levers_work_only_at_a_station_and_each_station_unlocks_the_lever_once()
    {
        var p = GameContent.Start("scene_8");
        var s = Script<scene_8>(p);
        Press(p, "stamp_1_up");
        // No tray has arrived yet, so the press must neither count nor remove the cup. The same
        // holds below for stamp_2_up while the belt runs.
        Assert.Equal(0, s.count_1);
        Assert.True(p.Runtime.Find("popcorn_cup_1") != null);

        Press(p, "lever_up");
        p.Advance(0.5f);
        Press(p, "stamp_2_up");
        Assert.Equal(0, s.count_2);
        p.RunUntil(() => Shown(p, "black_image"), 5, "the first tray at the stamps");
        Press(p, "lever_down");
        Assert.False(CanPress(p, "lever_up"));
        Press(p, "stamp_1_up");
        p.Step();
        // One stamp of the two is not enough to unlock the lever. The step before each check gives
        // the scene a frame to react to the press.
        Assert.False(CanPress(p, "lever_up"));
        Press(p, "stamp_2_up");
        p.Step();
        Assert.True(CanPress(p, "lever_up"));
        Assert.Null(p.Runtime.Find("popcorn_cup_1"));
        Assert.Null(p.Runtime.Find("popcorn_cup_2"));

        Press(p, "lever_up");
        Press(p, "stamp_1_up");
        // Still 1 from the first tray: the press made while the belt was moving added nothing.
        Assert.Equal(1, s.count_1);
        p.RunUntil(() => Shown(p, "black_image"), 5, "the second tray at the stamps");
        Press(p, "lever_down");
        // The stamps are pressed in the opposite order this time, and the lever must unlock all
        // the same.
        Press(p, "stamp_2_up");
        Press(p, "stamp_1_up");
        p.Step();
        // The counters end differently: count_1 is back at 0 after the second tray while count_2
        // stays at 2.
        Assert.Equal(0, s.count_1);
        Assert.Equal(2, s.count_2);
        Assert.True(CanPress(p, "lever_up"));

        Press(p, "lever_up");
        p.RunUntil(() => X(p, "nxt_btn") < 4.01f, 5, "the next button");
        Press(p, "stamp_1_up");
        Assert.Equal(0, s.count_1);
        // With the next button in place the line is finished: stamps no longer count and the up
        // lever stays locked.
        Assert.False(CanPress(p, "lever_up"));
        Press(p, "nxt_btn");
        p.RunUntil(() => p.Scene.Name == "LoadingScene", 3, "the hand-over");
        Assert.Equal(9, LoadingScene.SceneNumber);
        Assert.Empty(p.Errors);
    }

    // Helpers.

    private static T Script<T>(GamePlayer p) where T : SceneScript => p.Object(typeof(T).Name).GetComponent<T>()!;

    private static float X(GamePlayer p, string name) => p.Object(name).Transform.Position.X;

    /// <summary>
    /// True when Find returns the object. It says nothing about position, so a button parked at X
    /// 10 would count as shown too.
    /// </summary>
    private static bool Shown(GamePlayer p, string name) => p.Runtime.Find(name) != null;

    /// <summary>
    /// A missing object or one without a UIButton gives false and does not throw, so this can be
    /// polled before the button exists.
    /// </summary>
    private static bool CanPress(GamePlayer p, string name) =>
        p.Runtime.Find(name)?.GetComponent<UIButton>() is { CanBePressed: true };

    /// <summary>
    /// Clicks without asking whether the button is usable; the tests of locked buttons depend on
    /// that.
    /// </summary>
    private static void Press(GamePlayer p, string name) => p.Click(name);

    private static void PressWhenUsable(GamePlayer p, string name, float seconds)
    {
        p.RunUntil(() => CanPress(p, name), seconds, $"\"{name}\" can be pressed");
        Press(p, name);
    }

    /// <summary>The down lever takes the item in; the power button runs the machine until the up lever works again.</summary>
    private static void TakeInAndRun(GamePlayer p, LeverScene s, string power)
    {
        Press(p, "lever_down");
        // The item must already stand at the machine. The last wait also relies on the up lever
        // being locked while the machine runs; if it were usable, the wait would end at once.
        p.RunUntil(() => CanPress(p, power), 2, "the power button");
        Press(p, power);
        p.RunUntil(() => CanPress(p, "lever_up"), 10, "the machine's run");
    }
}
