using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Velmo.Desktop.Art;

/// <summary>
/// Rasterised art: the texture it lies on, where on it (u0, v0 at the top left, u1, v1 at the bottom right), and
/// the density (pixels per viewBox unit) it was made for.
/// </summary>
public sealed record ArtTexture(Texture2D Texture, Vector4 Uv, float Density, SKRect Bounds);

/// <summary>
/// Rasterised art by name, made at the pixel size it is drawn at and made again when that grows past it (a larger
/// window, a scale tween) or when the window shrinks a lot. Pieces share atlas pages, so a frame of many sprites switches
/// texture rarely (each switch costs a draw call); large pieces such as backgrounds get a texture of their own.
/// Rasterising runs in parallel; uploads stay on the GL thread.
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

    public const int PageSize = 2048;

    /// <summary>Pieces larger than this on a side do not go on a page.</summary>
    private const int LargestOnPage = PageSize / 2;

    private readonly Func<string, string> artPath;
    private readonly ConcurrentDictionary<string, SvgArt> parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtTexture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> wanted = new(StringComparer.Ordinal);
    // Reused by every frame's preparation, which nearly always finds nothing to make.
    private readonly List<(string Name, float Density)> jobs = [];
    private readonly List<(Texture2D Texture, AtlasPacker Packer)> pages = [];
    private readonly List<Texture2D> single = [];
    private float largestView;

    public TextureCache(Func<string, string> artPath) => this.artPath = artPath;

    /// <summary>Pieces rasterised so far, for measuring.</summary>
    public int Rasterised { get; private set; }

    /// <summary>Textures in use: atlas pages and pieces of their own.</summary>
    public int TextureCount => pages.Count + single.Count;

    /// <summary>The parsed SVG of a piece of art, loading it on first use.</summary>
    public SvgArt Art(string name)
    {
        // Looked up first: every drawn frame asks for its art, and the loader delegate would be made on each call.
        return parsed.TryGetValue(name, out var art) ? art : parsed.GetOrAdd(name, n => SvgArt.Load(artPath(n)));
    }

    /// <summary>Parses these pieces of art in parallel (a scene's art at its load); a bad file stops with its name.</summary>
    public void Preload(IEnumerable<string> names)
    {
        var missing = names.Distinct(StringComparer.Ordinal).Where(n => !parsed.ContainsKey(n)).ToArray();
        var loaded = new SvgArt?[missing.Length];
        try
        {
            InParallel(missing.Length, i => loaded[i] = SvgArt.Load(artPath(missing[i])));
        }
        catch (ArtError)
        {
            foreach (var a in loaded) a?.Dispose();
            throw;
        }
        for (int i = 0; i < missing.Length; i++) parsed[missing[i]] = loaded[i]!;
    }

    /// <summary>Runs work on the thread pool; a piece of art that fails surfaces as its own error, with its file.</summary>
    private static void InParallel(int count, Action<int> work)
    {
        try
        {
            Parallel.For(0, count, work);
        }
        catch (AggregateException e) when (e.InnerExceptions.OfType<ArtError>().FirstOrDefault() is { } first)
        {
            throw new ArtError(first.Message);
        }
    }

    public ArtTexture? Get(string name) => textures.GetValueOrDefault(name);

    /// <summary>The height of the view in pixels this frame; a large shrink starts the textures again.</summary>
    public void View(float height)
    {
        if (height < largestView * ShrinkBelow) Clear();
        largestView = Math.Max(largestView, height);
    }

    /// <summary>Notes that the art is drawn at up to this many pixels wide and high this frame.</summary>
    public void Want(string name, float pixelWidth, float pixelHeight)
    {
        var art = Art(name);
        float density = Math.Max(pixelWidth / art.Bounds.Width, pixelHeight / art.Bounds.Height);
        if (!(density > 0) || float.IsInfinity(density)) return;
        if (!wanted.TryGetValue(name, out var d) || density > d) wanted[name] = density;
    }

    /// <summary>Makes every texture noted since the last call that is missing or at the wrong size.</summary>
    public void Prepare()
    {
        if (wanted.Count == 0) return;
        jobs.Clear();
        foreach (var (name, density) in wanted)
        {
            if (textures.TryGetValue(name, out var t) && t.Density >= density * 0.999f) continue;
            jobs.Add((name, Bucket(density)));
        }
        wanted.Clear();
        if (jobs.Count == 0) return;
        var images = new RasterImage[jobs.Count];
        InParallel(jobs.Count, i => images[i] = Art(jobs[i].Name).Rasterise(jobs[i].Density));
        // Tallest first packs the shelves tightly.
        foreach (int i in Enumerable.Range(0, jobs.Count).OrderByDescending(i => images[i].Height))
        {
            var (name, density) = jobs[i];
            var art = Art(name);
            if (textures.TryGetValue(name, out var old) && single.Remove(old.Texture)) Raylib.UnloadTexture(old.Texture);
            var (texture, uv) = Place(images[i], art.Path);
            // The density asked for, even when the texture had to stay smaller: asking again would not make it larger.
            textures[name] = new ArtTexture(texture, uv, density, art.Bounds);
            Rasterised++;
        }
    }

    /// <summary>
    /// Drops every texture (a new scene starts from empty pages, so pieces made again at other sizes never pile
    /// up); parsed art is kept.
    /// </summary>
    public void Clear()
    {
        foreach (var (texture, _) in pages) Raylib.UnloadTexture(texture);
        foreach (var texture in single) Raylib.UnloadTexture(texture);
        pages.Clear();
        single.Clear();
        textures.Clear();
        largestView = 0;
    }

    private static float Bucket(float density) => MathF.Pow(2, MathF.Ceiling(MathF.Log2(density) * StepsPerOctave) / StepsPerOctave);

    private unsafe (Texture2D Texture, Vector4 Uv) Place(RasterImage image, string what)
    {
        if (image.Width > LargestOnPage || image.Height > LargestOnPage)
        {
            var own = Upload(image, what);
            single.Add(own);
            return (own, new Vector4(0, 0, 1, 1));
        }
        (int X, int Y)? spot = null;
        int page = 0;
        for (; page < pages.Count && spot == null; page++) spot = pages[page].Packer.Place(image.Width, image.Height);
        if (spot == null)
        {
            pages.Add((NewPage(what), new AtlasPacker(PageSize)));
            spot = pages[^1].Packer.Place(image.Width, image.Height);
            page = pages.Count;
        }
        var texture = pages[page - 1].Texture;
        var (x, y) = spot!.Value;
        fixed (byte* p = image.Pixels)
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, image.Width, image.Height), p);
        float s = PageSize;
        return (texture, new Vector4(x / s, y / s, (x + image.Width) / s, (y + image.Height) / s));
    }

    private static Texture2D NewPage(string what)
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (!Raylib.IsTextureValid(texture)) throw new ArtError($"art file \"{what}\": the graphics driver refused a {PageSize} x {PageSize} texture");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Loads premultiplied pixels into a texture of their own.</summary>
    public static unsafe Texture2D Upload(RasterImage image, string what)
    {
        Texture2D texture;
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        if (!Raylib.IsTextureValid(texture)) throw new ArtError($"art file \"{what}\": the graphics driver refused a {image.Width} x {image.Height} texture");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        Clear();
        foreach (var a in parsed.Values) a.Dispose();
        parsed.Clear();
    }
}
