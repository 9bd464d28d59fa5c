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
/// Every quad goes through its object's full world matrix, and everything is drawn premultiplied. Whatever shows art
/// (a renderer, an image, a particle system) keeps the slot of its art, so a frame looks no names up; quads on one
/// texture go out as one run.
/// </summary>
public sealed class SceneDrawer(TextureCache textures, Lazy<TextFont> textFont) : IDisposable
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
    /// is built: its renderers', images' and particles' art, active or not, and the rest its file names (animation
    /// keys, script fields) at the size of the art itself.
    /// </summary>
    public static IEnumerable<(string Name, float Density)> ArtOf(Scene scene, Vector2 screen)
    {
        var camera = scene.AllObjects.Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c is { Enabled: true });
        var map = new ViewMapping(screen, camera);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var obj in scene.AllObjects)
            foreach (var c in obj.Components)
            {
                var s = Scale(obj.Transform.WorldMatrix);
                switch (c)
                {
                    case Renderer { Sprite: { } sprite }:
                        seen.Add(sprite.Name);
                        // A sprite at scale zero is waiting to grow in (a plant, a hole): made at its full size now,
                        // it is not made again at each step of its growth.
                        float grown = Math.Max(s.X, s.Y) is > 0 and var scale ? scale : 1;
                        yield return (sprite.Name, grown * map.PixelsPerUnit / ArtCatalog.UnitsPerWorldUnit);
                        break;
                    case UIImage { Sprite: { } sprite } image:
                        float perUnit = CanvasOf(obj)?.Mode == CanvasMode.World ? map.PixelsPerUnit : map.PixelsPerCanvasUnit;
                        seen.Add(sprite.Name);
                        yield return (sprite.Name, ImageDensity(image, sprite, s, perUnit));
                        break;
                    case ParticleSystem { Settings.Sprite: { } sprite } p:
                        seen.Add(sprite.Name);
                        yield return (sprite.Name, ParticleDensity(p.Settings, sprite, map));
                        break;
                }
            }
        foreach (var sprite in scene.NamedArt)
            if (!seen.Contains(sprite.Name)) yield return (sprite.Name, map.PixelsPerUnit / ArtCatalog.UnitsPerWorldUnit);
    }

    private static Canvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>
    /// Seconds the last frame's hand-overs of its quads to GL took: the driver's share of drawing (with a software
    /// GL, its vertex work), for benchmarks to tell it from the drawer's own.
    /// </summary>
    public double LastFlushSeconds { get; private set; }

    public void Draw(Runtime runtime, Vector2 screen)
    {
        var camera = runtime.MainCamera;
        var map = new ViewMapping(screen, camera);
        var view = runtime.View;
        view.Collect();
        var items = view.Items;
        var canvases = view.Canvases;
        textures.View(map.Viewport.W);
        WantArt(map, items, canvases);
        textures.Prepare();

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
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Source is Renderer r) DrawPicture(r, map);
            else if (items[i].Source is ParticleSystem p) DrawParticles(p, map);
        }
        for (int i = 0; i < canvases.Count; i++) DrawCanvas(canvases[i], canvasElements[i], map);
        quads.End();

        long flushStart = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        LastFlushSeconds = Stopwatch.GetElapsedTime(flushStart).TotalSeconds + quads.HandOverSeconds - handedOver;
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The slot of a renderer's, image's or particle system's art, kept on it while its sprite stays the same. A slot
    /// lives as long as its cache and holds the piece's current texture or none, so art let go or made again is
    /// never drawn stale; one kept from another cache (another window) is found again in this one.
    /// </summary>
    private ArtSlot SlotOf(IShowsArt drawn, Sprite sprite)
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
        float perWorldUnit = map.PixelsPerUnit / ArtCatalog.UnitsPerWorldUnit;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Source is Renderer r)
            {
                var s = Scale(r.Owner.Transform.WorldMatrix);
                textures.Want(SlotOf(r, r.Sprite!), Math.Max(s.X, s.Y) * perWorldUnit);
            }
            else if (item.Source is ParticleSystem { Settings.Sprite: { } sprite } p)
                textures.Want(SlotOf(p, sprite), ParticleDensity(p.Settings, sprite, map));
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            float perUnit = canvas.Mode == CanvasMode.Screen ? map.PixelsPerCanvasUnit : map.PixelsPerUnit;
            if (i == canvasElements.Count) canvasElements.Add([]);
            var elements = canvasElements[i];
            UISystem.ElementsInOrder(canvas, elements);
            foreach (var e in elements)
                if (e is UIImage { Sprite: { } sprite } image)
                    textures.Want(SlotOf(image, sprite), ImageDensity(image, sprite, Scale(image.Owner.Transform.WorldMatrix), perUnit));
        }
    }

    /// <summary>An image's art density at its size on its canvas, under its world scale.</summary>
    private static float ImageDensity(UIImage image, Sprite sprite, Vector2 scale, float perUnit) =>
        TextureCache.DensityOf(sprite, image.Size.X * scale.X * perUnit, image.Size.Y * scale.Y * perUnit);

    /// <summary>A particle's art density at the largest size a particle reaches.</summary>
    private static float ParticleDensity(ParticleSettings settings, Sprite sprite, ViewMapping map)
    {
        float size = Math.Max(settings.StartSize, settings.EndSize) * map.PixelsPerUnit;
        return TextureCache.DensityOf(sprite, size, size * sprite.Size.Y / sprite.Size.X);
    }

    private static Vector2 Scale(Matrix4x4 m) => new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    private void DrawPicture(Renderer r, ViewMapping map)
    {
        var sprite = r.Sprite!;
        if (SlotOf(r, sprite).Texture is not { } tex) return;
        float w = sprite.Size.X, h = sprite.Size.Y;
        // The unit square, y up, placed around the pivot; a sprite's flips mirror it there.
        var local = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(-r.Pivot.X * w, -r.Pivot.Y * h);
        if (r is SpriteRenderer { FlipX: var fx, FlipY: var fy } && (fx || fy)) local *= Matrix3x2.CreateScale(fx ? -1 : 1, fy ? -1 : 1);
        quads.Quad(tex.Texture.Id, local * ViewMapping.Through(r.Owner.Transform.WorldMatrix, map.World), Corners(tex.Uv), r.Color);
    }

    private void DrawParticles(ParticleSystem system, ViewMapping map)
    {
        var sprite = system.Settings.Sprite;
        var tex = sprite != null ? SlotOf(system, sprite).Texture : null;
        // Art not made yet is not stood in for by plain squares.
        if (sprite != null && tex == null) return;
        uint id = tex?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        var uv = tex != null ? Corners(tex.Uv) : new Vector4(0, 1, 1, 0);
        float aspect = sprite != null ? sprite.Size.Y / sprite.Size.X : 1;
        // Particles come in world space whatever space they are simulated in.
        foreach (ref readonly var p in system.Particles)
        {
            float w = p.Size, h = p.Size * aspect;
            var m = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateTranslation(p.Position.X - w / 2, p.Position.Y - h / 2) * map.World;
            quads.Quad(id, m, uv, p.Color);
        }
    }

    private void DrawCanvas(Canvas canvas, List<UIElement> elements, ViewMapping map)
    {
        var toScreen = canvas.Mode == CanvasMode.Screen ? map.ScreenCanvas : map.World;
        foreach (var e in elements)
        {
            var m = ViewMapping.Through(e.Owner.Transform.WorldMatrix, toScreen);
            var rect = Matrix3x2.CreateScale(e.Size.X, e.Size.Y) * Matrix3x2.CreateTranslation(-e.Pivot.X * e.Size.X, -e.Pivot.Y * e.Size.Y);
            switch (e)
            {
                case UIImage image:
                    DrawImage(image, rect * m);
                    break;
                case UIText text when text.Text.Length > 0:
                    DrawText(text, m);
                    break;
            }
        }
    }

    private void DrawImage(UIImage image, Matrix3x2 rectToScreen)
    {
        float fill = image.Fill == FillMethod.Horizontal ? image.FillAmount : 1;
        if (fill <= 0) return;
        uint id = Rlgl.GetTextureIdDefault();
        var uv = new Vector4(0, 1, 1, 0);
        if (image.Sprite is { } sprite)
        {
            if (SlotOf(image, sprite).Texture is not { } tex) return;
            id = tex.Texture.Id;
            uv = Corners(tex.Uv);
        }
        // A horizontal fill shows the left part of the picture, uncut and unsquashed.
        uv.Z = uv.X + (uv.Z - uv.X) * fill;
        quads.Quad(id, Matrix3x2.CreateScale(fill, 1) * rectToScreen, uv, image.Color);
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
