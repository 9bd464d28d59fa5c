using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Autoplay;

namespace Velmo.Game;

/// <summary>A scripted child: plays one story from its start scene back to it through the player's input path.</summary>
public interface IScriptedChild
{
    /// <summary>Plays the story through; a story that does not go on ends it with a ContentFailure naming scene and step.</summary>
    void PlayStory();

    /// <summary>The scenes gone through, each with the game seconds until the next one.</summary>
    IReadOnlyList<(string Scene, double Seconds)> SceneTimes { get; }
}

/// <summary>A choice a scripted child makes in its story, given on the command line as <c>--NAME VALUE</c>.</summary>
/// <param name="Values">The values it may take; the first is the default.</param>
public sealed record StoryOption(string Name, string Placeholder, string About, IReadOnlyList<string> Values)
{
    public string Default => Values[0];
}

/// <summary>
/// One story of the game: the choices its scripted child takes and how to make that child. Its scenes, in their
/// order, are the content's (the project file's story of the same name); it starts in the first.
/// </summary>
public sealed record Story(string Name, IReadOnlyList<StoryOption> Options,
    Func<GamePlayer, IReadOnlyDictionary<string, string>, IScriptedChild> Child)
{
    /// <summary>Its scripted child can start in any of its scenes, not only in the first.</summary>
    public bool StartsAnywhere { get; init; }

    /// <summary>The scenes its scripted child can start in, of the story's scenes.</summary>
    public IReadOnlyList<string> StartScenes(SceneStory scenes) => StartsAnywhere ? scenes.Scenes : [scenes.Scenes[0]];

    /// <summary>A scripted child for this story; <paramref name="choices"/> holds values for some of its options.</summary>
    public IScriptedChild ChildFor(GamePlayer player, IReadOnlyDictionary<string, string> choices) =>
        Child(player, Options.ToDictionary(o => o.Name, o => choices.GetValueOrDefault(o.Name, o.Default)));

    /// <summary>A child who knows nothing of the story's scenes and follows its hints until it is back at the start.</summary>
    public IScriptedChild HintFollowerFor(GamePlayer player) => new HintFollower(player, player.Runtime.Story(Name).Scenes[0]);
}

/// <summary>The stories of the game.</summary>
public static class Stories
{
    public static IReadOnlyList<Story> All { get; } =
    [
        new("boutique",
            [new StoryOption("design", "N", "the garment design the scripted child picks", ["0", "1"])],
            (player, choices) => new BoutiqueChild(player, int.Parse(choices["design"], System.Globalization.CultureInfo.InvariantCulture))),
        new("farm", [], (player, _) => new FarmChild(player)) { StartsAnywhere = true },
    ];

    public static Story? Named(string name) => All.FirstOrDefault(s => s.Name == name);
}
