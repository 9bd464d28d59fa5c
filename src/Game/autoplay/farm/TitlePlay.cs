namespace Velmo.Game.Autoplay.Farm;

/// <summary>The farm title: the child waits for the play button to bounce in and presses it.</summary>
public sealed class TitlePlay : IFarmScenePlay
{
    public string Scene => "main_scene";

    public void Play(ChildHands hands)
    {
        hands.WaitFor(() => hands.Runtime.Find("Button") is { } b && Velmo.Engine.Tween.Count(b) == 0 && MathF.Abs(b.Transform.Position.Y + 1) < 0.05f,
            "the play button arrives");
        hands.Press("Button");
    }
}
