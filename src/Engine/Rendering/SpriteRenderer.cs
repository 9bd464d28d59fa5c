namespace Velmo.Engine;

/// <summary>Draws a picture at its object's transform, ordered by sorting layer, then sorting order.</summary>
public abstract class Renderer : Component, IShowsArt
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The point of the picture (0..1 each way, y up) that sits at the object's position. It belongs to the renderer,
    /// so an animation that swaps the picture keeps it.
    /// </summary>
    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Index into the game's ordered list of sorting layers.</summary>
    public int SortingLayer { get; set; }

    /// <summary>The sorting layer by its name in the project's list; an unknown name is a content error.</summary>
    public string SortingLayerName
    {
        get => Runtime.SortingLayers[SortingLayer];
        set => SortingLayer = Runtime.SortingLayerIndex(value, Owner.Name);
    }

    public int SortingOrder { get; set; }

    public object? DrawCache { get; set; }

    internal override void AddToHash(ref StateHasher hash)
    {
        hash.Add(Sprite?.Name); hash.Add(Color); hash.Add(SortingLayer); hash.Add(SortingOrder);
    }
}

/// <summary>A sprite: a picture that may be mirrored either way.</summary>
public sealed class SpriteRenderer : Renderer
{
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

/// <summary>
/// A mesh's renderer. The game's meshes are flat shapes, so its stand-in draws the mesh as its picture; it sorts
/// with the sprites by its sorting layer and order.
/// </summary>
public sealed class MeshRenderer : Renderer;
