using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmo.Engine;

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

    private int? lastDrawn;

    /// <summary>
    /// Loads from the one before last that drew the piece to the last (0 while only one has): art that comes back
    /// soon (the loading scene's, between every two scenes) is kept longer.
    /// </summary>
    internal int Return { get; private set; }

    internal void Drawn(int load)
    {
        LastUsed = load;
        if (lastDrawn == load) return;
        if (lastDrawn is { } before) Return = load - before;
        lastDrawn = load;
    }

    /// <summary>The largest density asked for this frame (0: not asked).</summary>
    internal float FrameWanted { get; set; }
}

/// <summary>A shared texture page and how many pieces (and pixels) on it are still in use.</summary>
internal sealed class AtlasPage(Texture2D texture, AtlasPacker packer)
{
    public Texture2D Texture { get; } = texture;
    public AtlasPacker Packer { get; } = packer;
    public int Live { get; set; }
    public long LiveArea { get; set; }
    /// <summary>Mostly empty: takes no new pieces, and its last ones are being made again elsewhere.</summary>
    public bool Retiring { get; set; }
}

/// <summary>
/// Rasterised art by name, made at the pixel size it is drawn at and made again when that grows past it (a larger
/// window, a scale tween) or when the window shrinks a lot. Pieces share atlas pages, so a frame of many sprites
/// switches texture rarely (each switch costs a draw call); large pieces such as backgrounds get a texture of their
/// own. SVGs are parsed and rasterised on workers and dropped once rasterised; uploads stay on the GL thread, a few
/// each frame, so a scene's art can be made while the scene before it is still shown (<see cref="Ahead"/>). Only a
/// piece that must be drawn this frame and has no texture yet is waited for. Textures stay across scene loads while
/// the pieces keep coming back soon and are let go once a piece has gone unused for a whole scene otherwise; a page
/// whose pieces are all gone is freed.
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

    /// <summary>Small enough that a scene of a few pieces does not hold much empty page.</summary>
    public const int PageSize = 1024;

    /// <summary>Pieces larger than this on a side do not go on a page.</summary>
    private const int LargestOnPage = PageSize / 2;

    /// <summary>Time a frame spends uploading art made ahead; at least one piece or stripe goes up each frame.</summary>
    private static readonly TimeSpan DefaultUploadBudget = TimeSpan.FromMilliseconds(3);

    /// <summary>
    /// A piece with a texture of its own goes up in stripes of full rows of about this many pixels, one stripe a
    /// step, and is drawn once its last row is in: a whole background at once (over a million pixels) would take
    /// several frames' budget in one frame under a software GL driver.
    /// </summary>
    public const int StripePixels = 128 * 1024;

    /// <summary>
    /// Art is parsed and rasterised on two workers at most: the main thread keeps its share of the machine while a
    /// scene's art is made ahead, and few threads hold Skia's memory.
    /// </summary>
    private static readonly ConcurrentExclusiveSchedulerPair RasteriserPair = new(TaskScheduler.Default, maxConcurrencyLevel: 2);

    private static readonly TaskScheduler Rasterisers = RasteriserPair.ConcurrentScheduler;

    /// <summary>How long the end of the process waits for rasters under way.</summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    // Skia still drawing on a worker while the process ends (a cache never disposed) crashes it in its teardown.
    static TextureCache() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        RasteriserPair.Complete();
        RasteriserPair.Completion.Wait(ExitWait);
    };

    private readonly Func<string, string> artPath;
    private readonly Dictionary<string, ArtSlot> slots = new(StringComparer.Ordinal);
    private readonly List<ArtSlot> wanted = [];
    private readonly List<ArtSlot> inFlight = [];
    private readonly List<ArtSlot> needed = [];
    private readonly List<AtlasPage> pages = [];
    // Every raster started and not known to be over, those given up included: native code must not outlive the cache.
    private readonly List<Task> running = [];
    // Rasters begun from another thread before any slot asked for them (the first scene's, while the window opens),
    // by name; the slot that asks first takes its raster over.
    private readonly ConcurrentDictionary<string, (float Density, Task<RasterImage> Raster)> begun = new(StringComparer.Ordinal);
    private readonly List<Texture2D> single = [];
    private readonly TimeSpan uploadBudget;
    private float largestView;
    private int loads;

    /// <param name="uploadBudget">Time a frame spends uploading art made ahead (zero: one piece or stripe a frame).</param>
    public TextureCache(Func<string, string> artPath, TimeSpan? uploadBudget = null)
    {
        this.artPath = artPath;
        this.uploadBudget = uploadBudget ?? DefaultUploadBudget;
    }

    /// <summary>Pieces sent to be rasterised so far, for measuring.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Stripes of pieces with a texture of their own uploaded so far, for measuring.</summary>
    public int Stripes { get; private set; }

    /// <summary>Textures in use: atlas pages and pieces of their own.</summary>
    public int TextureCount => pages.Count + single.Count;

    /// <summary>Bytes of texture in use, for measuring: a software GL driver keeps them in the process's heap.</summary>
    public long Bytes => pages.Count * (long)PageSize * PageSize * 4 + single.Sum(t => (long)t.Width * t.Height * 4);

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

    /// <summary>Notes that the art is drawn at up to this density this frame.</summary>
    public void Want(ArtSlot slot, float density)
    {
        slot.Drawn(loads);
        if (slot.Texture is { } t && t.Density >= density * 0.999f) return;
        if (!(density > 0) || float.IsInfinity(density)) return;
        if (slot.FrameWanted == 0) wanted.Add(slot);
        if (density > slot.FrameWanted) slot.FrameWanted = density;
    }

    /// <summary>
    /// Starts making the art a scene will show, at the densities it will be drawn at, while the frames go on; a
    /// new scene load starts here too, and what it does not use is let go (<see cref="ReleaseUnused"/>).
    /// </summary>
    public void Ahead(IEnumerable<(string Name, float Density)> art, bool newLoad)
    {
        if (newLoad)
        {
            loads++;
            foreach (var (name, _) in art) SlotOf(name).LastUsed = loads;
            ReleaseUnused();
            RetireSparsePages();
        }
        foreach (var (name, density) in art)
        {
            var slot = SlotOf(name);
            slot.LastUsed = loads;
            if (!(density > 0) || float.IsInfinity(density)) continue;
            if (slot.Texture is { } t && t.Density >= density * 0.999f) continue;
            Start(slot, density);
        }
        if (newLoad) DropBegun();
    }

    /// <summary>
    /// Begins making art on the workers before the scene that shows it has loaded or any frame is drawn; safe from
    /// any thread. Meant for the first scene, while nothing is made yet: what its load does not ask for is dropped.
    /// </summary>
    public void Begin(IEnumerable<(string Name, float Density)> art)
    {
        foreach (var (name, density) in art)
        {
            if (!(density > 0) || float.IsInfinity(density) || begun.ContainsKey(name)) continue;
            float bucket = Bucket(density);
            begun[name] = (bucket, Raster(name, bucket));
        }
    }

    private void DropBegun()
    {
        foreach (var name in begun.Keys)
        {
            if (!begun.TryRemove(name, out var b)) continue;
            Drop(b.Raster);
            running.Add(b.Raster);
        }
    }

    /// <summary>
    /// Makes what this frame asked for: a piece with no texture yet is waited for (made in parallel with the
    /// others); one drawn larger than its texture is made again on a worker, drawn as it is meanwhile. Then
    /// finished rasters go up, a few each frame.
    /// </summary>
    public void Prepare()
    {
        needed.Clear();
        if (running.Count > 0) running.RemoveAll(t => t.IsCompleted);
        foreach (var slot in wanted)
        {
            float density = slot.FrameWanted;
            slot.FrameWanted = 0;
            Start(slot, density);
            if (slot.Texture == null) needed.Add(slot);
        }
        wanted.Clear();
        foreach (var slot in needed) Upload(slot);
        if (inFlight.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        bool first = true;
        for (int i = 0; i < inFlight.Count;)
        {
            var slot = inFlight[i];
            if (slot.Pending is not { Raster: { IsCompleted: true } raster }) { i++; continue; }
            // Opening a page (a texture of zeros the size of the page) costs a few milliseconds of its own, so it
            // only ever comes first in a frame.
            if (!first && (Stopwatch.GetElapsedTime(start) >= uploadBudget || (raster.IsCompletedSuccessfully && OpensPage(raster.Result)))) break;
            first = false;
            // A finished piece leaves the list; a striped one stays in its place until its last stripe is in.
            UploadStep(slot);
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
            AbandonStripes(slot);
            Drop(p.Raster);
        }
        else inFlight.Add(slot);
        Task<RasterImage>? raster = null;
        if (begun.TryRemove(slot.Name, out var early))
        {
            if (early.Density >= bucket * 0.999f) (bucket, raster) = early;
            else Drop(early.Raster);
        }
        raster ??= Raster(slot.Name, bucket);
        slot.Pending = (bucket, raster);
        running.Add(raster);
        Rasterised++;
    }

    private Task<RasterImage> Raster(string name, float density)
    {
        var path = artPath(name);
        return Task.Factory.StartNew(() =>
        {
            using var art = SvgArt.Load(path);
            return art.Rasterise(density);
        }, CancellationToken.None, TaskCreationOptions.None, Rasterisers);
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
    private unsafe bool UploadStep(ArtSlot slot)
    {
        var (density, raster) = slot.Pending!.Value;
        RasterImage image;
        try
        {
            // A piece stops itself between bands once past its budget; one band that never ends is given up here.
            if (!((IAsyncResult)raster).AsyncWaitHandle.WaitOne(SvgArt.Budget))
            {
                Drop(raster);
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
        if (OwnTexture(image))
        {
            if (slot.Striping is not var (own, rows))
            {
                (own, rows) = (NewTexture(image.Width, image.Height, slot.Name), 0);
                single.Add(own);
            }
            int stripe = Math.Min(Math.Max(1, StripePixels / image.Width), image.Height - rows);
            Raylib.UpdateTextureRec(own, new Rectangle(0, rows, image.Width, stripe), image.Data + (long)rows * image.Width * 4);
            Stripes++;
            rows += stripe;
            slot.Striping = (own, rows);
            if (rows < image.Height) return false;
            slot.Striping = null;
            Let(slot);
            (texture, uv) = (own, new Vector4(0, 0, 1, 1));
        }
        else
        {
            Let(slot);
            (texture, uv, page) = Place(image, slot.Name);
        }
        slot.Pending = null;
        inFlight.Remove(slot);
        using var _ = image;
        // The density asked for, even when the texture had to stay smaller: asking again would not make it larger.
        slot.Texture = new ArtTexture(texture, uv, density);
        slot.Page = page;
        slot.Area = image.Width * image.Height;
        if (page != null) page.LiveArea += slot.Area;
        return true;
    }

    /// <summary>Frees the texture a piece was going up on in stripes, when the piece is made again or dropped.</summary>
    private void AbandonStripes(ArtSlot slot)
    {
        if (slot.Striping is not var (texture, _)) return;
        slot.Striping = null;
        if (single.Remove(texture)) Raylib.UnloadTexture(texture);
    }

    /// <summary>Lets a slot's texture go: its own texture is freed, and so is a page with nothing left on it.</summary>
    private void Let(ArtSlot slot)
    {
        if (slot.Texture is not { } old) return;
        slot.Texture = null;
        if (slot.Page is { } page)
        {
            slot.Page = null;
            page.LiveArea -= slot.Area;
            if (--page.Live > 0) return;
            Raylib.UnloadTexture(page.Texture);
            pages.Remove(page);
        }
        else if (single.Remove(old.Texture)) Raylib.UnloadTexture(old.Texture);
    }

    /// <summary>
    /// Lets go of what this load does not use: at once for art of one scene, also when a later story comes back to
    /// it; art that came back within a few loads (the loading scene's, shared pieces, a scene loaded again) only
    /// after that many loads without it, so the hub between two scenes keeps its own.
    /// </summary>
    private void ReleaseUnused()
    {
        foreach (var slot in slots.Values)
        {
            if (slot.Pending != null || slot.LastUsed >= loads) continue;
            bool comesBack = slot.Return is > 0 and <= RecurringKeptFor;
            if (!comesBack || slot.LastUsed < loads - RecurringKeptFor) Let(slot);
        }
    }

    /// <summary>
    /// Pages that pieces kept across loads hold while most of each is empty are retired, all but the fullest of
    /// them: their pieces are made again on a worker onto other pages (drawn from the old page until then), and a
    /// page goes with its last piece. So the pieces that stay gather on one page.
    /// </summary>
    private void RetireSparsePages()
    {
        var sparse = pages.Where(p => !p.Retiring && p.LiveArea * RetireBelow < (long)PageSize * PageSize).OrderByDescending(p => p.LiveArea).Skip(1);
        foreach (var page in sparse) page.Retiring = true;
        foreach (var slot in slots.Values)
            if (slot is { Page.Retiring: true, Pending: null, Texture: { } t }) Start(slot, t.Density, again: true);
    }

    /// <summary>Loads within which art must come back to count as recurring, and that it may then go unused before it is let go.</summary>
    private const int RecurringKeptFor = 3;

    /// <summary>A page with less than this part of it in use is retired at a scene load.</summary>
    private const int RetireBelow = 4;

    /// <summary>Drops every texture and every raster under way, so all art is made again at the sizes asked for next.</summary>
    public void Clear()
    {
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        foreach (var texture in single) Raylib.UnloadTexture(texture);
        pages.Clear();
        single.Clear();
        foreach (var slot in slots.Values)
        {
            slot.Texture = null;
            slot.Page = null;
            slot.Striping = null;
            if (slot.Pending is { } p) Drop(p.Raster);
            slot.Pending = null;
        }
        inFlight.Clear();
        largestView = 0;
    }

    /// <summary>A raster no slot waits for any more is freed once it is made.</summary>
    private static void Drop(Task<RasterImage> raster) =>
        raster.ContinueWith(t => t.Result.Dispose(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static float Bucket(float density) => MathF.Pow(2, MathF.Ceiling(MathF.Log2(density) * StepsPerOctave) / StepsPerOctave);

    private bool OpensPage(RasterImage image)
    {
        if (OwnTexture(image)) return false;
        foreach (var p in pages)
            if (!p.Retiring && p.Packer.Fits(image.Width, image.Height)) return false;
        return true;
    }

    private static bool OwnTexture(RasterImage image) => image.Width > LargestOnPage || image.Height > LargestOnPage;

    private unsafe (Texture2D Texture, Vector4 Uv, AtlasPage? Page) Place(RasterImage image, string what)
    {
        (int X, int Y)? spot = null;
        AtlasPage? page = null;
        foreach (var p in pages)
        {
            if (p.Retiring) continue;
            spot = p.Packer.Place(image.Width, image.Height);
            if (spot != null) { page = p; break; }
        }
        if (page == null)
        {
            page = new AtlasPage(NewPage(what), new AtlasPacker(PageSize));
            pages.Add(page);
            spot = page.Packer.Place(image.Width, image.Height);
        }
        page.Live++;
        var (x, y) = spot!.Value;
        Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, image.Width, image.Height), image.Data);
        float s = PageSize;
        return (page.Texture, new Vector4(x / s, y / s, (x + image.Width) / s, (y + image.Height) / s), page);
    }

    /// <summary>A page starts transparent everywhere: the gaps between its pieces are sampled at their edges.</summary>
    private static unsafe Texture2D NewPage(string what)
    {
        void* zeros = NativeMemory.AllocZeroed((nuint)PageSize * PageSize * 4);
        try { return NewTexture(PageSize, PageSize, what, zeros); }
        finally { NativeMemory.Free(zeros); }
    }

    /// <summary>
    /// A texture for premultiplied pixels, with these in it or its contents left unset (then every row is uploaded
    /// before it is drawn).
    /// </summary>
    private static unsafe Texture2D NewTexture(int width, int height, string what, void* pixels = null)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(pixels, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        if (!Raylib.IsTextureValid(texture)) throw new ArtError($"art file \"{what}\": the graphics driver refused a {width} x {height} texture");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Frees every texture, after the rasters under way are over: Skia still drawing on a worker when the process
    /// ends crashes it.
    /// </summary>
    public void Dispose()
    {
        DropBegun();
        // A raster given up on may still be drawing: the end of the program does not wait for it for good.
        var until = Stopwatch.GetTimestamp() + (long)(ExitWait.TotalSeconds * Stopwatch.Frequency);
        foreach (var task in running)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromTicks(Math.Max(0, (until - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
        running.Clear();
        Clear();
    }
}
