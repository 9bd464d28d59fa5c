using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>The game's real content (scene files, art, sounds) as copied beside the tests, loaded as the game does.</summary>
public static class GameContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<ClipLibrary> clips = new(() => Library().Clips);

    public static ClipLibrary Clips => clips.Value;

    public static ScriptTypes Scripts => GameFiles.Scripts;

    /// <summary>A fresh library of the real content, loaded exactly as the window loads it.</summary>
    public static SceneLibrary Library() => GameFiles.Load(Root).Scenes;

    /// <summary>A strict harness on the real content, started at a scene (the project's start scene by default).</summary>
    /// <param name="prepare">Sets up the game's shared state in the new runtime before the scene loads.</param>
    public static GamePlayer Start(string? scene = null, int seed = 1, HeadlessPlatform? platform = null, Action? prepare = null) =>
        GamePlayer.FromLibrary(Library(), new PlayOptions
        {
            StartScene = scene,
            Seed = seed,
            Platform = platform ?? new HeadlessPlatform(),
            Prepare = prepare == null ? null : _ => prepare(),
        });
}
