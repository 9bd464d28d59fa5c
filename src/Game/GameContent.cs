using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Game;

/// <summary>
/// The game as loaded from its content folder: the sound recipes, the art catalog and the scene files with the
/// game's own scripts. The window, the scripted child and the tests all load it here, so all see the same game; any
/// problem is a <see cref="ContentFileError"/> naming its file and line.
/// </summary>
public sealed class GameContent
{
    /// <summary>The art the window's icon is drawn from.</summary>
    public const string IconArt = "shared/icon";

    /// <summary>The font of every UI text, under the content folder, with its licence beside it.</summary>
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    private static readonly Lazy<ClipLibrary> clips = new(() => Library().Clips);

    private GameContent(string root, SceneLibrary scenes, SoundBook sounds)
    {
        Folder = root;
        FontPath = Path.Combine(root, FontFile);
        Scenes = scenes;
        Sounds = sounds;
    }

    /// <summary>The content folder this was read from.</summary>
    public string Folder { get; }

    /// <summary>Where this content's font is (it may be missing: the window then uses a built-in one).</summary>
    public string FontPath { get; }

    public SceneLibrary Scenes { get; }

    public SoundBook Sounds { get; }

    public ArtCatalog Art => Scenes.Art;

    public string StartScene => Scenes.StartScene;

    /// <summary>The scenes of a story in their order, as the project file lists them.</summary>
    public SceneStory StoryScenes(string story) => Scenes.Stories.FirstOrDefault(s => s.Name == story)
        ?? throw new ContentFileError(SceneLibrary.ProjectFile, 1, null, $"lists no story \"{story}\" under stories");

    /// <summary>The content folder copied beside the program (and beside the tests) by the game's project.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static ScriptTypes Scripts => ScriptTypes.FromAssemblies(typeof(GameContent).Assembly);

    /// <summary>Reads every file under <paramref name="root"/>: sounds, art, then the scenes that use them.</summary>
    public static GameContent Load(string root)
    {
        // The engine can do without a project file (one layer, every scene file); the game's scenes cannot.
        if (Directory.Exists(Path.Combine(root, SceneLibrary.ScenesFolder)) && !File.Exists(Path.Combine(root, SceneLibrary.ProjectFile)))
            throw new ContentFileError(SceneLibrary.ProjectFile, 1, null, "is missing: it names the game's start scene, its scenes and its sorting layers");
        var sounds = SoundBook.LoadFolder(Path.Combine(root, "sounds"));
        var clipLibrary = new ClipLibrary();
        sounds.AddClipsTo(clipLibrary);
        var art = new ArtCatalog(Path.Combine(root, "art"), root);
        return new GameContent(root, new SceneLibrary(root, art, clipLibrary, Scripts), sounds);
    }

    public RuntimeOptions Options(IPlatform platform, IAudioOutput audio, int seed) =>
        new() { Scenes = Scenes, Platform = platform, Audio = audio, Clips = Scenes.Clips, Seed = seed };

    /// <summary>A fresh library of the content beside the program, loaded exactly as the window loads it.</summary>
    public static SceneLibrary Library() => Load(Root).Scenes;

    /// <summary>The clips of the content beside the program, read once.</summary>
    public static ClipLibrary Clips => clips.Value;
}
