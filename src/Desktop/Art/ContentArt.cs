using Velmo.Game;

namespace Velmo.Desktop.Art;

public static class ContentArt
{
    /// <summary>The SVG file of a piece of the game's art, for the renderer.</summary>
    public static string ArtPath(this GameContent content, string name) =>
        (content.Art.Has(name) ? content.Art.FilePath(name) : null) ?? throw new ArtError($"no art named \"{name}\" in the game's art folder");
}
