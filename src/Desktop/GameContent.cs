using Velmo.Engine;

namespace Velmo.Desktop;

/// <summary>
/// The composition root: the game's content as found in the output folder (scenes, art, sounds), and the runtime
/// options built from it for a given machine and audio output. Everything the desktop wires together is wired here.
/// </summary>
public sealed class GameContent
{
    /// <summary>The art the window's icon is drawn from.</summary>
    public const string IconArt = "shared/icon";

    public required string Root { get; init; }
    public required ISceneSource Scenes { get; init; }
    public required string StartScene { get; init; }
    public required SoundBook Sounds { get; init; }

    /// <summary>Content copied beside the program by the game's project.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string ArtFolder => Path.Combine(Root, "art");

    public string ArtPath(string name) => Path.Combine(ArtFolder, name + ".svg");

    public static GameContent Load(string root) => new()
    {
        Root = root,
        Scenes = new NoScenes(),
        StartScene = "HomeScene",
        Sounds = SoundBook.LoadFolder(Path.Combine(root, "sounds")),
    };

    public RuntimeOptions Options(IPlatform platform, IAudioOutput audio, int seed)
    {
        var clips = new ClipLibrary();
        Sounds.AddClipsTo(clips);
        return new RuntimeOptions { Scenes = Scenes, Platform = platform, Audio = audio, Clips = clips, Seed = seed };
    }

    /// <summary>Stands in until the scene files are read; it knows no scene, so every start scene is refused by name.</summary>
    private sealed class NoScenes : ISceneSource
    {
        public bool Has(string sceneName) => false;
        public void Build(string sceneName, Scene scene) => throw new InvalidOperationException($"no scene \"{sceneName}\"");
    }
}
