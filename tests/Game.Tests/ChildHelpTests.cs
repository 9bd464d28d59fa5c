/*
 * Checks the help the story scenes share: the way home, the idle hand that points after a quiet
 * time, and how a thing that cannot be used yet looks and answers. Some tests run over the real
 * scenes named by their theory data, others over two small scenes written out as text, whose
 * objects each stand for one case. Game time passes only as the tests advance it, so a wait can be
 * probed just before and just after it ends. Most idle-hand tests read the IdleHint component for
 * what it points at and the hand object for where it is.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>The pieces every story scene shares so that a child is never stuck: the way home, the hint hand, and the answer of a thing not usable yet.</summary>
public class ChildHelpTests
{
    /// <summary>The boutique's scenes after its home.</summary>
    public static TheoryData<string> StoryScenes => [.. GameContent.Library().Stories.First(s => s.Name == "boutique").Scenes.Skip(1)];

    [Theory]
    [MemberData(nameof(StoryScenes))]
    public void The_back_key_and_the_home_button_both_lead_home_from_every_story_scene(string scene)
    {
        var byKey = ShellFixtures.LeftByBackKey(scene);
        Assert.Equal("HomeScene", byKey.Scene.Name);

        var byButton = ShellFixtures.LeftByHomeButton(scene);
        Assert.Equal("HomeScene", byButton.Scene.Name);
    }

    [Theory]
    [MemberData(nameof(StoryScenes))]
    public void The_home_button_is_large_in_the_top_left_and_clear_of_every_top_banner(string scene)
    {
        var h = GameContent.Start(scene);
        var image = h.Object("homebtn").GetComponent<UIImage>()!;
        var at = h.Object("homebtn").Transform.Position;
        Assert.True(image.Size.X >= 72 && image.Size.Y >= 72);
        // Positions are measured from the middle of the view, with the top edge at 400, so this
        // puts the button in the upper left part.
        Assert.True(at.X < -400 && at.Y > 200, $"home button at {at}");
        // Banners of every place are at most 50 high along an edge of the view.
        Assert.True(at.Y + image.Size.Y / 2 <= 400 - 50, $"home button reaches into the top banner band: {at}");
    }

    /// <summary>
    /// Two buttons and a draggable tool wait for the child, and Cover is a full-screen picture,
    /// hidden at first, that takes the presses when shown. The buttons are placed in canvas units,
    /// the tool and its goal in world units. The text must end inside the objects list, because
    /// The_hand_stays_away_while_the_scenes_own_hint_points appends one more object to it.
    /// </summary>
    private const string HintScene = """
        scene: quiet
        objects:
          - name: Ui
            canvas: { mode: screen }
            children:
              - name: first
                position: [-300, 0]
                image: { size: [120, 120] }
                button: {}
                scripts:
                  - HintTarget
              - name: second
                position: [300, 0]
                image: { size: [120, 120] }
                button: {}
                scripts:
                  - HintTarget
          - name: tool
            position: [-4, -3]
            sprite: { art: shared/sparkle }
            collider: { size: [1, 1] }
            scripts:
              - Drag
              - HintTarget: { dragTo: goal }
          - name: goal
            position: [4, 3]
          - name: Cover
            active: false
            canvas: { mode: screen, order: 20 }
            image: { size: [1200, 800], raycast: true }
          - use: idle_hint
        """;

    private static IdleHint Hint(GamePlayer h) => h.Object("IdleHint").GetComponent<IdleHint>()!;

    /// <summary>
    /// The hand is inactive while nothing is shown, so the lookup has to include inactive objects.
    /// </summary>
    private static SceneObject Hand(GamePlayer h) => h.Scene.FindIncludingInactive("IdleHintHand")!;

    [Fact]
    public void After_six_quiet_seconds_the_hand_shows_a_waiting_thing_leaves_at_a_press_and_tours_the_others()
    {
        var h = ShellFixtures.Start("quiet", [("quiet", HintScene)]);
        // The two advances straddle the six-second limit: nothing at 5.9 seconds, the hand at 6.1.
        h.Advance(5.9f);
        Assert.False(Hint(h).IsShowing);
        Assert.False(Hand(h).ActiveSelf);

        h.Advance(0.2f);
        Assert.Equal("first", Hint(h).Showing?.Name);
        Assert.True(Hand(h).ActiveInHierarchy);
        // The fingertip is on the button, within the tap's reach.
        Assert.True(Vector2.Distance(new Vector2(-300, 0), Flat(Hand(h).Transform.LocalPosition)) < 30);

        // This point is near a corner of the screen, away from both buttons and the tool, so the
        // press only tells that the child is there.
        h.PointerDown(new Vector2(5, 5));
        Assert.False(Hint(h).IsShowing);
        h.PointerUp();
        // The quiet time counts afresh after the press. Had it run on, the hand would be back well
        // before these 5.9 seconds are over.
        h.Advance(5.9f);
        Assert.False(Hint(h).IsShowing);
        h.Advance(0.2f);
        // The hand goes on to the next waiting thing instead of starting again at the first.
        Assert.Equal("second", Hint(h).Showing?.Name);
    }

    [Fact]
    public void The_hand_shows_a_tool_its_way_and_nothing_that_is_covered_or_done()
    {
        var h = ShellFixtures.Start("quiet", [("quiet", HintScene)]);
        // With the first button not interactable and the second inactive, the tool is the only
        // thing left to point at.
        h.Object("first").GetComponent<UIButton>()!.Interactable = false;
        h.Object("second").SetActive(false);
        h.Advance(6.1f);
        Assert.Equal("tool", Hint(h).Showing?.Name);
        var start = Hand(h).Transform.LocalPosition;
        // The hand is sampled at about 6.1, 6.9 and 7.8 seconds, all within one sweep toward the
        // goal.
        h.Advance(0.8f);
        var midway = Hand(h).Transform.LocalPosition;
        h.Advance(0.9f);
        var end = Hand(h).Transform.LocalPosition;
        // From the tool (lower left) toward the goal (upper right) on the screen canvas.
        Assert.True(midway.X > start.X + 100 && midway.Y > start.Y + 60, $"{start} -> {midway}");
        Assert.True(end.X > midway.X && end.Y > midway.Y, $"{midway} -> {end}");

        // Covering the tool must send the hand away within one frame, and a further seven quiet
        // seconds must not bring it back.
        h.Scene.FindIncludingInactive("Cover")!.SetActive(true);
        h.Step();
        Assert.False(Hint(h).IsShowing);
        h.Advance(7);
        Assert.False(Hint(h).IsShowing);

        h.Scene.FindIncludingInactive("Cover")!.SetActive(false);
        // Without its Drag the tool counts as done. The cover is gone and both buttons are still
        // out, so nothing is left for the hand to show.
        h.Object("tool").RemoveComponent(h.Object("tool").GetComponent<Drag>()!);
        h.Advance(7);
        Assert.False(Hint(h).IsShowing);
    }

    /// <summary>
    /// Each entry is the rest of one scene object, for a different kind of scene hint aimed at the
    /// first button. Lines after a break are indented by four spaces to stay inside that object
    /// when the text is appended to HintScene.
    /// </summary>
    public static TheoryData<string> OwnHints =>
    [
        "scripts: [ FixedHint: { target: first } ]\n    sprite: { art: shared/sparkle }",
        "scripts: [ UsableHint: { targets: [first], hand: own hand } ]\n    children: [ { name: own hand, active: false } ]",
        "scripts: [ LeverHint: { positions: [first], hands: [own hand] } ]\n    children: [ { name: own hand, active: false } ]",
    ];

    [Theory]
    [MemberData(nameof(OwnHints))]
    public void The_hand_stays_away_while_the_scenes_own_hint_points(string ownHint)
    {
        var h = ShellFixtures.Start("quiet", [("quiet", $"{HintScene}\n  - name: own hint\n    {ownHint}\n")]);
        // Seven seconds is past the idle limit, so only the scene's own hint can be holding the
        // hand back.
        h.Advance(7);
        Assert.False(Hint(h).IsShowing, $"the idle hand shows {Hint(h).Showing?.Name} beside the scene's own hint");

        // With the scene's hint hidden, the idle hand shows the first waiting thing; once that hint comes back, it goes.
        var own = h.Object("own hint");
        // Hiding the own hint frees the idle hand; the second button and the tool go too, so that
        // the first button is the only candidate.
        own.SetActive(false);
        h.Object("second").SetActive(false);
        h.Object("tool").SetActive(false);
        // A press and release start the quiet time from a known moment, whatever had built up
        // while the own hint was showing.
        h.PointerDown(new Vector2(5, 5));
        h.PointerUp();
        h.Advance(6.1f);
        Assert.Equal("first", Hint(h).Showing?.Name);
        // The own hint takes over again within one frame, even though the idle hand is already
        // out.
        own.SetActive(true);
        h.Step();
        Assert.False(Hand(h).ActiveSelf);
        h.Advance(7);
        Assert.False(Hint(h).IsShowing);
    }

    /// <summary>The scenes that open with their own hint on every thing that waits for the child.</summary>
    public static TheoryData<string> ScenesOpeningWithTheirOwnHint => ["scene_3", "scene_4", "scene_5", "scene_6", "scene_8", "scene_9", "Scene4"];

    [Theory]
    [MemberData(nameof(ScenesOpeningWithTheirOwnHint))]
    public void A_quiet_child_sees_one_hand_where_the_scene_already_shows_its_own(string scene)
    {
        var h = GameContent.Start(scene);
        h.Advance(7);
        // Hints that point at nothing just now give null, which OfType drops.
        var shown = SceneHints(h).Select(hint => hint.Pointing).OfType<SceneObject>().ToList();
        // Without this check a scene whose own hint failed to open would not test the rule at all.
        Assert.NotEmpty(shown);
        Assert.False(Hint(h).IsShowing, $"the idle hand shows {Hint(h).Showing?.Name} beside the scene's own hint at {string.Join(", ", shown.Select(o => o.Name))}");
    }

    [Theory]
    [MemberData(nameof(StoryScenesOfBothStories))]
    public void Every_pointing_hand_a_scene_draws_is_a_scene_hint_the_idle_hand_knows(string scene)
    {
        var h = GameContent.Start(scene);
        // A pointing hand is recognised by its picture's name, so a new hand picture has to be
        // added here to be covered.
        string[] hands = ["shared/hand", "farm/levers/hint_hand", "boutique/scene4/hand"];
        // The picture may sit on a sprite or on a UI image. The idle hand's own object is left
        // out, since it is not a scene hint.
        var pictures = h.Scene.AllObjects.Where(o => o.Name != "IdleHintHand"
            && (o.GetComponent<SpriteRenderer>()?.Sprite ?? o.GetComponent<UIImage>()?.Sprite) is { } art && hands.Contains(art.Name));
        foreach (var picture in pictures)
        {
            bool known = false;
            // The hint may sit on the picture or on any object above it, so the walk climbs the
            // parents and stops at the first one carrying an ISceneHint.
            for (var o = picture; o != null && !known; o = o.Parent) known = o.GetComponents<ISceneHint>().Any();
            Assert.True(known, $"\"{picture.Name}\" in {scene} points like a hint but no scene hint carries it");
        }
    }

    [Theory]
    [MemberData(nameof(StoryScenesOfBothStories))]
    public void A_button_not_usable_yet_starts_faded_and_a_usable_one_in_its_own_colours(string scene)
    {
        var h = GameContent.Start(scene);
        // One frame runs first, so that scripts which set the colours have had their turn.
        h.Step();
        foreach (var o in h.Scene.AllObjects)
        {
            if (o.GetComponent<UIButton>() is not { } button || o.GetComponent<UIImage>() is not { } image) continue;
            var expected = button.Enabled && button.Interactable ? Color.White : NotUsableYet.Tint;
            // An opaque button without a NotYetWiggle may have any colour and is passed over. One
            // that is see-through is checked even without the script, so a usable button left
            // faded fails.
            if (o.GetComponent<NotYetWiggle>() != null || image.Color.A < 1)
                Assert.True(Near(image.Color, expected), $"\"{o.Name}\" in {scene} is {(button.Enabled && button.Interactable ? "usable" : "not usable yet")} but tinted {image.Color}");
        }
    }

    public static TheoryData<string> StoryScenesOfBothStories =>
        [.. ShellFixtures.StoryScenes];

    /// <summary>
    /// However long the back key is held, a press goes one step: the scene the way back names loads once, and it does
    /// not read the same press again (no second step, no question); on the home page the press asks once.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoryScenesOfBothStories))]
    public void A_back_key_press_of_any_length_goes_one_step_back(string scene)
    {
        // The lengths run from a single frame to ten, each on a freshly started scene, so one
        // press cannot affect the next case.
        foreach (int frames in new[] { 1, 3, 6, 10 })
        {
            var h = GameContent.Start(scene);
            h.Advance(1);
            // The target is read before the press, because the scene holding the button is gone
            // afterwards. Null means there is no way back, as on the home page, where the key asks
            // instead.
            var wayBack = h.Scene.FindIncludingInactive("HomeButton")?.GetComponent<BackButton>()?.goToScene;
            var loads = new List<string>();
            // Listening begins after the scene has opened, so its own load is not counted.
            h.Runtime.SceneLoaded += s => loads.Add(s.Name);

            for (int i = 0; i < frames; i++) h.HoldBackKey();
            h.HoldBackKey(false);
            // The extra second gives a wrongly repeated press time to show up as a second load or
            // a question.
            h.Advance(1);

            // A scene without the question's object counts as not having asked.
            bool asked = h.Scene.FindIncludingInactive("ExitPopBg")?.ActiveSelf == true;
            var what = $"{scene}, key held {frames} frames";
            if (wayBack == null)
            {
                Assert.True(asked, what);
                Assert.Equal(1, h.Log.Count(t => t == "Exit Button Pressed"));
                Assert.Empty(loads);
            }
            else
            {
                // The whole list is compared, so loading the right scene twice fails as well.
                Assert.Equal([wayBack], loads);
                Assert.False(asked, $"{what}: the question opened");
            }
        }
    }

    private static IEnumerable<ISceneHint> SceneHints(GamePlayer h) => h.Scene.AllObjects.SelectMany(o => o.GetComponents<ISceneHint>());

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Equal to within what a colour written as "#rrggbbaa" keeps.</summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.01f && Math.Abs(a.G - b.G) < 0.01f && Math.Abs(a.B - b.B) < 0.01f && Math.Abs(a.A - b.A) < 0.01f;

    /// <summary>
    /// Both things start out not usable, the button by its interactable flag and the tool by its
    /// disabled box, so a case need only change what differs. Cover is the pop-up, hidden until a
    /// case shows it.
    /// </summary>
    private const string WiggleScene = """
        scene: wiggles
        objects:
          - name: Ui
            canvas: { mode: screen }
            children:
              - name: button
                image: { size: [150, 150] }
                button: { interactable: false }
                scripts:
                  - NotYetWiggle: { sound: not_yet }
          - name: tool
            position: [-4, -3]
            sprite: { art: shared/sparkle }
            collider: { size: [1, 1], enabled: false }
            scripts:
              - Drag
              - NotYetWiggle: { sound: not_yet, dragged: true }
          - name: Cover
            active: false
            canvas: { mode: screen, order: 20 }
            image: { size: [1200, 800], raycast: true }
        """;

    /// <summary>
    /// Each row gives the situation to set up, the object to press and whether it should wiggle.
    /// </summary>
    public static TheoryData<string, string, bool> WiggleCases => new()
    {
        { "a button not interactable yet", "button", true },
        { "an interactable button", "button", false },
        { "a tool whose turn has not come", "tool", true },
        { "a tool in its turn", "tool", false },
        { "a tool that is done (its drag removed)", "tool", true },
        { "a button under a pop-up", "button", false },
    };

    [Theory]
    [MemberData(nameof(WiggleCases))]
    public void A_thing_not_usable_yet_answers_a_press_with_a_wiggle_and_a_soft_sound(string situation, string pressed, bool answers)
    {
        var h = ShellFixtures.Start("wiggles", [("wiggles", WiggleScene)]);
        h.Step();
        var tool = h.Object("tool");
        // The situation's text must match its label exactly. The two "not yet" situations have no
        // label because the scene as written already is that case.
        switch (situation)
        {
            case "an interactable button": h.Object("button").GetComponent<UIButton>()!.Interactable = true; break;
            case "a tool in its turn": tool.GetComponent<BoxCollider>()!.Enabled = true; break;
            // The box is enabled here as for a tool in its turn, so only the missing Drag tells
            // that the tool is done.
            case "a tool that is done (its drag removed)":
                tool.GetComponent<BoxCollider>()!.Enabled = true;
                tool.RemoveComponent(tool.GetComponent<Drag>()!);
                break;
            case "a button under a pop-up": h.Scene.FindIncludingInactive("Cover")!.SetActive(true); break;
        }
        var target = h.Object(pressed);
        var wiggle = target.GetComponent<NotYetWiggle>()!;
        // The angle is taken before the press, to show both that the wiggle turns the object and
        // that it ends where it began.
        var rest = target.Transform.LocalEulerAngles.Z;

        h.PointerDown(h.ScreenPointOf(pressed));
        h.Steps(5);

        Assert.Equal(answers, wiggle.IsWiggling);
        // The sound may play on any audio source of the object, so they are summed; exactly one
        // shot means the press was answered once.
        Assert.Equal(answers ? 1 : 0, target.GetComponents<AudioSource>().Sum(a => a.OneShotsPlaying));
        if (answers) Assert.NotEqual(rest, target.Transform.LocalEulerAngles.Z);
        // A second after the release the wiggle must be over and the angle back, so that repeated
        // presses cannot leave the object askew.
        h.PointerUp();
        h.Advance(1);
        Assert.False(wiggle.IsWiggling);
        Assert.Equal(rest, target.Transform.LocalEulerAngles.Z, 3);
    }
}
