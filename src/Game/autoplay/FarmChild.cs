using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay.Farm;

namespace Velmo.Game.Autoplay;

/// <summary>One farm scene as the scripted child plays it, from its arrival to its hand-over.</summary>
public interface IFarmScenePlay
{
    string Scene { get; }

    void Play(ChildHands hands);
}

/// <summary>
/// A scripted child who plays the farm story from the scene it starts in (the title, or any farm scene) to the finale
/// and back to the title, through the same input path as a mouse: the story's scenes in the content's order, each
/// with the scene player that knows it.
/// </summary>
public sealed class FarmChild(GamePlayer player) : IScriptedChild
{
    /// <summary>The name of the story in the content.</summary>
    public const string Story = "farm";

    private static readonly IReadOnlyList<IFarmScenePlay> Players =
        [new TitlePlay(), new FieldPlay(), new TruckPlay(), .. MachineChildren.Scenes.Select(s => new MachinePlay(s)), new FinalePlay()];

    private readonly ChildHands hands = new(player);

    public IReadOnlyList<(string Scene, double Seconds)> SceneTimes => hands.SceneTimes;

    public void PlayStory()
    {
        var order = player.Runtime.Story(Story).Scenes;
        int from = order.ToList().IndexOf(player.Scene.Name);
        if (from < 0) throw new ContentFailure($"the farm story has no scene \"{player.Scene.Name}\" to start in");
        for (int k = from; k < order.Count && !hands.IsOver; k++)
        {
            hands.Arrive(order[k]);
            var play = Players.FirstOrDefault(p => p.Scene == order[k])
                ?? throw new ContentFailure($"the scripted child cannot play scene \"{order[k]}\" yet");
            play.Play(hands);
        }
        hands.Arrive(order[0]);
    }
}
