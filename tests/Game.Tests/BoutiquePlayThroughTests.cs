using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;

namespace Velmo.Game.Tests;

/// <summary>The whole boutique story on the real scene files, played by the scripted child through the input path.</summary>
public class BoutiquePlayThroughTests
{
    private const string Google = ".....................Google Interstitial Showed.....................";
    private const string Vantor = ".....................Vantor Interstitial Showed.....................";
    private const string Loading = ".....................Loading The Desired Scene.....................";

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
        child.PlayStory();

        Assert.Equal("HomeScene", h.Scene.Name);
        Assert.Empty(h.Errors);
        AssertSubsequence(expectedInOrder, h.Log.ToList());
        Assert.DoesNotContain("i m in Scene3", design == 1 ? h.Log : []);
        Assert.Equal(design, GameManager.Instance.count);
        Assert.Equal(design == 0 ? 2 : 1, child.SceneTimes.Count(t => t.Scene == "Scene3"));
    }

    private static void AssertSubsequence(string[] expected, List<string> log)
    {
        int at = 0;
        foreach (var text in expected)
        {
            int found = log.IndexOf(text, at);
            Assert.True(found >= 0, $"\"{text}\" not found in order after log line {at} (\"{(at > 0 ? log[at - 1] : "")}\")");
            at = found + 1;
        }
    }
}
