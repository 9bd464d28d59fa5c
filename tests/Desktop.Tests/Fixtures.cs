using Velmo.Engine;

namespace Velmo.Desktop.Tests;

public static class Fixtures
{
    public sealed class CodeScenes(Dictionary<string, Action<Scene>> builders) : ISceneSource
    {
        public bool Has(string sceneName) => builders.ContainsKey(sceneName);
        public void Build(string sceneName, Scene scene) => builders[sceneName](scene);
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fixtures");

    public static string ArtPath(string name) => Path.Combine(Content, "art", name + ".svg");

    /// <summary>A small content folder (scenes, art, sounds) laid out as the game's.</summary>
    public static string Content => Path.Combine(Folder, "content");

    /// <summary>The game's own content, as copied beside the program.</summary>
    public static string GameContent => Path.Combine(AppContext.BaseDirectory, "content");
}
