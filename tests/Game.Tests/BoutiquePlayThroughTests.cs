/*
 * Plays the boutique story through a scripted child and judges it by what it leaves behind: log
 * lines, scenes visited and praise given. One test runs the story once for each design; the other
 * two make a first trip, finished or abandoned, and check that none of its state reaches the next.
 * Each test starts its own player and hands it to a BoutiqueChild, which drives the story. The
 * expected log texts are matched by AssertSubsequence, which demands their order but lets other
 * lines lie between them.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;
using velmo_namespace;

namespace Velmo.Game.Tests;

/// <summary>The whole boutique story on the real scene files, played by the scripted child through the input path.</summary>
public class BoutiquePlayThroughTests
{
    private const string Google = ".....................Google Interstitial Showed.....................";
    private const string Vantor = ".....................Vantor Interstitial Showed.....................";
    private const string Loading = ".....................Loading The Desired Scene.....................";

    /// <summary>
    /// Each row pairs a design with the log texts it must produce in order, repeats included.
    /// Design 0 goes through the cutting table a second time ("i m in Scene3", "value=2", then
    /// another "count=110"), while design 1 goes on after its first pass.
    /// </summary>
    public static TheoryData<int, string[]> Stories => new()
    {
        {
            0,
            [
                "i m in nxtScene= ", Google, Loading, "i m in nxtScene0", "i m in nxtScene", Loading,
                "i m in nxtScene", Google, Loading, "i m in nxtScene", Loading,
                "count=1", "count=110", "scale chawk", "scale chawk stop", "anime chawk play", "anime chawk Stop",
                "i m in nxtScene", "i m in Scene3", "value=2",
                "count=110", "scale chawk", "anime chawk play", "anime cezor ", "i m in nxtScene", "value=1", Google, Loading,
                "Trigger", "i m in nxtScene", Loading,
                "i m in colorsbtn1", "i m in nxtScene", Vantor, Loading,
                "i m in nxtScene", Loading,
            ]
        },
        {
            1,
            [
                "i m in nxtScene= ", Google, Loading, "i m in nxtScene1", "i m in nxtScene", Loading,
                "i m in nxtScene", Google, Loading, "i m in nxtScene", Loading,
                "count=1", "count=110", "scale chawk", "scale chawk stop", "i m in nxtScene", "value=1", Google, Loading,
                "Trigger", "i m in nxtScene", Loading,
                "i m in colorsbtn1", "i m in nxtScene", Vantor, Loading,
                "i m in nxtScene", Loading,
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public void The_child_plays_from_home_to_the_show_and_back_home(int design, string[] expectedInOrder)
    {
        var h = GameContent.Start();
        var child = new BoutiqueChild(h, design);
        // The counter is attached before the story is played, so that praise in the early scenes
        // is counted too.
        var praise = new PraiseCounter(h.Runtime);
        child.PlayStory();

        Assert.Equal("HomeScene", h.Scene.Name);
        Assert.Empty(h.Errors);
        AssertSubsequence(expectedInOrder, h.Log.ToList());
        // Design 0 does log this line, so its check runs against an empty list and holds; only
        // design 1 is really tested here.
        Assert.DoesNotContain("i m in Scene3", design == 1 ? h.Log : []);
        Assert.Equal(design, GameManager.Instance.count);
        // Design 0 enters Scene3 twice, once for each part of the cloth, and design 1 once.
        Assert.Equal(design == 0 ? 2 : 1, child.SceneTimes.Count(t => t.Scene == "Scene3"));
        // The choice of design, the walk in, the measuring, spraying, ironing, marking and cutting (each pass), the
        // sewing and the first choice in each kind of the styling are praised.
        Assert.Equal(["SelectionScene", "Scene1", "Scene2", "Scene3", "Scene4", "Scene5"], praise.Starts.Keys);
        Assert.Equal(design == 0 ? 8 : 4, praise.Starts["Scene3"]);
    }

    private static SpriteRenderer Worn(GamePlayer h, string name) => h.Object(name).GetComponent<SpriteRenderer>()!;

    [Fact]
    public void A_second_trip_with_the_other_design_shows_only_its_own_choices()
    {
        var h = GameContent.Start();
        // The first trip makes a choice in all four kinds, so that anything carried over would
        // show on the second trip, which leaves three of them null.
        var first = new BoutiqueChild(h, 0, new BoutiqueChoices(3, [2, 2, 2, 2]));
        first.PlayToShow();
        // One frame runs before the sprites are read, so that the show scene has had a step after
        // opening.
        h.Step();
        // The sprite is kept now because the second trip ends in a newly loaded show, whose crown
        // is compared with this one by name.
        var firstCrown = Worn(h, "crown").Sprite;
        Assert.NotNull(firstCrown);
        Assert.NotNull(Worn(h, "shade0").Sprite);
        first.LeaveShow();

        new BoutiqueChild(h, 1, new BoutiqueChoices(4, [3, null, null, null])).PlayToShow();
        h.Step();

        Assert.True(h.Object("outfit1").ActiveSelf);
        // Find may come back empty, which is the expected result here: the first design's outfit
        // must not be in view.
        Assert.Null(h.Runtime.Find("outfit0"));
        Assert.NotNull(Worn(h, "crown").Sprite);
        Assert.NotEqual(firstCrown!.Name, Worn(h, "crown").Sprite!.Name);
        Assert.Null(Worn(h, "braslet").Sprite);
        Assert.Null(Worn(h, "neckless").Sprite);
        // No pattern was chosen this trip: none lies over (or spills outside) the dress.
        Assert.Null(Worn(h, "shade1").Sprite);
        Assert.Equal(new Color(0, 0, 1, 100), Worn(h, "dress1").Color);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_trip_that_left_the_cutting_table_half_way_does_not_skip_the_next_trips_first_part()
    {
        var h = GameContent.Start("Scene3");
        new BoutiqueChild(h, 0).PrepareCloth();
        // The button slides in, so the click waits until it is within half a unit of its resting
        // place at x 392.
        h.RunUntil(() => MathF.Abs(h.Object("nxtbtn").Transform.LocalPosition.X - 392) < 0.5f, 30, "the next button arrives");
        h.Click("nxtbtn");
        // Scene3.value is static and outlives the scene; leaving while it is 2 sets up the state
        // that could mislead the next trip.
        h.RunUntil(() => Scene3.value == 2 && h.Scene.Elapsed > 1, 10, "the second part");
        h.PressButton("homebtn");
        h.Steps(2);
        Assert.Equal("HomeScene", h.Scene.Name);

        var child = new BoutiqueChild(h, 0);
        child.PlayStory();

        // If the leftover 2 were still in force, the new trip would open on the second part and
        // Scene3 would be counted once instead of twice.
        Assert.Equal(2, child.SceneTimes.Count(t => t.Scene == "Scene3"));
        Assert.Empty(h.Errors);
    }

    private static void AssertSubsequence(string[] expected, List<string> log)
    {
        int at = 0;
        foreach (var text in expected)
        {
            // The search starts after the previous match, so a text that occurs only earlier in
            // the log does not count.
            int found = log.IndexOf(text, at);
            Assert.True(found >= 0, $"\"{text}\" not found in order after log line {at} (\"{(at > 0 ? log[at - 1] : "")}\")");
            // Stepping past the match keeps one log line from serving two expected texts: two
            // Loading entries need two Loading lines.
            at = found + 1;
        }
    }
}
