/*
 * Plays small scenes, written as text inside the tests, to check scripts that scenes share: the
 * back key, the exit pop-up, the home button, the click sound, the background music and the child
 * that keeps its rotation. Each test starts its own game through ShellFixtures.Start or Home,
 * sends keys and pointer presses through the GamePlayer, and then reads the scene, the log, the
 * sounds or the opened addresses. Time moves on when the harness is told to run frames, so the
 * order of presses, steps and checks is part of what is tested. HandsOver and Spin are helper
 * scripts, passed to the start as types so that the scene text can name them.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

public class GlobalScriptsTests
{
    /// <summary>
    /// Compared as whole strings, and in the order of opening, with what the platform recorded, so
    /// a change to an address in the content needs the same change here.
    /// </summary>
    private const string RateUs = "https://play.google.com/store/apps/details?id=com.velmo.kidsgame";
    private const string MoreFun = "https://play.google.com/store/apps/dev?id=7314920586120349571";
    private const string Privacy = "https://velmo-games.github.io/kids-boutique/privacy-policy.html";

    /// <summary>A home page with two of its three main buttons, the shared exit pop-up and the privacy button.</summary>
    private static GamePlayer Home(int seed = 1, bool failOnErrors = true) => ShellFixtures.Start("HomeScene",
    [
        ("HomeScene", """
            scene: HomeScene
            objects:
              - name: HomeCanvas
                canvas: { mode: screen }
                children:
                  - name: Play
                    image: { size: [200, 200] }
                  - name: Rate
                    image: { size: [120, 120] }
                  - use: privacy_policy
                    position: [500, -320]
              - use: exit_popup
                with: { play: Play, rate: Rate, moreFun: ~ }
            """),
    ], seed: seed, failOnErrors: failOnErrors);

    private static ExitPopUp PopUp(GamePlayer h) => h.Object("ExitPopUp").GetComponent<ExitPopUp>()!;

    /// <summary>
    /// The panel is switched off while the pop-up is hidden, so the lookup has to include inactive
    /// objects.
    /// </summary>
    private static SceneObject PopUpPanel(GamePlayer h) => h.Scene.FindIncludingInactive("ExitPopBg")!;

    /// <summary>The key goes down for a few frames and comes up again.</summary>
    private static void PressBack(GamePlayer h)
    {
        // The key is held over three calls so that a script which reacts to the key being down,
        // and not to its going down, would answer one press several times and fail the counts.
        h.HoldBackKey();
        h.HoldBackKey();
        h.HoldBackKey();
        h.HoldBackKey(false);
    }

    [Fact]
    public void Back_key_loads_the_configured_scene_once_however_long_it_is_held()
    {
        var h = ShellFixtures.Start("a",
        [
            ("a", "scene: a\nobjects:\n  - name: Back\n    scripts:\n      - BackButton: { goToScene: b }"),
            ShellFixtures.Empty("b"),
        ]);
        // Counting begins once scene "a" is running, so the one load expected at the end is that
        // of "b".
        int loads = 0;
        h.Runtime.SceneLoaded += _ => loads++;
        h.Step();

        h.HoldBackKey();
        // The load does not show within the first held call: "a" is still the current scene here,
        // and "b" has taken its place after two more.
        Assert.Equal("a", h.Scene.Name);
        h.HoldBackKey();
        h.HoldBackKey();

        Assert.Equal("b", h.Scene.Name);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Back_key_shows_the_pop_up_once_in_a_drawn_colour_and_No_hides_it_until_the_next_press()
    {
        var h = Home();
        var popUp = PopUp(h);
        var panel = PopUpPanel(h);
        h.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(7, popUp.arrayOfColors.Length);
        // Home passes no moreFun button, so the whole test also shows that the pop-up copes with a
        // main page that lacks one of its three buttons.
        Assert.Null(popUp.moreFunOfMainPage);

        var shown = new List<Color>();
        for (int press = 1; press <= 20; press++)
        {
            PressBack(h);
            Assert.True(panel.ActiveSelf);
            Assert.False(h.Scene.FindIncludingInactive("Play")!.ActiveSelf);
            Assert.False(h.Scene.FindIncludingInactive("Rate")!.ActiveSelf);
            // The log must grow by one line a press: 1 after the first, 20 after the last.
            // Answering each of the three held frames would already give 3 at the first press.
            Assert.Equal(press, h.Log.Count(t => t == "Exit Button Pressed"));
            // The colour has to be read while the pop-up is open, because No sets the panel back
            // to white.
            shown.Add(panel.GetComponent<UIImage>()!.Color);

            h.PressButton("ExitNo");
            Assert.False(panel.ActiveSelf);
            Assert.Equal(Color.White, panel.GetComponent<UIImage>()!.Color);
            Assert.True(h.Object("Play").ActiveSelf);
            Assert.True(h.Object("Rate").ActiveSelf);
        }

        Assert.All(shown, c => Assert.Contains(c, popUp.arrayOfColors));
        // Twenty draws from seven colours must give at least four different ones. Home's default
        // seed of 1 keeps the draws the same from run to run, so this does not fail by chance.
        Assert.True(shown.Distinct().Count() >= 4);
    }

    [Fact]
    public void The_same_seed_draws_the_same_colours()
    {
        // Starts a new game for each seed, so the colour returned is that of the first press after
        // the start and no earlier press has used up a draw.
        Color FirstColour(int seed)
        {
            var h = Home(seed);
            h.Step();
            PressBack(h);
            return PopUpPanel(h).GetComponent<UIImage>()!.Color;
        }
        // ToArray plays the first twelve games now and keeps their colours. The sequence in the
        // next line plays twelve new games with the same seeds, so two separate runs are compared.
        var colours = Enumerable.Range(1, 12).Select(FirstColour).ToArray();
        Assert.Equal(colours, Enumerable.Range(1, 12).Select(FirstColour));
        // Without this, a pop-up that took the same colour whatever the seed would pass the
        // comparison above.
        Assert.True(colours.Distinct().Count() > 1);
    }

    [Fact]
    public void Yes_quits_and_the_other_buttons_open_their_addresses_each_with_a_click()
    {
        var h = Home();
        h.Step();
        PressBack(h);
        var clicks = PopUp(h).buttonAudioSource!;

        // ExitNo comes last because it closes the pop-up that holds the other two buttons.
        foreach (var button in new[] { "ExitRate", "ExitMoreGames", "ExitNo" })
        {
            h.PressButton(button);
            Assert.Equal(1, clicks.OneShotsPlaying);
            // Lets the click die away before the next press. If it were still sounding, the next
            // check would count 2 one-shots and not 1.
            h.Advance(0.2f);
        }
        h.PressButton("PrivacyPolicy");
        Assert.False(h.Runtime.QuitRequested);
        // ExitNo closed the pop-up, so it has to be opened again before Yes can be pressed.
        PressBack(h);
        h.PressButton("ExitYes");

        Assert.True(h.Runtime.QuitRequested);
        // Three addresses in the order pressed: neither No nor Yes adds one.
        Assert.Equal([RateUs, MoreFun, Privacy], h.Platform!.OpenedUrls);
    }

    [Fact]
    public void An_empty_colour_list_keeps_the_pop_up_hidden_and_the_next_press_tries_again()
    {
        // The test provokes errors and counts them, so the harness must not fail on them.
        var h = Home(failOnErrors: false);
        h.Step();
        PopUp(h).arrayOfColors = [];
        PressBack(h);
        Assert.Equal(1, h.Errors.Count(e => e.Text.Contains("arrayOfColors")));
        PressBack(h);
        Assert.False(PopUpPanel(h).ActiveSelf);
        // One error for each press, however long the key is held: 1 after the first press and 2
        // after the second. The second error shows that a failed opening does not leave the pop-up
        // counted as open, which would make it ignore the key.
        Assert.Equal(2, h.Errors.Count(e => e.Text.Contains("arrayOfColors")));
        Assert.DoesNotContain("Exit Button Pressed", h.Log);
    }

    /// <summary>Asks for a hand-over to scene "c" on every frame once <see cref="Asking"/> is set.</summary>
    public sealed class HandsOver : SceneScript
    {
        /// <summary>
        /// Set by the test between frames, to choose the frame from which the competing request for
        /// "c" is made.
        /// </summary>
        public bool Asking;

        protected override void Update()
        {
            if (Asking) Runtime.LoadScene("c");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_home_press_wins_over_a_hand_over_asked_for_in_the_same_or_the_next_frame(bool sameFrame)
    {
        var h = ShellFixtures.Start("a",
        [
            ("a", "scene: a\nobjects:\n  - name: Story\n    scripts: [HandsOver]\n  - use: home_button\n    with: { scene: b }"),
            ShellFixtures.Empty("b"),
            ShellFixtures.Empty("c"),
        ], [typeof(HandsOver)]);
        h.Step();
        var story = h.Object("Story").GetComponent<HandsOver>()!;
        h.PointerDown(h.ScreenPointOf("homebtn"));
        h.Step();
        // With sameFrame the story already asks for "c" in the frame that handles the release.
        // Without it, the asking starts only after PointerUp has returned, one frame later. In
        // both cases it then goes on through the following steps, and "b" must still win.
        story.Asking = sameFrame;
        h.PointerUp();
        story.Asking = true;
        h.Steps(3);
        Assert.Equal("b", h.Scene.Name);
    }

    [Fact]
    public void A_click_sound_button_plays_over_a_click_that_is_still_sounding()
    {
        var h = ShellFixtures.Start("a", [("a", """
            scene: a
            objects:
              - name: Canvas
                canvas: { mode: screen }
                children:
                  - name: nxtbtn
                    image: { size: [150, 150] }
                    button: { interactable: true }
                    scripts:
                      - click_Sound: { sound: click }
            """)]);
        h.Step();
        var source = h.Object("nxtbtn").GetComponent<AudioSource>()!;
        Assert.Same(ShellFixtures.Clip("click"), source.Clip);
        Assert.False(source.PlayOnAwake);

        var button = h.ScreenPointOf("nxtbtn");
        h.PointerDown(button);
        h.PointerUp();
        h.PointerDown(button);
        h.PointerUp();

        // The second release comes two pointer calls, and so two frames, after the first. The clip
        // has to last longer than that, or the count of two below would prove nothing about
        // overlapping.
        Assert.True(source.Clip!.Length > 2 * GamePlayer.FrameTime, "the second click falls while the first sounds");
        Assert.Equal(2, source.OneShotsPlaying);
        // Clicks sound as one-shots beside the source's own clip, which is why two can overlap and
        // why the source itself does not count as playing.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Background_music_plays_on_across_loads_and_cross_fades_to_each_places_tune()
    {
        var h = ShellFixtures.Start("HomeScene",
        [
            ("HomeScene", "scene: HomeScene\nobjects:\n  - { use: background_music, with: { tune: tune_home } }"),
            ("Scene1", "scene: Scene1\nobjects:\n  - { use: background_music, with: { tune: tune_boutique } }"),
            ShellFixtures.Empty("Scene2"),
        ]);
        h.Advance(1);
        var kept = h.Object("BgSound");
        // Looks afresh at each call, since the set of playing sources changes as one tune fades
        // into another.
        AudioSource[] Sounding() => kept.GetComponents<AudioSource>().Where(a => a.IsPlaying).ToArray();

        // The same tune plays on through a later visit to its place and through a scene without a tune.
        foreach (var scene in new[] { "HomeScene", "Scene2", "HomeScene" })
        {
            h.Runtime.LoadScene(scene);
            h.Advance(1);
        }
        var home = Assert.Single(Sounding());
        Assert.Same(ShellFixtures.Clip("tune_home"), home.Clip);
        // One second before the loop and one after each of its three loads make 4 seconds. A tune
        // restarted by the last load would stand near 1.
        Assert.Equal(4f, home.Position, 0.05f);

        // Another place: both sound while the old fades out under the new, then only the new one at full volume.
        h.Runtime.LoadScene("Scene1");
        h.Advance(0.75f);
        var both = Sounding();
        Assert.Equal(2, both.Length);
        // Partway through the cross-fade both volumes lie well below the full 0.45 and well above
        // silence, so neither tune has cut in or out at once.
        Assert.All(both, a => Assert.InRange(a.Volume, 0.1f, 0.35f));
        h.Advance(1);
        var boutique = Assert.Single(Sounding());
        Assert.Same(ShellFixtures.Clip("tune_boutique"), boutique.Clip);
        Assert.Equal(0.45f, boutique.Volume, 1e-4f);
        // Scene1 brings a background_music of its own, yet across all live scenes just one BgSound
        // is left, and it is the object from the first scene.
        Assert.Equal([kept], h.Runtime.LiveScenes.SelectMany(s => s.AllObjects).Where(o => o.Name == "BgSound"));
    }

    /// <summary>Turns its object round once every two seconds, without end.</summary>
    public sealed class Spin : SceneScript
    {
        /// <summary>
        /// The amount is in whole turns: 1 in 2 seconds is 180 degrees a second, or 3 degrees a
        /// frame at 60 frames a second.
        /// </summary>
        protected override void Start() => Tween.RotateBy(Owner, "z", 1f, "time", 2f, "looptype", "loop", "easetype", "linear");
    }

    [Fact]
    public void A_fixed_child_keeps_its_world_rotation_under_a_turning_parent_and_still_moves_with_it()
    {
        var h = ShellFixtures.Start("a", [("a", """
            scene: a
            objects:
              - name: wheel
                rotation: 30
                scripts: [Spin]
                children:
                  - name: seat
                    position: [2, 0]
                    rotation: 15
                    scripts: [fixed_child]
            """)], [typeof(Spin)]);
        var wheel = h.Object("wheel");
        var seat = h.Object("seat");
        var start = seat.Transform.Rotation;

        for (int frame = 0; frame < 90; frame++)
        {
            h.Step();
            // The dot product of two unit quaternions is 1 when they are the same rotation, so
            // this holds the seat to its starting rotation in each frame and not just at the end.
            Assert.True(Quaternion.Dot(start, seat.Transform.Rotation) > 1 - 1e-6f, $"frame {frame}");
            // The position still follows the parent: the seat stays at the wheel's local point (2,
            // 0), wherever the turn has carried it.
            Assert.Equal(wheel.Transform.TransformPoint(new Vector3(2, 0, 0)), seat.Transform.Position);
        }
        // 90 frames are 1.5 seconds, a turn of 270 degrees, which from 30 gives 300. The lower
        // bound leaves room for a turn that begins up to three frames late.
        Assert.InRange(wheel.Transform.EulerAngles.Z, 290f, 300.5f);
        // The wheel's 30 degrees and the seat's own 15 make the 45 that the seat had in the world
        // at the start.
        Assert.Equal(45f, seat.Transform.EulerAngles.Z, 1e-3f);
    }
}
