/*
 * Tests the parents' corner of the home scene, the break reminder it can set, and the sign shown
 * when there is no sound device. The first two tests press buttons by name on the game's content
 * and compare the picture with the settings held in Runtime.Parents. Both the corner and the end
 * of a break lie behind a grown-up check, which ShellFixtures.AnswerTheCheck passes. The last test
 * builds its own player around a stub audio output.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>The parents' corner on the home scene and the play-time reminder it sets.</summary>
public class ParentsCornerTests
{
    private static string Text(GamePlayer h, string name) => h.Object(name).GetComponent<UIText>()!.Text;

    [Fact]
    public void The_corner_opens_only_through_the_check_and_each_press_changes_the_runs_settings()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.5f);
        h.PressButton("ParentsButton");
        Assert.Null(h.Runtime.Find("ParentsCorner"));
        ShellFixtures.AnswerTheCheck(h);
        Assert.NotNull(h.Runtime.Find("ParentsCorner"));

        h.PressButton("CornerMusicUp key");
        h.PressButton("CornerEffectsDown key");
        h.PressButton("CornerEffectsDown key");
        h.PressButton("CornerSoundOffState key");
        h.PressButton("CornerLockState key");
        h.PressButton("CornerBreak 30");
        // The settings are compared as a whole, so a press that also changed a neighbouring
        // setting would fail here.
        Assert.Equal(new ParentSettings { Music = 0.4f, Effects = 0.6f, SoundOff = true, Locked = true, BreakMinutes = 30 }, h.Runtime.Parents.Current);
        Assert.Equal(0.4f, h.Object("CornerMusicLevel").GetComponent<UIImage>()!.FillAmount, 3);
        Assert.Equal(("on", "on"), (Text(h, "CornerSoundOffState"), Text(h, "CornerLockState")));
        // The choice is shown by a marker that sits at the same local position as the chosen
        // button.
        Assert.Equal(h.Object("CornerBreak 30").Transform.LocalPosition, h.Object("CornerChosen").Transform.LocalPosition);
        Assert.False(h.Runtime.CanQuit);

        // Twelve presses starting from 0.4 must end at exactly 1, so the level stops at the top
        // and does not wrap round.
        for (int i = 0; i < 12; i++) h.PressButton("CornerMusicUp key");
        Assert.Equal(1f, h.Runtime.Parents.Current.Music);
        h.PressButton("CornerClose");
        Assert.Null(h.Runtime.Find("ParentsCorner"));
    }

    [Fact]
    public void The_break_waits_for_the_scene_to_end_and_holds_the_next_until_a_grown_up_passes_the_check()
    {
        // The limit is set in the prepare step, and 15 * 60 + 1 seconds then carries the play time
        // just past it.
        var h = GameContent.Start("HomeScene", prepare: () => Runtime.Current.Parents.Change(new ParentSettings { BreakMinutes = 15 }));
        h.Advance(15 * 60 + 1);
        Assert.Equal("HomeScene", h.Scene.Name);
        Assert.Null(h.Runtime.Find("BreakPicture"));
        Assert.Contains("15 minutes played: the break picture comes after this scene", h.Log);

        h.PressButton("playbtn");
        h.RunUntil(() => h.Runtime.Find("BreakPicture") != null, 10, "the break picture");
        var held = h.Scene;
        // The reads are null-conditional because the held scene may have no bar; null then equals
        // null, and the check for the same scene carries the test.
        var bar = held.Find("Bar")?.GetComponent<UIImage>()?.FillAmount;
        h.Advance(30);
        Assert.Same(held, h.Scene);
        Assert.Equal(bar, held.Find("Bar")?.GetComponent<UIImage>()?.FillAmount);
        // A point low on the canvas must not take a press while the break picture is up.
        Assert.False(h.Runtime.Input.CanPressAt(h.CanvasToScreen(new(0, -250))));

        h.PressButton("BreakGrownUp");
        ShellFixtures.AnswerTheCheck(h, "BreakGate");
        Assert.Null(h.Runtime.Find("BreakPicture"));
        h.RunUntil(() => h.Scene != held, 30, "the story going on after the break");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_home_scene_shows_a_crossed_out_speaker_only_without_a_sound_device(bool device)
    {
        var library = GameContent.Library();
        // The player is built directly so that it can be given an audio output with or without a
        // device.
        var h = new GamePlayer(new RuntimeOptions { Scenes = library, Clips = library.Clips, Audio = new Speakers(device) }, "HomeScene");
        h.Step();
        Assert.Equal(!device, h.Runtime.Find("NoSound") != null);
    }

    /// <summary>
    /// Only HasDevice matters to the test, so the playing methods do nothing.
    /// </summary>
    private sealed class Speakers(bool device) : IAudioOutput
    {
        public bool HasDevice => device;

        public void Play(AudioSource source, AudioClip clip, bool loop) { }

        public void Stop(AudioSource source) { }

        public void PlayOneShot(AudioSource source, AudioClip clip) { }
    }
}
