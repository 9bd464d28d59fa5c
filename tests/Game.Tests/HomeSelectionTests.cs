/*
 * Plays the game's real home and selection scenes and checks what their buttons, banner, pop-ups
 * and cards do, and when. Each test starts a game with GameContent.Start, lets it settle for a
 * moment, presses things by name and compares the state just before and just after a moment at
 * which something is due. Some results are read from static places, such as AdServices.Current,
 * GameManager.Instance and LoadingScene.SceneNumber, and others from the scene, the log or the
 * platform. The times passed to Advance add up within a test, so changing one shifts the checks
 * that follow it.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Tests;

/// <summary>The real home and selection scenes, played through the input path.</summary>
public class HomeSelectionTests
{
    private const string RateUs = "https://play.google.com/store/apps/details?id=com.velmo.kidsgame";
    private const string MoreGames = "https://play.google.com/store/apps/dev?id=7314920586120349571";

    /// <summary>
    /// Gives the number of requests made so far. Tests take it once as a starting value and check
    /// the increase, so requests made before that moment do not matter.
    /// </summary>
    private static int MainBannerRequests() => AdServices.Current.Requests.Count(r => r.StartsWith("main banner load", StringComparison.Ordinal));

    [Fact]
    public void Home_asks_for_its_banner_two_seconds_after_it_starts()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.1f);
        Assert.NotNull(TavrelAds.instance);
        int atStart = MainBannerRequests();

        // 0.1 and 1.8 make 1.9 seconds, just short of the two at which the banner is due. The next
        // 0.2 reaches 2.1, by when exactly one request must have been added.
        h.Advance(1.8f);
        Assert.Equal(atStart, MainBannerRequests());

        h.Advance(0.2f);
        Assert.Equal(atStart + 1, MainBannerRequests());
        Assert.Equal((BannerSize.Standard, BannerPlace.Top), (AdsManager.bannerView!.Size, AdsManager.bannerView.Place));
    }

    [Fact]
    public void Play_pressed_before_the_banner_still_leads_to_the_selection_and_the_banner_is_still_asked_for()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.5f);
        // Taken at half a second, before the banner is due, so the later increase of one is the
        // request that was still waiting when play was pressed.
        int before = MainBannerRequests();

        h.PressButton("playbtn");
        Assert.False(h.Object("playbtn").GetComponent<UIButton>()!.Interactable);
        Assert.False(h.Object("playbtn").GetComponent<Animator>()!.Enabled);
        Assert.True(h.Object("Hit_03").GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(h.Object("spiral").GetComponent<ParticleSystem>()!.IsPlaying);

        // Now 3 seconds after the start, so the banner's two have passed, but just 2.5 after the
        // press. The scene change comes between 2.5 and 3 seconds after the press.
        h.Advance(2.5f);
        Assert.Equal("HomeScene", h.Scene.Name);
        Assert.Equal(before + 1, MainBannerRequests());

        h.Advance(0.5f);
        Assert.Equal("LoadingScene", h.Scene.Name);
        // The loading scene is told by number where to lead: 1 from the home page here, 2 from the
        // garment choice further down.
        Assert.Equal(1, LoadingScene.SceneNumber);
        Assert.Single(h.Log, l => l == "i m in nxtScene= ");
    }

    [Fact]
    public void Rate_us_and_more_games_open_their_pages_every_time_and_never_lead_on()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.5f);
        // Three rounds show that neither button locks itself after a press, as the play button
        // does.
        for (int i = 0; i < 3; i++)
        {
            h.PressButton("ratebtn");
            h.PressButton("morebtn");
        }
        // Twice as long as play needs to lead on, so a hand-over started by one of these buttons
        // would have shown by now.
        h.Advance(6);

        Assert.Equal([RateUs, MoreGames, RateUs, MoreGames, RateUs, MoreGames], h.Platform!.OpenedUrls);
        Assert.Equal("HomeScene", h.Scene.Name);
        Assert.True(h.Object("playbtn").GetComponent<UIButton>()!.CanBePressed);
    }

    [Fact]
    public void A_second_visit_to_the_home_scene_keeps_the_one_ad_manager()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(3);
        // Both are kept from the first visit, so that the check after the second load compares the
        // objects themselves and does not merely find that some manager exists.
        var facade = TavrelAds.instance;
        var manager = AdsManager.instance;

        h.Runtime.LoadScene("HomeScene");
        h.Advance(3);

        Assert.Same(facade, TavrelAds.instance);
        Assert.Same(manager, AdsManager.instance);
        // Searches all live scenes, because the manager outlives the scene that brought it, and
        // leaves out objects that are already destroyed but may still be listed.
        var managers = h.Runtime.LiveScenes.SelectMany(s => s.AllObjects).Where(o => !o.IsDestroyed && o.GetComponent<AdsManager>() != null);
        Assert.Single(managers);
        // The lookup includes inactive objects, so a second copy that was merely switched off
        // would be found too.
        Assert.Null(h.Scene.FindIncludingInactive("Ads"));
    }

    [Fact]
    public void The_back_key_covers_the_home_buttons_with_the_exit_pop_up_until_no_is_pressed()
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.5f);
        string[] mainPage = ["playbtn", "ratebtn", "morebtn"];

        h.HoldBackKey();
        h.HoldBackKey(false);
        Assert.NotNull(h.Runtime.Find("ExitPopBg"));
        // Find passes over inactive objects, so null means here that the button is hidden, and the
        // same call finds it again after No.
        Assert.All(mainPage, name => Assert.Null(h.Runtime.Find(name)));

        h.PressButton("ExitNo");
        Assert.Null(h.Runtime.Find("ExitPopBg"));
        Assert.All(mainPage, name => Assert.NotNull(h.Runtime.Find(name)));
        Assert.False(h.Runtime.QuitRequested);
    }

    [Fact]
    public void The_video_button_shows_a_video_once_one_is_ready_and_the_home_scene_goes_on_as_before()
    {
        var h = GameContent.Start("HomeScene");
        var video = h.Object("RewardedVideo").GetComponent<UIButton>()!;
        // The button cannot be pressed until a video has loaded, so the test waits for that, for
        // at most 10 seconds, and does not rely on a fixed delay.
        h.RunUntil(() => video.Interactable, 10, "a rewarded video is ready");

        h.PressButton("RewardedVideo");
        Assert.True(AdServices.Current.Display.IsOverlayShown);
        h.RunUntil(() => !AdServices.Current.Display.IsOverlayShown, 10, "the video closes");

        Assert.Equal("HomeScene", h.Scene.Name);
        Assert.Empty(h.Platform!.OpenedUrls);
        // Play is pressed after the video to show that the overlay leaves the page working: the
        // usual hand-over follows within 3 seconds.
        h.PressButton("playbtn");
        h.Advance(3);
        Assert.Equal("LoadingScene", h.Scene.Name);
    }

    [Theory]
    [InlineData("dress1", 0)]
    [InlineData("dress2", 1)]
    public void A_garment_choice_is_stored_locks_both_buttons_and_hands_over_to_Scene1_after_four_seconds(string button, int design)
    {
        var h = GameContent.Start("SelectionScene");
        h.Advance(0.5f);

        h.PressButton(button);

        Assert.Equal(design, GameManager.Instance.count);
        Assert.Contains($"i m in nxtScene{design}", h.Log);
        Assert.True(h.Object($"particle{design}").GetComponent<ParticleSystem>()!.IsPlaying);
        // 1 - design names the other card: 1 for design 0, and 0 for design 1.
        Assert.False(h.Object($"particle{1 - design}").GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(h.Object("spiral").GetComponent<ParticleSystem>()!.IsPlaying);
        foreach (var dress in new[] { "dress1", "dress2" })
        {
            Assert.False(h.Object(dress).GetComponent<UIButton>()!.CanBePressed);
            Assert.False(h.Object(dress).GetComponent<Animator>()!.Enabled);
        }

        // Taps the other card after the choice. The stored design must stay as it was, since both
        // cards are locked.
        h.Click(button == "dress1" ? "dress2" : "dress1");
        Assert.Equal(design, GameManager.Instance.count);

        // The scene holds at 3.8 seconds after the choice and has changed once 0.2 more have
        // passed, which pins the hand-over to about four seconds.
        h.Advance(3.8f);
        Assert.Equal("SelectionScene", h.Scene.Name);
        h.Advance(0.2f);
        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal(2, LoadingScene.SceneNumber);
    }

    private static void PressBack(GamePlayer h)
    {
        h.HoldBackKey();
        h.HoldBackKey();
        h.HoldBackKey(false);
    }

    private static bool ExitQuestionShown(GamePlayer h) => h.Scene.FindIncludingInactive("ExitPopBg")!.ActiveSelf;

    /// <summary>
    /// Finds the gate whether or not its object is switched on, so the question can be asked before
    /// the gate has opened.
    /// </summary>
    private static bool GateAsking(GamePlayer h) => h.Scene.FindIncludingInactive(ParentalGate.ObjectName)!.GetComponent<ParentalGate>()!.IsAsking;

    [Fact]
    public void One_modal_at_a_time_on_the_home_page()
    {
        // Once play is pressed, the page is leaving: the back key asks nothing, and the hand-over goes on.
        var leaving = GameContent.Start("HomeScene");
        // The three situations run in three separate games, so a pop-up or hand-over from one
        // cannot affect the next.
        leaving.Advance(0.5f);
        leaving.PressButton("playbtn");
        PressBack(leaving);
        Assert.False(ExitQuestionShown(leaving));
        Assert.DoesNotContain("Exit Button Pressed", leaving.Log);
        leaving.Advance(3);
        Assert.Equal("LoadingScene", leaving.Scene.Name);

        // The grown-up check is open: the exit question does not open beneath it.
        var checking = GameContent.Start("HomeScene");
        checking.Advance(0.5f);
        // Opens the check directly with an action that does nothing, since what follows a passed
        // check plays no part here.
        checking.Scene.FindIncludingInactive(ParentalGate.ObjectName)!.GetComponent<ParentalGate>()!.Ask(() => { });
        Assert.True(GateAsking(checking));
        PressBack(checking);
        Assert.False(ExitQuestionShown(checking));

        // The exit question is open: nothing beneath it takes a press, the privacy button (beside the card) included.
        var asking = GameContent.Start("HomeScene");
        asking.Advance(0.5f);
        // The point is taken before the pop-up opens, so the same spot is tried while covered and
        // again once it is free.
        var privacy = asking.ScreenPointOf("PrivacyPolicy");
        PressBack(asking);
        Assert.True(ExitQuestionShown(asking));
        Assert.False(asking.Runtime.Input.CanPressAt(privacy));
        // A real press follows the query, so the test rests on the address not being opened as
        // well as on what CanPressAt reports.
        asking.PointerDown(privacy);
        asking.Step();
        asking.PointerUp();
        Assert.Empty(asking.Platform!.OpenedUrls);
        asking.PressButton("ExitNo");
        Assert.False(ExitQuestionShown(asking));
        // The same point takes a press again after No, which shows that it was refused because of
        // the pop-up and not because the spot was wrong.
        Assert.True(asking.Runtime.Input.CanPressAt(privacy));
    }

    [Theory]
    [InlineData("tap cloud")]
    [InlineData("tap door")]
    [InlineData("tap lamp")]
    public void Things_in_the_home_picture_answer_a_tap_with_a_movement_and_a_sound(string thing)
    {
        var h = GameContent.Start("HomeScene");
        h.Advance(0.5f);
        var animator = h.Object(thing).GetComponent<Animator>()!;
        // Read before the tap, so that the check below can show that the "tap" state came from the
        // tap and was not already there.
        var rest = animator.State;

        h.Click(thing);

        Assert.Equal("tap", animator.State);
        Assert.NotEqual("tap", rest);
        // Sums over the audio sources on the object, so it does not matter which one plays, but
        // one tap must give exactly one sound.
        Assert.Equal(1, h.Object(thing).GetComponents<AudioSource>().Sum(a => a.OneShotsPlaying));
        Assert.True(h.Object("playbtn").GetComponent<UIButton>()!.Interactable);
        Assert.Equal("HomeScene", h.Scene.Name);
    }

    [Fact]
    public void The_chosen_design_card_shows_it_is_chosen_and_the_other_fades_back()
    {
        var h = GameContent.Start("SelectionScene");
        h.Advance(0.5f);
        Assert.False(h.Scene.FindIncludingInactive("dress2 chosen")!.ActiveSelf);

        h.PressButton("dress2");
        // Long enough for the card to grow and the other to fade, and far short of the four
        // seconds after which the scene is left.
        h.Advance(0.6f);

        Assert.True(h.Object("dress2").GetComponent<ChoiceCard>()!.IsChosen);
        Assert.True(h.Object("dress2 chosen").ActiveInHierarchy);
        Assert.True(h.Object("dress2").Transform.LocalScale.X > 1.05f);
        Assert.False(h.Object("dress1").GetComponent<ChoiceCard>()!.IsChosen);
        Assert.False(h.Scene.FindIncludingInactive("dress1 chosen")!.ActiveSelf);
        // The card not chosen takes the shared NotUsableYet tint, while the chosen picture keeps
        // plain white, so the two are told apart by colour as well as by size.
        Assert.Equal(NotUsableYet.Tint, h.Object("dress1 picture").GetComponent<UIImage>()!.Color);
        Assert.Equal(Color.White, h.Object("dress2 picture").GetComponent<UIImage>()!.Color);
    }
}
