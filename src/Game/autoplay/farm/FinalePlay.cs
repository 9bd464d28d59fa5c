namespace Velmo.Game.Autoplay.Farm;

/// <summary>The finale: the child taps both popcorn cups and presses the next button once it has come in.</summary>
public sealed class FinalePlay : IFarmScenePlay
{
    public string Scene => "scene_9";

    public void Play(ChildHands hands)
    {
        hands.Press("popcorn_1");
        hands.Press("popcorn_2");
        hands.WaitFor(() => hands.ArrivedAtWorldX("Button", 4), "the next button arrives");
        hands.Press("Button");
    }
}
