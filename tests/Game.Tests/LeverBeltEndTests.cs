using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>The levers of a machine still work after its last item: the belt sent to its end again is no content error.</summary>
public class LeverBeltEndTests
{
    [Theory]
    [InlineData("scene_3")]
    [InlineData("scene_5")]
    public void Down_then_up_after_the_last_item_runs_the_belt_to_its_end_again(string scene)
    {
        var p = GameContent.Start(scene);
        RunMachineUntilTheNextButtonComes(p);

        Press(p, "lever_down");
        Press(p, "lever_up");
        p.Advance(5);

        Assert.Equal(scene, p.Scene.Name);
        Assert.True(CanPress(p, "nxt_btn"));
        Assert.Empty(p.Errors);
    }

    /// <summary>The machine's own buttons as the scripted child presses them, until the next button slides in.</summary>
    private static void RunMachineUntilTheNextButtonComes(GamePlayer p)
    {
        p.RunUntil(() =>
        {
            if (p.Runtime.Find("nxt_btn") is { } next && next.Transform.Position.X < 9) return true;
            if (CanPress(p, "on")) p.Click("on");
            else if (p.Runtime.Find("black_image") != null && CanPress(p, "lever_down")) p.Click("lever_down");
            else if (CanPress(p, "lever_up")) p.Click("lever_up");
            return false;
        }, 600, "the next button comes");
        p.Advance(2);
    }

    private static void Press(GamePlayer p, string button)
    {
        p.RunUntil(() => CanPress(p, button), 10, $"{button} works");
        p.Click(button);
    }

    private static bool CanPress(GamePlayer p, string name) =>
        p.Runtime.Find(name) is { } o && o.GetComponent<Velmo.Engine.UIButton>() is { CanBePressed: true }
        && p.Runtime.Input.ScreenPointOf(o) is { } point && p.Runtime.Input.TargetAt(point) == o;
}
