using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

/// <summary>Scenes built in code, by name.</summary>
internal sealed class CodeScenes(Dictionary<string, Action<Scene>> builders) : ISceneSource
{
    public bool Has(string sceneName) => builders.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene) => builders[sceneName](scene);

    /// <summary>A player on the "test" scene, which holds the objects the builder makes (by default one "box"); "other" is empty.</summary>
    public static GamePlayer Start(Action<Scene>? build = null, bool failOnErrors = true, int seed = 1) =>
        new(new RuntimeOptions
        {
            Scenes = new CodeScenes(new() { ["test"] = build ?? (s => s.CreateObject("box")), ["other"] = _ => { } }),
            Seed = seed,
        }, "test", failOnErrors ? ErrorPolicy.Fail : ErrorPolicy.LogAndGoOn);
}
