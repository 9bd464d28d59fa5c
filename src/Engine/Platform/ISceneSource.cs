namespace Velmo.Engine;

/// <summary>Builds scenes by name: the scene files of the game, or inline fixtures in tests.</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>Fills an empty scene with the objects and components of the named scene.</summary>
    void Build(string sceneName, Scene scene);

    /// <summary>The sorting layers' names, drawn in this order; a renderer's layer is an index into them.</summary>
    IReadOnlyList<string> SortingLayers => Loading.ProjectSettings.Defaults.SortingLayers;
}
