using Velmo.Desktop.Hosting;
using Velmo.Desktop.Window;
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

/// <summary>The window as a host's presenter, for tests that step a runtime themselves.</summary>
public static class WindowSteps
{
    /// <summary>One frame: the window is read, the runtime steps once and the frame is drawn (and saved when a path is given).</summary>
    public static void Frame(this GameWindow window, Runtime runtime, float dt = 1 / 60f, string? savePath = null, bool draw = true)
    {
        window.BeginFrame(runtime);
        runtime.Step(dt);
        if (draw) window.Present(runtime, savePath);
    }

    /// <summary>Plays on in real time with the window's input and saves the frame a number of game seconds on.</summary>
    public static RunEnding Shoot(this GameWindow window, Runtime runtime, double seconds, string path) =>
        new Host(runtime, window, new RunLimits { ShotStep = runtime.Clock.Frame + FixedStepLoop.StepsFor(seconds), ShotPath = path }).Run(window.Input);
}
