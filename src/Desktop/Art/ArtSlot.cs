using System.Numerics;
using Raylib_cs;

namespace Velmo.Desktop.Art;

/// <summary>
/// Rasterised art: the texture it lies on, where on it (u0, v0 at the top left, u1, v1 at the bottom right), and
/// the density (pixels per viewBox unit) it was made for.
/// </summary>
public sealed record ArtTexture(Texture2D Texture, Vector4 Uv, float Density);

/// <summary>
/// One piece of art in the cache, found once by name and then kept by whoever draws it (a renderer keeps its
/// slot), so a frame finds its textures without looking names up.
/// </summary>
public sealed class ArtSlot(string name)
{
    public string Name { get; } = name;

    /// <summary>The texture to draw, or null while there is none yet.</summary>
    public ArtTexture? Texture { get; internal set; }

    internal AtlasPage? Page { get; set; }

    /// <summary>Pixels the piece covers on its page.</summary>
    internal int Area { get; set; }

    /// <summary>A raster being made on a worker and the density it is made at.</summary>
    internal (float Density, Task<RasterImage> Raster)? Pending { get; set; }

    /// <summary>The texture a large pending piece is going up on, and the rows of it already in.</summary>
    internal (Texture2D Texture, int Rows)? Striping { get; set; }

    /// <summary>The scene load the piece was last drawn or named in.</summary>
    internal int LastUsed { get; set; }

    /// <summary>The scene load that last named the piece (see <see cref="TextureCache.Ahead"/>).</summary>
    internal int NamedIn { get; set; }

    /// <summary>The frame the piece was last drawn in.</summary>
    internal int LastDrawn { get; set; }

    /// <summary>A pop-up's art that no scene names: made without holding up a frame, let go once not drawn.</summary>
    internal bool InPopUp { get; set; }

    /// <summary>Made ahead for a pop-up that will open soon, and held through scene loads until it is drawn.</summary>
    internal bool HeldForOpening { get; set; }

    /// <summary>The largest density asked for this frame (0: not asked).</summary>
    internal float FrameWanted { get; set; }
}
