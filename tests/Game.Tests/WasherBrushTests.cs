using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>
/// Each washing arm cleans only its own dirt: a brush that grazes another arm's dirt would take its own arm back and
/// leave the other out over a clean spot, with no switch and no lever left to press.
/// </summary>
public class WasherBrushTests
{
    [Fact]
    public void A_brush_over_another_arms_dirt_leaves_it()
    {
        var p = GameContent.Start("scene_4");
        Press(p, "lever_up");
        p.RunUntil(() => p.Runtime.Find("black_image") != null, 30, "item 1 waits at the washer");
        Press(p, "lever_down");
        Press(p, "on");
        p.Advance(4);
        var brush = p.Object("brush_2");
        var dirt = p.Object("dirt 1-1");
        var rest = brush.Transform.Position;

        for (int stroke = 0; stroke < 12; stroke++)
        {
            brush.Transform.Position = dirt.Transform.Position;
            p.Steps(2);
            brush.Transform.Position = rest;
            p.Steps(2);
        }
        p.Advance(6);

        Assert.Equal(1f, dirt.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(-5.41f, p.Object("rub_arm_2").Transform.Position.X, 0.01f);
        Assert.Equal(0, GameManager.Instance.wash_count);
        Assert.Empty(p.Errors);
    }

    private static void Press(GamePlayer p, string button)
    {
        p.RunUntil(() => p.Runtime.Find(button) is { } o && o.GetComponent<UIButton>() is { CanBePressed: true }
            && p.Runtime.Input.ScreenPointOf(o) is { } point && p.Runtime.Input.TargetAt(point) == o, 30, $"{button} works");
        p.Click(button);
    }
}
