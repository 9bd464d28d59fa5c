using Velmo.Desktop.Art;
using Velmo.Engine;
using Velmo.Engine.Loading;

namespace Velmo.Desktop;

/// <summary>
/// The composition root: the game's content as found in the output folder (scene files, art, sound recipes) and
/// the runtime options built from it for a given machine and audio output. Everything the desktop wires together
/// is wired here.
/// </summary>
public sealed class GameContent
{
    /// <summary>The art the window's icon is drawn from.</summary>
    public const string IconArt = "shared/icon";

    private GameContent(string root, SceneLibrary scenes, SoundBook sounds)
    {
        Root = root;
        Scenes = scenes;
        Sounds = sounds;
    }

    public string Root { get; }

    public SceneLibrary Scenes { get; }

    public SoundBook Sounds { get; }

    public ArtCatalog Art => Scenes.Art;

    public string StartScene => Scenes.StartScene;

    /// <summary>Content copied beside the program by the game's project.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads the sound recipes, the art catalog and the project's scenes; any problem names its file.</summary>
    public static GameContent Load(string root)
    {
        var files = Velmo.Game.GameFiles.Load(root);
        return new GameContent(root, files.Scenes, files.Sounds);
    }

    /// <summary>The SVG file of a piece of art, for the renderer.</summary>
    public string ArtPath(string name) =>
        (Art.Has(name) ? Art.FilePath(name) : null) ?? throw new ArtError($"no art named \"{name}\" in {Path.Combine(Root, "art")}");

    public RuntimeOptions Options(IPlatform platform, IAudioOutput audio, int seed) =>
        new() { Scenes = Scenes, Platform = platform, Audio = audio, Clips = Scenes.Clips, Seed = seed };
}
