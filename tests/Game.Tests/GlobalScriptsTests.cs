using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Testing;
using Velmo.Game;

namespace Velmo.Game.Tests;

public class GlobalScriptsTests
{
    private static readonly AudioClip Click = new("click", 0.5f);
    private static readonly AudioClip Music = new("bg_music", 8f);

    private static readonly Color[] PopUpColours =
    [
        new(1, 0.44f, 0.57f), new(1, 0.78f, 0.37f), new(0.52f, 0.37f, 0.76f), new(0, 0.79f, 0.65f),
        new(0.3f, 0.54f, 0.94f), new(0.42f, 0.76f, 0.29f), new(0.91f, 0.31f, 0.22f),
    ];

    private static SceneHarness Home(Color[]? colours = null, bool failOnErrors = true, int seed = 1) => new CodeScenes()
        .Add("HomeScene", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var bg = s.CreateObject("ExitPopBg", canvas);
            bg.AddComponent(new UIImage { RaycastTarget = true, Size = new Vector2(700, 500) });
            var sound = s.CreateObject("ButtonSound").AddComponent<AudioSource>();
            var popUp = s.CreateObject("ExitPopUp").AddComponent<ExitPopUp>();
            popUp.arrayOfColors = colours ?? PopUpColours;
            popUp.ExitPopBg = bg;
            popUp.playOfMainPage = s.CreateObject("Play", canvas);
            popUp.rateOfMainPage = s.CreateObject("Rate", canvas);
            popUp.buttonAudioSource = sound;
            popUp.buttonClickSound = Click;
            popUp.RateUs_Android = "https://play.example.org/store/apps/details?id=org.velmo.game";
            popUp.MoreFun_Android = "https://play.example.org/store/apps/dev?id=velmo";
            s.CreateObject("Back").AddComponent(new BackButton { goToScene = "SelectionScene" });
            s.CreateObject("Privacy").AddComponent(new PrivacyPolicy { privacyPolicyUrl = "https://velmo.example.org/privacy" });
        })
        .AddEmpty("SelectionScene")
        .Start("HomeScene", seed, failOnErrors);

    private static ExitPopUp PopUp(SceneHarness h) => h.Object("ExitPopUp").GetComponent<ExitPopUp>()!;

    [Fact]
    public void Back_key_loads_the_configured_scene_once_however_long_it_is_held()
    {
        var h = new CodeScenes()
            .Add("a", s => s.CreateObject("Back").AddComponent(new BackButton { goToScene = "b" }))
            .AddEmpty("b")
            .Start("a");
        int loads = 0;
        h.Runtime.SceneLoaded += _ => loads++;
        h.Step();

        h.HoldBackKey();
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
        var bg = h.Object("ExitPopBg");
        h.Step();
        Assert.False(bg.ActiveSelf);
        h.Runtime.Scene.FindIncludingInactive("Back")!.SetActive(false);

        var shown = new List<Color>();
        for (int press = 0; press < 20; press++)
        {
            h.HoldBackKey();
            h.HoldBackKey();
            h.HoldBackKey(false);
            Assert.True(bg.ActiveSelf);
            Assert.False(popUp.playOfMainPage!.ActiveSelf);
            Assert.False(popUp.rateOfMainPage!.ActiveSelf);
            Assert.Equal(press + 1, h.Log.Count(t => t == "Exit Button Pressed"));
            shown.Add(bg.GetComponent<UIImage>()!.Color);

            int clicks = popUp.buttonAudioSource!.OneShotsPlaying;
            popUp.NoButton();
            Assert.Equal(clicks + 1, popUp.buttonAudioSource.OneShotsPlaying);
            Assert.False(bg.ActiveSelf);
            Assert.Equal(Color.White, bg.GetComponent<UIImage>()!.Color);
            Assert.True(popUp.playOfMainPage.ActiveSelf);
            Assert.True(popUp.rateOfMainPage.ActiveSelf);
        }

        Assert.All(shown, c => Assert.Contains(c, PopUpColours));
        Assert.True(shown.Distinct().Count() >= 4);
    }

    [Fact]
    public void The_same_seed_draws_the_same_colours()
    {
        Color FirstColour(int seed)
        {
            var h = Home(seed: seed);
            h.Step();
            h.Runtime.Scene.FindIncludingInactive("Back")!.SetActive(false);
            h.HoldBackKey();
            return h.Object("ExitPopBg").GetComponent<UIImage>()!.Color;
        }
        var colours = Enumerable.Range(1, 12).Select(FirstColour).ToArray();
        Assert.Equal(colours, Enumerable.Range(1, 12).Select(FirstColour));
        Assert.True(colours.Distinct().Count() > 1);
    }

    [Fact]
    public void Yes_quits_and_the_other_buttons_open_their_addresses_each_with_a_click()
    {
        var h = Home();
        h.Step();
        var popUp = PopUp(h);
        popUp.rateButton();
        popUp.moreFunButton();
        h.Object("Privacy").GetComponent<PrivacyPolicy>()!.clickOnPrivacyPolicy();
        Assert.False(h.Runtime.QuitRequested);
        popUp.YesButton();

        Assert.True(h.Runtime.QuitRequested);
        Assert.Equal(3, popUp.buttonAudioSource!.OneShotsPlaying);
        Assert.Equal(
            ["https://play.example.org/store/apps/details?id=org.velmo.game", "https://play.example.org/store/apps/dev?id=velmo", "https://velmo.example.org/privacy"],
            h.Platform!.OpenedUrls);
    }

    [Fact]
    public void An_empty_colour_list_keeps_the_pop_up_hidden_and_every_frame_of_the_key_tries_again()
    {
        var h = Home(colours: [], failOnErrors: false);
        h.Step();
        h.Runtime.Scene.FindIncludingInactive("Back")!.SetActive(false);
        h.HoldBackKey();
        h.HoldBackKey();
        Assert.False(h.Object("Canvas").FindChild("ExitPopBg")!.ActiveSelf);
        Assert.Equal(2, h.Runtime.Log.Errors.Count(e => e.Text.Contains("arrayOfColors")));
        Assert.DoesNotContain("Exit Button Pressed", h.Log);
    }

    [Fact]
    public void A_click_sound_button_plays_over_a_click_that_is_still_sounding()
    {
        var h = new CodeScenes().Add("a", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = s.CreateObject("nxtbtn", canvas);
            button.AddComponent(new UIImage { RaycastTarget = true, Size = new Vector2(150, 150) });
            button.AddComponent<UIButton>();
            button.AddComponent(new click_Sound { sound = Click });
        }).Start("a");
        h.Step();
        var source = h.Object("nxtbtn").GetComponent<AudioSource>()!;
        Assert.Same(Click, source.Clip);
        Assert.False(source.PlayOnAwake);

        h.PressButton("nxtbtn");
        h.PressButton("nxtbtn");

        Assert.Equal(2, source.OneShotsPlaying);
    }

    [Fact]
    public void Background_music_plays_on_across_loads_with_exactly_one_copy()
    {
        var h = new CodeScenes()
            .Add("HomeScene", s =>
            {
                var bg = s.CreateObject("BgSound");
                bg.AddComponent(new AudioSource { Clip = Music, Loop = true, PlayOnAwake = true, Channel = AudioChannel.Music });
                bg.AddComponent<BgSoundScript>();
            })
            .AddEmpty("Scene1")
            .Start("HomeScene");
        h.Advance(1);
        var kept = h.Object("BgSound");

        h.Runtime.LoadScene("Scene1");
        h.Advance(1);
        h.Runtime.LoadScene("HomeScene");
        h.Advance(1);
        h.Runtime.LoadScene("HomeScene");
        h.Advance(1);

        var copies = h.Runtime.LiveScenes.SelectMany(s => s.AllObjects).Where(o => o.Name == "BgSound").ToArray();
        Assert.Equal([kept], copies);
        var music = kept.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal(4f, music.Position, 0.05f);
    }

    private sealed class Spinner : SceneScript
    {
        protected override void Update() => transform.LocalEulerAngles += new Vector3(0, 0, 7);
    }

    [Fact]
    public void A_fixed_child_keeps_its_world_rotation_under_a_spinning_parent_and_still_moves_with_it()
    {
        var h = new CodeScenes().Add("a", s =>
        {
            var wheel = s.CreateObject("wheel");
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            wheel.AddComponent<Spinner>();
            var seat = s.CreateObject("seat", wheel);
            seat.Transform.LocalPosition = new Vector3(2, 0, 0);
            seat.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
            seat.AddComponent<fixed_child>();
        }).Start("a");
        var wheel = h.Object("wheel");
        var seat = h.Object("seat");
        var start = seat.Transform.Rotation;

        for (int frame = 0; frame < 60; frame++)
        {
            h.Step();
            Assert.True(Quaternion.Dot(start, seat.Transform.Rotation) > 1 - 1e-6f, $"frame {frame}");
            Assert.Equal(wheel.Transform.TransformPoint(new Vector3(2, 0, 0)), seat.Transform.Position);
        }
        Assert.Equal(45f, seat.Transform.EulerAngles.Z, 1e-3f);
    }
}
