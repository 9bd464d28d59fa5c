using System.Numerics;

namespace Velmo.Engine;

/// <summary>A rectangle of UI under a canvas: size in canvas units around the pivot (0..1, y up).</summary>
public abstract class UIElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Whether the pointer can hit this element. Off by default so pictures do not swallow presses; scene files
    /// switch it on for the graphics of buttons and for panels that should block what lies below.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The canvas above this element, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>Whether a point in the canvas's space falls inside the rectangle, through every rotation and scale above.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var local = Owner.Transform.InverseTransformPoint(new Vector3(canvasPoint, 0));
        float left = -Size.X * Pivot.X, bottom = -Size.Y * Pivot.Y;
        return local.X >= left && local.X <= left + Size.X && local.Y >= bottom && local.Y <= bottom + Size.Y;
    }

    internal override void AddToHash(ref StateHasher hash) { hash.Add(Size); hash.Add(Color); }
}

public enum FillMethod { None, Horizontal }

/// <summary>A picture in the UI; with a horizontal fill it shows only the left part given by <see cref="FillAmount"/>.</summary>
public sealed class UIImage : UIElement, IDrawn
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public object? DrawCache { get; set; }

    public Sprite? Art => Sprite;

    /// <summary>The density at its size on its canvas, under its world scale.</summary>
    public float ArtDensity(in ArtView view)
    {
        if (Sprite is not { } sprite) return 0;
        float perUnit = Canvas?.Mode == CanvasMode.World ? view.PixelsPerUnit : view.PixelsPerCanvasUnit;
        var scale = DrawnMath.Scale(Owner.Transform.WorldMatrix);
        return sprite.DensityAt(Size.X * scale.X * perUnit, Size.Y * scale.Y * perUnit);
    }

    /// <summary>A horizontal fill shows the left part of the picture, uncut and unsquashed.</summary>
    public void Emit(IQuadSink sink, Matrix3x2 toScreen)
    {
        float fill = Fill == FillMethod.Horizontal ? FillAmount : 1;
        if (fill <= 0) return;
        ArtPlace place;
        if (Sprite is not { } sprite) place = sink.Plain;
        else if (!sink.TryPlace(this, sprite, out place)) return;
        var uv = place.Uv;
        uv.Z = uv.X + (uv.Z - uv.X) * fill;
        var rect = Matrix3x2.CreateScale(Size.X, Size.Y) * Matrix3x2.CreateTranslation(-Pivot.X * Size.X, -Pivot.Y * Size.Y);
        sink.Quad(place with { Uv = uv }, Matrix3x2.CreateScale(fill, 1) * (rect * DrawnMath.Through(Owner.Transform.WorldMatrix, toScreen)), Color);
    }

    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>Kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    internal override void AddToHash(ref StateHasher hash) { base.AddToHash(ref hash); hash.Add(Sprite?.Name); hash.Add(fillAmount); }
}

public enum TextAlign { Left, Center, Right }

public sealed class UIText : UIElement
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 32;

    public TextAlign Align { get; set; } = TextAlign.Center;

    internal override void AddToHash(ref StateHasher hash) { base.AddToHash(ref hash); hash.Add(Text); }
}
