using System.Numerics;

namespace Velmo.Engine;

/// <summary>A piece of art by name, with its size in world units (100 art units to one).</summary>
public sealed record Sprite(string Name, Vector2 Size)
{
    /// <summary>The density (pixels per art unit) that draws the art this many pixels wide and high, the larger of the two ways.</summary>
    public float DensityAt(float pixelWidth, float pixelHeight) =>
        Math.Max(pixelWidth / (Size.X * Loading.ArtCatalog.UnitsPerWorldUnit), pixelHeight / (Size.Y * Loading.ArtCatalog.UnitsPerWorldUnit));

    public override string ToString() => Name;
}
