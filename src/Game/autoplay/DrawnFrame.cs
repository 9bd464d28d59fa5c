using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Autoplay;

/// <summary>A hand picture as drawn: its fingertip and the middle of the picture, in screen pixels.</summary>
public readonly record struct DrawnHand(Component Picture, Vector2 Tip, Vector2 Middle);

/// <summary>How a drawn picture looks: where it stands on the screen, how wide a unit of it is drawn, its art, its colour and how much of it is filled.</summary>
public readonly record struct DrawnLook(Vector2 At, float Width, string? Art, Color Colour, float Fill);

/// <summary>
/// The frame as a player sees it: the pictures the view draws (world sprites and particles, the canvases' images)
/// with their places on the screen, and among them the hand pictures that point. Nothing here reads a scene's names,
/// fields or scripts.
/// </summary>
public sealed class DrawnFrame(Runtime runtime)
{
    /// <summary>The pointing hand pictures, each with its fingertip as a point of the picture (0..1 each way, y up).</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> HandPictures = new Dictionary<string, Vector2>
    {
        ["shared/hand"] = new(0.08f, 0.95f),
        ["farm/levers/hint_hand"] = new(0.53f, 0.03f),
        ["boutique/scene4/hand"] = new(0.30f, 0.93f),
    };

    /// <summary>The other pictures of hints (the veil and the glowing ring of a lever's), which mark a thing rather than being one.</summary>
    public static readonly IReadOnlySet<string> HintMarks = new HashSet<string> { "farm/levers/hint_dim", "farm/levers/hint_ring" };

    private readonly List<UIElement> elements = [];

    /// <summary>Collects the frame the way the window does before drawing it.</summary>
    public void Look() => runtime.View.Collect();

    /// <summary>The hands drawn now, bottom first, with a fingertip in the view.</summary>
    public List<DrawnHand> Hands()
    {
        var hands = new List<DrawnHand>();
        foreach (var item in runtime.View.Items)
            if (item.Source is Renderer { Sprite: { } art } r && r.Color.A > 0 && HandPictures.TryGetValue(art.Name, out var tip))
                Add(hands, r, ToScreen(r.Owner, PointOf(r, tip), null), ToScreen(r.Owner, PointOf(r, new(0.5f, 0.5f)), null));
        foreach (var canvas in runtime.View.Canvases)
        {
            UISystem.ElementsInOrder(canvas, elements);
            foreach (var e in elements)
                if (e is UIImage { Sprite: { } art } image && image.Color.A > 0 && HandPictures.TryGetValue(art.Name, out var tip))
                    Add(hands, image, ToScreen(image.Owner, PointOf(image, tip), canvas), ToScreen(image.Owner, PointOf(image, new(0.5f, 0.5f)), canvas));
        }
        return hands;
    }

    private void Add(List<DrawnHand> hands, Component picture, Vector2 tip, Vector2 middle)
    {
        if (runtime.View.InView(tip)) hands.Add(new DrawnHand(picture, tip, middle));
    }

    /// <summary>Every picture drawn now but the hands, keyed by what draws it, with its place, its art and its colour.</summary>
    public Dictionary<Component, DrawnLook> Items()
    {
        var items = new Dictionary<Component, DrawnLook>();
        foreach (var item in runtime.View.Items)
        {
            var renderer = item.Source as Renderer;
            var art = renderer?.Sprite?.Name;
            if (art == null || !HandPictures.ContainsKey(art))
                items[item.Source] = Look(item.Source.Owner, null, art, renderer?.Color ?? Color.White, 1);
        }
        foreach (var canvas in runtime.View.Canvases)
        {
            UISystem.ElementsInOrder(canvas, elements);
            foreach (var e in elements)
                if (e is UIImage image && !(image.Sprite is { } art && HandPictures.ContainsKey(art.Name)))
                    items[image] = Look(image.Owner, canvas, image.Sprite?.Name, image.Color, image.Fill == FillMethod.Horizontal ? image.FillAmount : 1);
        }
        return items;
    }

    /// <summary>The art of the topmost thing drawn at a screen point (hints and see-through pictures aside), if any.</summary>
    public string? PictureAt(Vector2 screen) => TopmostAt(screen)?.Art;

    /// <summary>Whether the topmost picture at a screen point is faded, the look of a thing not usable yet.</summary>
    public bool FadedAt(Vector2 screen) => TopmostAt(screen) is { Colour.A: < 0.9f };

    private (string Art, Color Colour)? TopmostAt(Vector2 screen)
    {
        var canvases = runtime.View.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].ScreenToCanvas(screen) is not { } p) continue;
            UISystem.ElementsInOrder(canvases[i], elements);
            for (int j = elements.Count - 1; j >= 0; j--)
                if (elements[j] is UIImage { Sprite: { } art } image && image.Color.A > 0 && !IsHint(art.Name) && image.Contains(p))
                    return (art.Name, image.Color);
        }
        if (runtime.MainCamera is not { } camera) return null;
        var world = camera.ScreenToWorld(screen);
        var items = runtime.View.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Source is not Renderer { Sprite: { } art } r || r.Color.A <= 0 || IsHint(art.Name)) continue;
            var local = r.Owner.Transform.InverseTransformPoint(world);
            float left = -r.Pivot.X * art.Size.X, bottom = -r.Pivot.Y * art.Size.Y;
            if (local.X >= left && local.X <= left + art.Size.X && local.Y >= bottom && local.Y <= bottom + art.Size.Y) return (art.Name, r.Color);
        }
        return null;
    }

    private static bool IsHint(string art) => HandPictures.ContainsKey(art) || HintMarks.Contains(art);

    /// <summary>The height of the drawn view in pixels: the measure of near and far on the screen.</summary>
    public float ViewHeight
    {
        get
        {
            var (min, max) = runtime.View.ViewCorners();
            return max.Y - min.Y;
        }
    }

    private DrawnLook Look(SceneObject owner, Canvas? canvas, string? art, Color colour, float fill)
    {
        var at = ToScreen(owner, Vector3.Zero, canvas);
        return new DrawnLook(at, Vector2.Distance(at, ToScreen(owner, Vector3.UnitX, canvas)), art, colour, fill);
    }

    private static Vector3 PointOf(Renderer r, Vector2 point)
    {
        var size = r.Sprite!.Size;
        var x = (point.X - r.Pivot.X) * size.X;
        if (r is SpriteRenderer { FlipX: true }) x = -x;
        var y = (point.Y - r.Pivot.Y) * size.Y;
        if (r is SpriteRenderer { FlipY: true }) y = -y;
        return new Vector3(x, y, 0);
    }

    private static Vector3 PointOf(UIElement e, Vector2 point) =>
        new((point.X - e.Pivot.X) * e.Size.X, (point.Y - e.Pivot.Y) * e.Size.Y, 0);

    /// <summary>A point of an object's own space on the screen: through the camera, or the screen canvas it is drawn on.</summary>
    private Vector2 ToScreen(SceneObject owner, Vector3 local, Canvas? canvas)
    {
        var p = owner.Transform.TransformPoint(local);
        if (canvas is { Mode: CanvasMode.Screen }) return runtime.Input.CanvasToScreen(new Vector2(p.X, p.Y));
        return runtime.MainCamera?.WorldToScreen(p) ?? Vector2.Zero;
    }
}
