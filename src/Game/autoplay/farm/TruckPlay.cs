using Velmo.Engine;

namespace Velmo.Game.Autoplay.Farm;

/// <summary>The truck: the child drags the three crates onto the truck in turn, then drives in two holds.</summary>
public sealed class TruckPlay : IFarmScenePlay
{
    /// <summary>The first hold lets go before the end of the road, so the drive resumes in a second hold.</summary>
    private const float FirstHoldSeconds = 1;

    public string Scene => "scene_2";

    public void Play(ChildHands hands)
    {
        foreach (var crate in (ReadOnlySpan<string>)["crade_1", "crade_2", "crade_3"])
        {
            if (!hands.WaitFor(() => hands.ToolReady(crate), $"{crate} can be taken")) return;
            var truck = hands.Runtime.Find("truck")!;
            var bed = truck.Transform.TransformPoint(truck.Require<BoxCollider>("autoplay").Center);
            var grip = hands.BeginDrag(crate);
            hands.MoveToolTo(grip, bed, frames: 30);
            hands.WaitFor(() => !hands.StillHeld(crate), $"{crate} is loaded");
            hands.Release();
        }
        if (!hands.WaitFor(() => hands.ArrivedAtWorldX("Button", 4), "the drive button arrives")) return;
        var player = hands.Player;
        player.PointerDown(player.ScreenPointOf("Button"));
        player.Advance(FirstHoldSeconds);
        hands.Release();
        player.Steps(10);
        if (hands.IsOver) return;
        player.PointerDown(player.ScreenPointOf("Button"));
        hands.WaitFor(() => hands.Runtime.Find("Button") == null, "the road reaches its end");
        hands.Release();
        hands.WaitFor(() => hands.ArrivedAtWorldX("nxt_btn", 4), "the next button arrives");
        hands.Press("nxt_btn");
    }
}
