using Velmo.Engine;
using Velmo.Engine.Loading;

namespace Velmo.Game;

/// <summary>
/// The game's content folder read as the game reads it: the sound recipes, the art catalog and the scene files with
/// the game's own scripts. The window and the tests load it through here, so both see the same game.
/// </summary>
public sealed record GameFiles(SceneLibrary Scenes, SoundBook Sounds)
{
    public static ScriptTypes Scripts => ScriptTypes.FromAssemblies(typeof(GameFiles).Assembly);

    /// <summary>Reads every file under <paramref name="root"/>; any problem names its file.</summary>
    public static GameFiles Load(string root)
    {
        var sounds = SoundBook.LoadFolder(Path.Combine(root, "sounds"));
        var clips = new ClipLibrary();
        sounds.AddClipsTo(clips);
        var art = new ArtCatalog(Path.Combine(root, "art"), root);
        return new GameFiles(new SceneLibrary(root, art, clips, Scripts), sounds);
    }
}
