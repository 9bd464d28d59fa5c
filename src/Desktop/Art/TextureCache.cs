using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmo.Engine;

namespace Velmo.Desktop.Art;

/// <summary>
/// Rasterised art by name, made at the pixel size it is drawn at and made again when that grows past it (a larger
/// window, a scale tween) or when the window shrinks a lot. Small pieces share atlas pages (<see cref="AtlasPages"/>);
/// large ones such as backgrounds get a texture of their own that goes up in stripes (<see cref="OwnTextures"/>).
/// SVGs are parsed and rasterised on workers (<see cref="Rasterisers"/>) and dropped once rasterised; uploads stay
/// on the GL thread, a few each frame, so a scene's art can be made while the scene before it is still shown
/// (<see cref="Ahead"/>). Only a piece that must be drawn this frame and has no texture yet is waited for.
/// A scene load lets go of every texture it does not name, and a page whose pieces are all gone is freed: the art of
/// a scene that comes back soon (the hub between two scenes) is made again ahead of its load when it is announced,
/// rather than held while it is not shown. A pop-up's art that no scene names is made when the pop-up opens, without
/// holding up the frame, and let go soon after it closes (<see cref="Want"/>).
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Quarter-octave density steps: a size is never more than about 19 % over what is drawn.</summary>
    private const float StepsPerOctave = 4;

    /// <summary>
    /// A view shrunk below this part of the largest it was drawn at gets its art made again, smaller, so filtering
    /// stays clean. Pieces drawn smaller for a while (a pulse, a shrinking tween) keep their texture: made again
    /// every time, they would fill the pages.
    /// </summary>
    private const float ShrinkBelow = 2f / 3f;

    /// <summary>Frames a pop-up's art is kept after it was last drawn, so a pop-up closed and opened again at once keeps it.</summary>
    private const int PopUpFramesKept = 30;

    /// <summary>
    /// Frames after a scene load before the pieces of mostly empty pages are made again onto fuller ones: the
    /// rasterising then keeps off the new scene's first frames, which have its own art to make and show.
    /// </summary>
    private const int RepackAfterFrames = 60;

    /// <summary>Time a frame spends uploading art made ahead; at least one piece or stripe goes up each frame.</summary>
    private static readonly TimeSpan DefaultUploadBudget = TimeSpan.FromMilliseconds(3);

    private readonly Func<string, string> artPath;
    private readonly Rasterisers rasterisers;
    private readonly AtlasPages pages = new();
    private readonly OwnTextures own = new();
    private readonly Dictionary<string, ArtSlot> slots = new(StringComparer.Ordinal);
    private readonly List<ArtSlot> wanted = [];
    private readonly List<ArtSlot> inFlight = [];
    private readonly List<ArtSlot> needed = [];
    // Pop-up art no scene names, held while it is drawn.
    private readonly List<ArtSlot> popUpArt = [];
    private readonly TimeSpan uploadBudget;
    private float largestView;
    private int loads;
    private int frames;
    // The frame at which the pages left sparse by the last load are packed again; 0 when none is due.
    private int repackAt;

    /// <param name="uploadBudget">Time a frame spends uploading art made ahead (zero: one piece or stripe a frame).</param>
    public TextureCache(Func<string, string> artPath, TimeSpan? uploadBudget = null)
    {
        this.artPath = artPath;
        rasterisers = new Rasterisers(artPath);
        this.uploadBudget = uploadBudget ?? DefaultUploadBudget;
    }

    /// <summary>Pieces sent to be rasterised so far, for measuring.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Stripes of pieces with a texture of their own uploaded so far, for measuring.</summary>
    public int Stripes => own.Stripes;

    /// <summary>Textures in use: atlas pages and pieces of their own.</summary>
    public int TextureCount => pages.Count + own.Count;

    /// <summary>Bytes of texture in use, for measuring: a software GL driver keeps them in the process's heap.</summary>
    public long Bytes => pages.Bytes + own.Bytes;

    /// <summary>Parses a piece of art for a one-off use (the window's icon); the caller disposes it.</summary>
    public SvgArt Art(string name) => SvgArt.Load(artPath(name));

    /// <summary>The slot of a piece of art, made on first use; it lives as long as the cache.</summary>
    public ArtSlot SlotOf(string name)
    {
        if (!slots.TryGetValue(name, out var slot)) slots[name] = slot = new ArtSlot(name);
        return slot;
    }

    public ArtTexture? Get(string name) => slots.GetValueOrDefault(name)?.Texture;

    /// <summary>The height of the view in pixels this frame; a large shrink starts the textures again.</summary>
    public void View(float height)
    {
        if (height < largestView * ShrinkBelow) Clear();
        largestView = Math.Max(largestView, height);
    }

    /// <summary>
    /// Notes that the art is drawn at up to this density this frame. A pop-up's art that the scene does not name is
    /// not waited for (the pop-up shows it a few frames late) and is let go once it has not been drawn for a while.
    /// </summary>
    public void Want(ArtSlot slot, float density, bool popUp = false)
    {
        slot.LastUsed = loads;
        slot.LastDrawn = frames;
        slot.HeldForOpening = false;
        if (popUp && slot.NamedIn != loads && !slot.InPopUp)
        {
            slot.InPopUp = true;
            popUpArt.Add(slot);
        }
        if (slot.Texture is { } t && t.Density >= density * 0.999f) return;
        if (!(density > 0) || float.IsInfinity(density)) return;
        if (slot.FrameWanted == 0) wanted.Add(slot);
        if (density > slot.FrameWanted) slot.FrameWanted = density;
    }

    /// <summary>
    /// Starts making the art a scene will show, at the densities it will be drawn at, while the frames go on; a
    /// new scene load starts here too, and what it does not use is let go, and a second later the pieces
    /// of mostly empty pages are made again onto fuller ones (drawn from the old page until then).
    /// </summary>
    /// <param name="untilShown">Art of a pop-up that will open soon: held through scene loads until it is drawn.</param>
    public void Ahead(IEnumerable<(string Name, float Density)> art, bool newLoad, bool untilShown = false)
    {
        if (newLoad)
        {
            loads++;
            foreach (var (name, _) in art) SlotOf(name).LastUsed = loads;
            foreach (var slot in slots.Values)
                if (slot is { Pending: null, HeldForOpening: false } && slot.LastUsed < loads) Let(slot);
            repackAt = frames + RepackAfterFrames;
        }
        foreach (var (name, density) in art)
        {
            var slot = SlotOf(name);
            slot.LastUsed = loads;
            if (untilShown) slot.HeldForOpening = true;
            else slot.NamedIn = loads;
            if (!(density > 0) || float.IsInfinity(density)) continue;
            if (slot.Texture is { } t && t.Density >= density * 0.999f) continue;
            Start(slot, density);
        }
        if (newLoad) rasterisers.DropBegun();
    }

    /// <summary>
    /// Begins making art on the workers before the scene that shows it has loaded or any frame is drawn; safe from
    /// any thread. Meant for the first scene, while nothing is made yet: what its load does not ask for is dropped.
    /// </summary>
    public void Begin(IEnumerable<(string Name, float Density)> art)
    {
        foreach (var (name, density) in art)
            if (density > 0 && !float.IsInfinity(density)) rasterisers.Begin(name, Bucket(density));
    }

    /// <summary>
    /// Makes what this frame asked for: a piece with no texture yet is waited for (made in parallel with the
    /// others), but a pop-up's; one drawn larger than its texture is made again on a worker, drawn as it is
    /// meanwhile. Pop-up art not drawn for a while is let go. Then finished rasters go up, a few each frame.
    /// </summary>
    /// <param name="whole">Every piece asked for and under way is made and uploaded now, pop-ups' too.</param>
    public void Prepare(bool whole = false)
    {
        frames++;
        if (repackAt != 0 && frames >= repackAt) Repack();
        needed.Clear();
        rasterisers.Prune();
        foreach (var slot in wanted)
        {
            float density = slot.FrameWanted;
            slot.FrameWanted = 0;
            Start(slot, density);
            if (slot.Texture == null && !slot.InPopUp) needed.Add(slot);
        }
        wanted.Clear();
        foreach (var slot in needed) Upload(slot);
        LetClosedPopUps();
        if (whole) Finish();
        if (inFlight.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        bool first = true;
        for (int i = 0; i < inFlight.Count;)
        {
            var slot = inFlight[i];
            if (slot.Pending is not { Raster: { IsCompleted: true } raster }) { i++; continue; }
            // Opening a page (a texture of zeros the size of the page) costs a few milliseconds of its own, so it
            // only ever comes first in a frame.
            if (!first && (Stopwatch.GetElapsedTime(start) >= uploadBudget || (raster.IsCompletedSuccessfully && pages.Opens(raster.Result)))) break;
            first = false;
            // A finished piece leaves the list; a striped one stays in its place until its last stripe is in.
            UploadStep(slot);
        }
    }

    /// <summary>Makes the pieces of mostly empty pages again onto fuller ones; they are drawn from the old page until then.</summary>
    private void Repack()
    {
        repackAt = 0;
        pages.RetireSparse();
        foreach (var slot in slots.Values)
            if (slot is { Page.Retiring: true, Pending: null, Texture: { } t }) Start(slot, t.Density, again: true);
    }

    /// <summary>Lets go of pop-up art not drawn for a while (a raster still under way is dropped); art a scene has named since stays.</summary>
    private void LetClosedPopUps()
    {
        for (int i = popUpArt.Count - 1; i >= 0; i--)
        {
            var slot = popUpArt[i];
            bool named = slot.NamedIn == loads || slot.HeldForOpening;
            if (!named && frames - slot.LastDrawn <= PopUpFramesKept) continue;
            popUpArt.RemoveAt(i);
            slot.InPopUp = false;
            if (named) continue;
            if (slot.Pending is { } p)
            {
                own.Abandon(slot);
                Rasterisers.Drop(p.Raster);
                slot.Pending = null;
                inFlight.Remove(slot);
            }
            Let(slot);
        }
    }

    /// <summary>Every raster under way is finished and uploaded (before a screenshot or a measurement).</summary>
    public void Finish()
    {
        while (inFlight.Count > 0) Upload(inFlight[^1]);
    }

    /// <param name="again">Made again at the same size (to move it off a retiring page).</param>
    private void Start(ArtSlot slot, float density, bool again = false)
    {
        float bucket = again ? density : Bucket(density);
        if (slot.Pending is { } p)
        {
            if (p.Density >= density * 0.999f) return;
            own.Abandon(slot);
            Rasterisers.Drop(p.Raster);
        }
        else inFlight.Add(slot);
        slot.Pending = rasterisers.TakeBegun(slot.Name, bucket) ?? (bucket, rasterisers.Start(slot.Name, bucket));
        Rasterised++;
    }

    /// <summary>Waits for a slot's raster if need be and puts all of it on a texture.</summary>
    private void Upload(ArtSlot slot)
    {
        while (!UploadStep(slot)) { }
    }

    /// <summary>
    /// Waits for a slot's raster if need be and puts a piece for a page on it whole, or the next stripe of a piece
    /// with a texture of its own on that texture; true once the piece is drawable (its old texture, drawn until
    /// then, is let go). A bad file stops with its name.
    /// </summary>
    private bool UploadStep(ArtSlot slot)
    {
        var (density, raster) = slot.Pending!.Value;
        RasterImage image;
        try
        {
            // A piece stops itself between bands once past its budget; one band that never ends is given up here.
            if (!((IAsyncResult)raster).AsyncWaitHandle.WaitOne(SvgArt.Budget))
            {
                Rasterisers.Drop(raster);
                throw new ArtError($"art file \"{artPath(slot.Name)}\" is not drawn within {SvgArt.Budget.TotalSeconds} s: it costs too much to rasterise");
            }
            image = raster.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            slot.Pending = null;
            inFlight.Remove(slot);
            if (e is ArtError) throw;
            throw new ArtError($"art \"{slot.Name}\": {e.Message}");
        }
        Texture2D texture;
        Vector4 uv;
        AtlasPage? page = null;
        if (!AtlasPages.Takes(image))
        {
            if (own.UploadStripe(slot, image) is not { } whole) return false;
            Let(slot);
            (texture, uv) = (whole, new Vector4(0, 0, 1, 1));
        }
        else
        {
            Let(slot);
            (texture, uv, page) = pages.Place(image, slot.Name);
        }
        slot.Pending = null;
        inFlight.Remove(slot);
        using var _ = image;
        // The density asked for, even when the texture had to stay smaller: asking again would not make it larger.
        slot.Texture = new ArtTexture(texture, uv, density);
        slot.Page = page;
        slot.Area = image.Width * image.Height;
        return true;
    }

    /// <summary>Lets a slot's texture go: its own texture is freed, and so is a page with nothing left on it.</summary>
    private void Let(ArtSlot slot)
    {
        if (slot.Texture is not { } old) return;
        slot.Texture = null;
        if (slot.Page is { } page)
        {
            slot.Page = null;
            pages.Release(page, slot.Area);
        }
        else own.Free(old.Texture);
    }

    /// <summary>Drops every texture and every raster under way, so all art is made again at the sizes asked for next.</summary>
    public void Clear()
    {
        pages.Clear();
        own.Clear();
        foreach (var slot in slots.Values)
        {
            slot.Texture = null;
            slot.Page = null;
            slot.Striping = null;
            if (slot.Pending is { } p) Rasterisers.Drop(p.Raster);
            slot.Pending = null;
        }
        inFlight.Clear();
        foreach (var slot in popUpArt) slot.InPopUp = false;
        popUpArt.Clear();
        largestView = 0;
    }

    private static float Bucket(float density) => MathF.Pow(2, MathF.Ceiling(MathF.Log2(density) * StepsPerOctave) / StepsPerOctave);

    /// <summary>
    /// Frees every texture, after the rasters under way are over: Skia still drawing on a worker when the process
    /// ends crashes it.
    /// </summary>
    public void Dispose()
    {
        rasterisers.End();
        Clear();
    }
}
