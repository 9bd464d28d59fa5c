/*
 * Tests the loading hub, which fills a bar over five seconds, asks for an interstitial on some
 * numbers as the bar passes 80 percent, and then loads the scene its number leads to. Most tests
 * build a small shell through EnterHub, then step frames by hand or through RunHub and read the
 * bar, the log and the ad requests. The number travels in the static LoadingScene.SceneNumber, so
 * it is set before the hub is loaded. One test plays whole stories on the game's content instead,
 * to check that scene changes are announced in time.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;

namespace Velmo.Game.Tests;

public class LoadingHubTests
{
    private const string Loading = ".....................Loading The Desired Scene.....................";
    private const string Google = ".....................Google Interstitial Showed.....................";
    private const string Vantor = ".....................Vantor Interstitial Showed.....................";
    private const string NoInterstitial = ".....................No Interstitial Could Show.....................";

    /// <summary>Starts where the ad object lives, optionally passes through a story scene, and enters the hub with a number.</summary>
    private static GamePlayer EnterHub(int number, string from = "Boot", bool withAds = true, bool online = true)
    {
        // The story scenes are empty because only their names matter, as places to come from or go
        // to. Boot carries the ad object, or an empty object list when a test wants no adverts.
        var scenes = ShellFixtures.StoryScenes.Select(ShellFixtures.Empty)
            .Append(("Boot", $"scene: Boot\nobjects:\n{(withAds ? ShellFixtures.AdObject() : "  []")}"))
            .Append(("LoadingScene", ShellFixtures.SceneFile("LoadingScene")));
        var h = ShellFixtures.Start("Boot", scenes, project: ShellFixtures.ProjectWithStories);
        // Reachability is set before the first step here, so the ad object meets the wanted
        // network state from that frame on.
        h.Platform!.IsReachable = online;
        h.Step();
        // The scene the hub is entered from helps to decide where a number leads, so a story scene
        // has to be loaded in between when a test depends on it.
        if (from != "Boot") h.Runtime.LoadScene(from);
        LoadingScene.SceneNumber = number;
        h.Runtime.LoadScene("LoadingScene");
        return h;
    }

    /// <summary>
    /// Every hand-over of a story is told ahead (the press that starts it, or the hub as it starts), so the window makes
    /// the next scene's art while the one before is still shown; only a scene loading itself again, whose art is on the
    /// screen, needs none.
    /// </summary>
    [Theory]
    [InlineData("boutique")]
    [InlineData("farm")]
    public void Every_scene_a_story_goes_to_is_expected_before_it_is_asked_for(string storyName)
    {
        var story = Stories.Named(storyName)!;
        var h = GameContent.Start(story.StartScene);
        // Holds the names announced since the last load request. It is emptied at each request, so
        // an old announcement cannot cover a later visit to the same scene.
        var expected = new HashSet<string>();
        var unannounced = new List<string>();
        int loads = 0;
        h.Runtime.SceneExpected += name => expected.Add(name);
        h.Runtime.LoadRequested += name =>
        {
            loads++;
            // The current scene is still the one being left when a load is requested, so a scene
            // that loads itself again compares equal and is let through.
            if (name != h.Scene.Name && !expected.Contains(name)) unannounced.Add($"{h.Scene.Name} -> {name}");
            expected.Clear();
        };

        story.ChildFor(h, new Dictionary<string, string>()).PlayStory();

        // Without a floor on the loads, a story that stalled at once would pass with an empty
        // list.
        Assert.True(loads > 8);
        Assert.Empty(unannounced);
    }

    private static int InterstitialsShown() => ShellFixtures.Requests("main interstitial show");

    /// <summary>Steps until the hub hands over or gives up on its full bar, closing any interstitial as the child would.</summary>
    private static void RunHub(GamePlayer h, float seconds = 6)
    {
        // Six seconds make 360 steps, which leaves room beyond the 300 that a full bar takes. A
        // hub whose number leads nowhere runs out this limit and stays the current scene.
        for (int i = 0; i < seconds * 60 && h.Scene.Name == "LoadingScene"; i++)
        {
            if (ShellFixtures.Ads.Display.IsOverlayShown) ShellFixtures.Ads.Display.Close();
            h.Step();
        }
    }

    private static UIImage Bar(GamePlayer h) => h.Object("Bar").GetComponent<UIImage>()!;

    private static UIText Percent(GamePlayer h) => h.Object("Percent").GetComponent<UIText>()!;

    /// <summary>
    /// The bar gains 0.2 a second, so one frame adds 0.2 / 60, about 0.0033, and 300 frames fill
    /// it. After the first step the text is still "0", since 0.33 percent rounds down.
    /// </summary>
    [Fact]
    public void Bar_fills_in_five_seconds_and_the_next_scene_loads_in_the_frame_after_it_is_full()
    {
        var h = EnterHub(2);
        var bar = Bar(h);
        var text = Percent(h);
        // A different aspect is put in on purpose: the hub has to bring the camera to 1.5 in its
        // next frame.
        h.Runtime.MainCamera!.Aspect = 1.2f;
        h.Step();
        Assert.Equal("0", text.Text);
        Assert.Equal(0.2f / 60, bar.FillAmount, 1e-6f);
        Assert.Equal(1.5f, h.Runtime.MainCamera!.Aspect);

        // The count starts at 1 for the step already taken, and the cap of 400 ends the loop if
        // the hub never hands over.
        int frame = 1, fullAt = -1;
        while (h.Scene.Name == "LoadingScene" && frame < 400)
        {
            h.Step();
            frame++;
            if (fullAt < 0 && bar.FillAmount >= 1) fullAt = frame;
            if (h.Scene.Name == "LoadingScene") Assert.Equal((bar.FillAmount * 100).ToString("f0"), text.Text);
        }

        Assert.Equal("Scene1", h.Scene.Name);
        // Adding up 300 float steps may reach 1 a frame early or late, hence the range. The
        // hand-over is then measured from the frame in which the bar was seen full.
        Assert.InRange(fullAt, 299, 301);
        Assert.Equal(fullAt + 1, frame);
        Assert.Equal("100", text.Text);
        Assert.Equal(1, h.Log.Count(t => t == Loading));
        Assert.Equal(2, LoadingScene.SceneNumber);
    }

    /// <summary>
    /// Each row gives the number, the log line of the expected advert (null for none) and the scene
    /// reached (null when the hub stays where it is).
    /// </summary>
    public static TheoryData<int, string?, string?> Numbers => new()
    {
        { 0, null, "HomeScene" },
        { 1, Google, "SelectionScene" },
        { 2, null, "Scene1" },
        { 3, Google, "Scene2" },
        { 4, null, "Scene3" },
        { 5, Google, "Scene4" },
        { 6, null, "Scene5" },
        { 7, Vantor, "Scene6" },
        { 8, null, null },
        { -1, null, null },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Interstitial_is_asked_for_once_when_the_bar_passes_80_percent_on_the_ad_stops(int number, string? adText, string? next)
    {
        var h = EnterHub(number);
        var bar = Bar(h);
        // Checking after each step pins the request to the very step that reaches 80 percent: none
        // before it, and exactly one in it.
        while (bar.FillAmount * 100 < 80)
        {
            h.Step();
            bool passed = bar.FillAmount * 100 >= 80;
            Assert.Equal(passed && adText != null ? 1 : 0, InterstitialsShown());
            Assert.Equal(passed && adText != null ? 1 : 0, h.Log.Count(t => t is Google or Vantor));
        }

        RunHub(h);

        Assert.Equal(adText == null ? 0 : 1, InterstitialsShown());
        Assert.Equal(adText == null ? 0 : 1, h.Log.Count(t => t == adText));
        Assert.DoesNotContain(h.Log, t => t == (adText == Google ? Vantor : Google));
        Assert.Equal(next ?? "LoadingScene", h.Scene.Name);
        Assert.Equal(1, h.Log.Count(t => t == Loading));
        Assert.Equal(1, LoadingScene.loadNumber);
    }

    [Fact]
    public void The_interstitial_holds_the_bar_until_it_is_closed()
    {
        var h = EnterHub(5);
        h.RunUntil(() => ShellFixtures.Ads.Display.IsOverlayShown, 5, "interstitial shown");
        float held = Bar(h).FillAmount;
        h.Advance(3);
        Assert.Equal(held, Bar(h).FillAmount);

        ShellFixtures.Ads.Display.Close();
        // The last 20 percent takes one second at 0.2 a second, so a limit of 1.1 seconds shows
        // that the bar goes on from where it was held.
        h.RunUntil(() => h.Scene.Name == "Scene4", 1.1f, "hand-over after the ad");
    }

    /// <summary>
    /// After 3.5 seconds the bar is near 0.7, and a two-second frame adds 0.4, which is held at 1
    /// instead of 1.1. The ad mark and the full bar fall in one frame, yet the load still waits for
    /// the next.
    /// </summary>
    [Fact]
    public void A_frame_longer_than_a_second_asks_for_the_interstitial_on_its_way_to_full_and_hands_over_next_frame()
    {
        var h = EnterHub(1, withAds: false);
        var bar = Bar(h);
        h.Advance(3.5f);
        Assert.InRange(bar.FillAmount, 0.6f, 0.8f);

        h.Step(2f);

        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal("100", Percent(h).Text);
        Assert.Contains(NoInterstitial, h.Log);
        Assert.DoesNotContain(Loading, h.Log);
        Assert.Equal("LoadingScene", h.Scene.Name);
        h.Step();
        Assert.Equal("SelectionScene", h.Scene.Name);
    }

    [Fact]
    public void A_number_that_names_no_scene_leaves_the_hub_on_its_full_bar_and_is_counted_once()
    {
        var h = EnterHub(12);
        h.Advance(10);
        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal("100", Percent(h).Text);
        Assert.Equal(1, h.Log.Count(t => t == Loading));
        Assert.Equal(1, LoadingScene.loadNumber);
    }

    [Fact]
    public void A_second_visit_starts_from_an_empty_bar_asks_again_and_counts_again()
    {
        var h = EnterHub(1);
        RunHub(h);
        Assert.Equal("SelectionScene", h.Scene.Name);

        // The player and its log carry on, so the counts below add up both visits: numbers 1 and 3
        // bring one advert each.
        LoadingScene.SceneNumber = 3;
        h.Runtime.LoadScene("LoadingScene");
        h.Step();
        Assert.Equal("0", Percent(h).Text);
        Assert.True(Bar(h).FillAmount < 0.01f);
        RunHub(h);

        Assert.Equal("Scene2", h.Scene.Name);
        Assert.Equal(2, h.Log.Count(t => t == Google));
        Assert.Equal(2, InterstitialsShown());
        Assert.Equal(2, LoadingScene.loadNumber);
    }

    /// <summary>
    /// The first row has no ad object, the second has one but no network; both must end in the same
    /// log line and hand-over.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_no_interstitial_to_show_the_hub_says_so_and_hands_over_all_the_same(bool withAds, bool online)
    {
        var h = EnterHub(1, withAds: withAds, online: online);
        RunHub(h);
        Assert.Single(h.Log, NoInterstitial);
        Assert.DoesNotContain(Google, h.Log);
        Assert.Equal(0, InterstitialsShown());
        Assert.Equal("SelectionScene", h.Scene.Name);
    }

    /// <summary>
    /// The number alone does not settle the target: 9 leads on to scene_9 from scene_8, but leaves
    /// the hub standing when it is entered from Scene6.
    /// </summary>
    [Theory]
    [InlineData("main_scene", 1, "scene_1")]
    [InlineData("scene_1", 2, "scene_2")]
    [InlineData("scene_4", 5, "scene_5")]
    [InlineData("scene_6", 7, "scene_7")]
    [InlineData("scene_8", 9, "scene_9")]
    [InlineData("Scene2", 4, "Scene3")]
    [InlineData("HomeScene", 1, "SelectionScene")]
    [InlineData("Scene6", 9, null)]
    public void The_farm_story_hands_over_to_its_own_scenes(string from, int number, string? next)
    {
        var h = EnterHub(number, from);
        RunHub(h);
        Assert.Equal(next ?? "LoadingScene", h.Scene.Name);
        Assert.Equal(number is 1 or 3 or 5 or 7 ? 1 : 0, InterstitialsShown());
    }
}
