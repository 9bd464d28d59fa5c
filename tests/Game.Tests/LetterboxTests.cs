/*
 * Sets a wide screen on real scenes and sends the pointer into the side bars, once as a press and
 * once as a drag. The press must reach no button, and the drag must stop at the view's edge.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Tests;

/// <summary>In a window wider than the view, the bars beside it are no part of the game.</summary>
public class LetterboxTests
{
    /// <summary>
    /// Width over height is about 1.78 and 2.37.
    /// </summary>
    public static TheoryData<int, int> WideScreens => new() { { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(WideScreens))]
    public void A_press_in_the_side_bar_reaches_no_button_waiting_off_the_view(int width, int height)
    {
        var h = GameContent.Start("Scene1");
        h.Runtime.ScreenSize = new Vector2(width, height);
        h.Advance(1);
        var next = h.Object("nxtbtn");
        var y = h.ScreenPointOf("nxtbtn").Y;
        // Two pixels from the right edge, at the waiting button's own height, where a press could
        // hit it if bars counted as view.
        var bar = new Vector2(width - 2, y);
        Assert.False(h.Runtime.Input.InView(bar));
        Assert.False(h.Runtime.Input.CanPressAt(bar));

        h.PointerDown(bar);
        h.Steps(3);
        h.PointerUp();
        // Gives a wrongly accepted press time to start its hand-over.
        h.Advance(5);

        Assert.True(next.GetComponent<UIButton>()!.Interactable);
        Assert.DoesNotContain("i m in nxtScene", h.Log);
        Assert.Equal("Scene1", h.Scene.Name);
    }

    [Theory]
    [MemberData(nameof(WideScreens))]
    public void A_tool_dragged_into_the_bar_stays_at_the_edge_of_the_view(int width, int height)
    {
        var h = GameContent.Start("Scene3");
        h.Runtime.ScreenSize = new Vector2(width, height);
        h.Step();
        h.PointerDown(h.ScreenPointOf("shower"));
        h.PointerMove(new Vector2(width - 1, height / 2f), 20);
        var world = h.Object("shower").Transform.Position;
        // Read before the release, while the drag still holds the tool.
        var grip = h.Runtime.Input.WorldPosition;
        h.PointerUp();

        Assert.True(grip.X <= 7.5f + 1e-3f, $"the pointer is held at the view's edge, not at {grip.X}");
        Assert.True(world.X < 7.5f, $"the spray bottle left the view: x {world.X}");
    }
}
