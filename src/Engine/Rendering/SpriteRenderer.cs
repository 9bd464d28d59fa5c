namespace Velmo.Engine;

/// <summary>Draws a sprite at its object's transform, ordered by sorting layer, then sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The point of the sprite (0..1 each way, y up) that sits at the object's position. It belongs to the renderer,
    /// so an animation that swaps the picture keeps it.
    /// </summary>
    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Index into the game's ordered list of sorting layers.</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override void AddToHash(ref StateHasher hash)
    {
        hash.Add(Sprite?.Name); hash.Add(Color); hash.Add(SortingLayer); hash.Add(SortingOrder);
    }
}
