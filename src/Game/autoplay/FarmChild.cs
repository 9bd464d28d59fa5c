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
/// and back to the title, one scene player per scene, through the same input path as a mouse.
/// </summary>
public sealed class FarmChild(GamePlayer player) : IScriptedChild
{
    /// <summary>The story's scenes in their order; the finale leads back to the first.</summary>
    public static readonly string[] Order =
        ["main_scene", "scene_1", "scene_2", "scene_3", "scene_4", "scene_5", "scene_6", "scene_7", "scene_8", "scene_9"];

    private static readonly IReadOnlyList<IFarmScenePlay> Players =
        [new TitlePlay(), new FieldPlay(), new TruckPlay(), .. MachineChildren.Scenes.Select(s => new MachinePlay(s)), new FinalePlay()];

    private readonly ChildHands hands = new(player);

    public IReadOnlyList<(string Scene, double Seconds)> SceneTimes => hands.SceneTimes;

    public void PlayStory()
    {
        int from = Array.IndexOf(Order, player.Scene.Name);
        if (from < 0) throw new ContentFailure($"the farm story has no scene \"{player.Scene.Name}\" to start in");
        for (int k = from; k < Order.Length && !hands.IsOver; k++)
        {
            hands.Arrive(Order[k]);
            var play = Players.FirstOrDefault(p => p.Scene == Order[k])
                ?? throw new ContentFailure($"the scripted child cannot play scene \"{Order[k]}\" yet");
            play.Play(hands);
        }
        hands.Arrive(Order[0]);
    }
}
