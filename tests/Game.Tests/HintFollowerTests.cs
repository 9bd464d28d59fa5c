using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;

namespace Velmo.Game.Tests;

/// <summary>The hints lead a child who sees only the drawn frame through every story, and show each move the way it goes.</summary>
public class HintFollowerTests
{
    [Theory]
    [InlineData("boutique")]
    [InlineData("farm")]
    public void A_child_who_only_does_what_the_hands_show_plays_the_story_to_its_end(string name)
    {
        var story = Stories.Named(name)!;
        var scripted = GameContent.Start(story.StartScene);
        var scriptedChild = story.ChildFor(scripted, new Dictionary<string, string>());
        scriptedChild.PlayStory();

        // Every frame the child sees is counted for the hands it draws: one points at a time.
        var runtime = GameContent.Start(story.StartScene).Runtime;
        var frame = new DrawnFrame(runtime);
        var twoHands = new List<string>();
        var h = new GamePlayer(runtime, step: dt =>
        {
            runtime.Step(dt);
            frame.Look();
            if (frame.Hands().Count > 1 && twoHands.Count < 5) twoHands.Add($"{runtime.Scene.Name} at {runtime.Clock.Elapsed:0.0} s");
            return StepStatus.Going;
        });
        var follower = story.HintFollowerFor(h);
        follower.PlayStory();

        Assert.Equal(story.StartScene, h.Scene.Name);
        Assert.Empty(h.Errors);
        Assert.Empty(twoHands);
        var scriptedScenes = scriptedChild.SceneTimes.Select(t => t.Scene).ToList();
        Assert.Equal(scriptedScenes, follower.SceneTimes.Select(t => t.Scene).Where(scriptedScenes.Contains));
    }

    /// <summary>Where the shown hand's fingertip goes over one second: down (negative) or up on the screen canvas.</summary>
    private static float HandTravel(GamePlayer h, string hand)
    {
        var picture = h.Object(hand);
        float from = picture.Transform.Position.Y, to = from;
        for (int frame = 0; frame < 60; frame++)
        {
            h.Step();
            to = picture.Transform.Position.Y;
        }
        return to - from;
    }

    [Fact]
    public void The_lever_hand_pulls_the_raised_lever_down_and_pushes_the_lowered_one_up_alone()
    {
        var h = GameContent.Start("scene_3");
        h.Advance(0.2f);
        Assert.Null(h.Runtime.Find("push hand"));
        Assert.True(HandTravel(h, "pull hand") < -80, "the hand on the raised lever pulls it down");

        h.PressButton("lever_up");
        h.RunUntil(() => h.Runtime.Find("push hand") != null, 30, "the belt reaches the machine and the lowered lever is shown");
        Assert.Null(h.Runtime.Find("pull hand"));
        Assert.True(HandTravel(h, "push hand") > 80, "the hand on the lowered lever pushes it up");
        Assert.False(h.Object("IdleHint").GetComponent<IdleHint>()!.IsShowing);
    }
}
