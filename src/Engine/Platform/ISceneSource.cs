namespace Velmo.Engine;

/// <summary>Builds scenes by name: the scene files of the game, or inline fixtures in tests.</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>Fills an empty scene with the objects and components of the named scene.</summary>
    void Build(string sceneName, Scene scene);

    /// <summary>The sorting layers' names, drawn in this order; a renderer's layer is an index into them.</summary>
    IReadOnlyList<string> SortingLayers => Loading.ProjectSettings.Defaults.SortingLayers;

    /// <summary>The stories, each with its scenes in their order; none by default.</summary>
    IReadOnlyList<SceneStory> Stories => [];
}

/// <summary>
/// A story of the game and its scenes in their order: a hand-over names the next scene by its place in this list,
/// and the scripted children and the tests walk it.
/// </summary>
public sealed record SceneStory(string Name, IReadOnlyList<string> Scenes)
{
    public bool Holds(string? scene) => scene != null && Scenes.Contains(scene);
}
