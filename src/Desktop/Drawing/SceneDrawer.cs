using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmo.Desktop.Art;
using Velmo.Engine;
using Velmo.Engine.Loading;
using EngineColor = Velmo.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// Draws the runtime's state into the current raylib frame, in render pixels: the camera's background in the
/// letterboxed view, then the frame's view bottom-up: world sprites, meshes and particles in order, world canvases, then
/// screen canvases over them.
/// Each drawn component emits its own quads into this drawer (its <see cref="IQuadSink"/>); everything is drawn
/// premultiplied. Whatever is drawn keeps the slot of its art, so a frame looks no names up; quads on one texture go
/// out as one run.
/// </summary>
public sealed class SceneDrawer(TextureCache textures, Lazy<TextFont> textFont) : IQuadSink, IDisposable
{
    // Each canvas's elements in order, gathered once a frame for both its art and its drawing; reused between frames.
    private readonly List<List<UIElement>> canvasElements = [];
    private readonly QuadBatch quads = new();

    /// <summary>What a component that shows art keeps between frames: its art's slot in one cache, for the sprite it had then.</summary>
    private sealed class KeptArt(TextureCache cache, Sprite sprite, ArtSlot slot)
    {
        public TextureCache Cache { get; } = cache;
        public Sprite Sprite { get; set; } = sprite;
        public ArtSlot Slot { get; set; } = slot;
    }

    /// <summary>
    /// Every piece of art a scene may show, with the density it is drawn at on a screen of this size as the scene
    /// is built: its drawn components' art, active or not, and the rest its file names (animation
    /// keys, script fields) at the size of the art itself. The active objects' art comes first: made in this
    /// order, what a scene's first frame shows is ready soonest. What closed pop-ups hold is made when they open, and
    /// what will not show on this visit (<see cref="Scene.WillNotShow"/>) is not made.
    /// </summary>
    public static IEnumerable<(string Name, float Density)> ArtOf(Scene scene, Vector2 screen) => ArtOf(scene, screen, inactiveToo: true);

    /// <summary>
    /// The art of <see cref="ArtOf(Scene, Vector2)"/> but that of inactive objects: what a first frame may show.
    /// </summary>
    public static IEnumerable<(string Name, float Density)> ShownArtOf(Scene scene, Vector2 screen) => ArtOf(scene, screen, inactiveToo: false);

    private static IEnumerable<(string Name, float Density)> ArtOf(Scene scene, Vector2 screen, bool inactiveToo)
    {
        var camera = scene.AllObjects.Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c is { Enabled: true });
        var map = new ViewMapping(screen, camera);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var active in inactiveToo ? new[] { true, false } : new[] { true })
            foreach (var (name, density) in DrawnArt(scene.AllObjects.Where(o => o.ActiveInHierarchy == active && (active || !InPopUp(o)) && scene.WillShow(o)), map))
            {
                seen.Add(name);
                yield return (name, density);
            }
        // The file names a closed pop-up's art too: that is left to the opening.
        if (inactiveToo)
            foreach (var (name, _) in DrawnArt(scene.AllObjects.Where(o => !o.ActiveInHierarchy && InPopUp(o)), map)) seen.Add(name);
        foreach (var sprite in scene.NamedArt)
            if (!seen.Contains(sprite.Name)) yield return (sprite.Name, NamedDensity(scene, sprite, map));
    }

    /// <summary>The art a closed pop-up shows when it opens, with the densities it is drawn at on a screen of this size.</summary>
    public static IEnumerable<(string Name, float Density)> ArtOf(SceneObject popUp, Vector2 screen) =>
        DrawnArt(popUp.SelfAndDescendants(), new ViewMapping(screen, popUp.Scene.Runtime.MainCamera));

    private static IEnumerable<(string Name, float Density)> DrawnArt(IEnumerable<SceneObject> objects, ViewMapping map)
    {
        var view = new ArtView(map.PixelsPerUnit, map.PixelsPerCanvasUnit, Ahead: true);
        foreach (var obj in objects)
            foreach (var c in obj.Components)
                if (c is IDrawn { Art: { } art } drawn) yield return (art.Name, drawn.ArtDensity(view));
    }

    /// <summary>Whether the object lies under a pop-up canvas.</summary>
    private static bool InPopUp(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { PopUp: true }) return true;
        return false;
    }

    /// <summary>The density named art is drawn at: its size on a screen canvas, or a world sprite's own size.</summary>
    private static float NamedDensity(Scene scene, Sprite sprite, ViewMapping map) =>
        scene.ScreenCanvasSizeOf(sprite) is { } size
            ? sprite.DensityAt(size.X * map.PixelsPerCanvasUnit, size.Y * map.PixelsPerCanvasUnit)
            : map.PixelsPerUnit / ArtCatalog.UnitsPerWorldUnit;

    /// <summary>
    /// Seconds the last frame's hand-overs of its quads to GL took: the driver's share of drawing (with a software
    /// GL, its vertex work), for benchmarks to tell it from the drawer's own.
    /// </summary>
    public double LastFlushSeconds { get; private set; }

    /// <param name="whole">Every piece the frame shows is made first (a saved picture shows the scene as a player sees
    /// it once its art is in, however busy the machine).</param>
    public void Draw(Runtime runtime, Vector2 screen, bool whole = false)
    {
        var camera = runtime.MainCamera;
        var map = new ViewMapping(screen, camera);
        var view = runtime.View;
        view.Collect();
        var items = view.Items;
        var canvases = view.Canvases;
        textures.View(map.Viewport.W);
        WantArt(map, items, canvases);
        textures.Prepare(whole);

        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(RayColor.Black);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var vp = map.Viewport;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)MathF.Round(vp.X), (int)MathF.Round(screen.Y - vp.Y - vp.W), (int)MathF.Round(vp.Z), (int)MathF.Round(vp.W));
        // A clear keeps to the scissor: the view gets the camera's colour without shading a quad.
        Raylib.ClearBackground(Premultiplied((camera?.Background ?? EngineColor.Black) with { A = 1 }));

        double handedOver = quads.HandOverSeconds;
        for (int i = 0; i < items.Count; i++) ((IDrawn)items[i].Source).Emit(this, map.World);
        for (int i = 0; i < canvases.Count; i++) DrawCanvas(canvases[i], canvasElements[i], map);
        quads.End();

        long flushStart = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        LastFlushSeconds = Stopwatch.GetElapsedTime(flushStart).TotalSeconds + quads.HandOverSeconds - handedOver;
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The slot of a drawn component's art, kept on it while its sprite stays the same. A slot
    /// lives as long as its cache and holds the piece's current texture or none, so art let go or made again is
    /// never drawn stale; one kept from another cache (another window) is found again in this one.
    /// </summary>
    private ArtSlot SlotOf(IDrawn drawn, Sprite sprite)
    {
        if (drawn.DrawCache is KeptArt kept && ReferenceEquals(kept.Cache, textures))
        {
            if (ReferenceEquals(kept.Sprite, sprite)) return kept.Slot;
            kept.Sprite = sprite;
            return kept.Slot = textures.SlotOf(sprite.Name);
        }
        var slot = textures.SlotOf(sprite.Name);
        drawn.DrawCache = new KeptArt(textures, sprite, slot);
        return slot;
    }

    private void WantArt(ViewMapping map, IReadOnlyList<WorldItem> items, IReadOnlyList<Canvas> canvases)
    {
        var view = new ArtView(map.PixelsPerUnit, map.PixelsPerCanvasUnit, Ahead: false);
        for (int i = 0; i < items.Count; i++) Want((IDrawn)items[i].Source, view);
        for (int i = 0; i < canvases.Count; i++)
        {
            if (i == canvasElements.Count) canvasElements.Add([]);
            var elements = canvasElements[i];
            UISystem.ElementsInOrder(canvases[i], elements);
            bool popUp = canvases[i].PopUp;
            foreach (var e in elements)
                if (e is IDrawn drawn) Want(drawn, view, popUp);
        }
    }

    private void Want(IDrawn drawn, in ArtView view, bool popUp = false)
    {
        if (drawn.Art is { } art) textures.Want(SlotOf(drawn, art), drawn.ArtDensity(view), popUp);
    }

    /// <summary>Whether every picture among the elements that is drawn at any size has its texture.</summary>
    private bool AllArtIn(List<UIElement> elements, in ArtView view)
    {
        foreach (var e in elements)
            if (e is IDrawn { Art: { } art } drawn && SlotOf(drawn, art).Texture == null && drawn.ArtDensity(view) > 0) return false;
        return true;
    }

    bool IQuadSink.TryPlace(IDrawn drawn, Sprite art, out ArtPlace place)
    {
        var tex = SlotOf(drawn, art).Texture;
        place = tex != null ? new ArtPlace(tex.Texture.Id, Corners(tex.Uv)) : default;
        return tex != null;
    }

    ArtPlace IQuadSink.Plain => new(Rlgl.GetTextureIdDefault(), new Vector4(0, 1, 1, 0));

    void IQuadSink.Quad(in ArtPlace place, Matrix3x2 toScreen, EngineColor color) => quads.Quad(place.Texture, toScreen, place.Uv, color);

    /// <summary>
    /// A pop-up whose art is still being made shows only its plain parts (its shade answers the press at once); its
    /// pictures and text come together once all of its art is in.
    /// </summary>
    private void DrawCanvas(Canvas canvas, List<UIElement> elements, ViewMapping map)
    {
        var toScreen = canvas.Mode == CanvasMode.Screen ? map.ScreenCanvas : map.World;
        bool whole = !canvas.PopUp || AllArtIn(elements, new ArtView(map.PixelsPerUnit, map.PixelsPerCanvasUnit, Ahead: false));
        foreach (var e in elements)
        {
            if (!whole && !(e is IDrawn { Art: null })) continue;
            if (e is IDrawn drawn) drawn.Emit(this, toScreen);
            else if (e is UIText { Text.Length: > 0 } text) DrawText(text, DrawnMath.Through(e.Owner.Transform.WorldMatrix, toScreen));
        }
    }

    private void DrawText(UIText text, Matrix3x2 toScreen)
    {
        float scaleY = new Vector2(toScreen.M21, toScreen.M22).Length();
        float size = text.FontSize * scaleY;
        if (size < 1) return;
        var font = textFont.Value;
        float spacing = size * font.Spacing;
        quads.End();
        var measured = Raylib.MeasureTextEx(font.Font, text.Text, size, spacing);
        float left = -text.Pivot.X * text.Size.X, bottom = -text.Pivot.Y * text.Size.Y;
        float anchorX = text.Align switch { TextAlign.Left => left, TextAlign.Right => left + text.Size.X, _ => left + text.Size.X / 2 };
        var anchor = Vector2.Transform(new Vector2(anchorX, bottom + text.Size.Y / 2), toScreen);
        float originX = text.Align switch { TextAlign.Left => 0, TextAlign.Right => measured.X, _ => measured.X / 2 };
        float degrees = MathF.Atan2(toScreen.M12, toScreen.M11) * 180 / MathF.PI;
        Raylib.DrawTextPro(font.Font, text.Text, anchor, new Vector2(originX, measured.Y / 2), degrees, size, spacing, Premultiplied(text.Color));
    }

    /// <summary>A piece's place on its texture (top left, bottom right) as the unit square's corners, y up.</summary>
    private static Vector4 Corners(Vector4 uv) => new(uv.X, uv.W, uv.Z, uv.Y);

    /// <summary>Tints are limited to 0..1 and premultiplied, as the art is.</summary>
    public static RayColor Premultiplied(EngineColor c)
    {
        float a = Unit(c.A);
        return new RayColor(ToByte(Unit(c.R) * a), ToByte(Unit(c.G) * a), ToByte(Unit(c.B) * a), ToByte(a));
    }

    private static float Unit(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private static byte ToByte(float v) => (byte)MathF.Round(v * 255);

    public void Dispose() => quads.Dispose();
}
