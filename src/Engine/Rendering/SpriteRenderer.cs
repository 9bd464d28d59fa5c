using System.Numerics;
using Velmo.Engine.Loading;

namespace Velmo.Engine;

/// <summary>Draws a picture at its object's transform, ordered by sorting layer, then sorting order.</summary>
public abstract class Renderer : Component, IWorldDrawn
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The point of the picture (0..1 each way, y up) that sits at the object's position. It belongs to the renderer,
    /// so an animation that swaps the picture keeps it.
    /// </summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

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

    public Sprite? Art => Sprite;

    public bool Shows => Enabled && !IsDestroyed && Sprite != null;

    public bool IsOwnPicture => true;

    /// <summary>
    /// The density at its object's world scale. Ahead, a sprite at scale zero is waiting to grow in (a plant, a
    /// hole): made at its full size now, it is not made again at each step of its growth.
    /// </summary>
    public float ArtDensity(in ArtView view)
    {
        var s = DrawnMath.Scale(Owner.Transform.WorldMatrix);
        float scale = Math.Max(s.X, s.Y);
        if (view.Ahead && !(scale > 0)) scale = 1;
        return scale * (view.PixelsPerUnit / ArtCatalog.UnitsPerWorldUnit);
    }

    public void Emit(IQuadSink sink, Matrix3x2 toScreen)
    {
        var sprite = Sprite!;
        if (!sink.TryPlace(this, sprite, out var place)) return;
        float w = sprite.Size.X, h = sprite.Size.Y;
        // The unit square, y up, placed around the pivot; a sprite's flips mirror it there.
        var local = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(-Pivot.X * w, -Pivot.Y * h);
        if (this is SpriteRenderer { FlipX: var fx, FlipY: var fy } && (fx || fy)) local *= Matrix3x2.CreateScale(fx ? -1 : 1, fy ? -1 : 1);
        sink.Quad(place, local * DrawnMath.Through(Owner.Transform.WorldMatrix, toScreen), Color);
    }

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
