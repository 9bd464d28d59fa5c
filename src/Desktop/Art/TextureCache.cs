using System.Collections.Concurrent;
using Raylib_cs;
using SkiaSharp;

namespace Velmo.Desktop.Art;

/// <summary>A texture of rasterised art and the density (pixels per viewBox unit) it was made at.</summary>
public sealed record ArtTexture(Texture2D Texture, float Density, SKRect Bounds);

/// <summary>
/// Rasterised art by name, made at the pixel size it is drawn at and made again when that grows past it or falls
/// well below it (a large resize, a big scale tween). Work for many pieces runs in parallel; uploads stay on the
/// GL thread.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Quarter-octave density steps: a size is never more than about 19 % over what is drawn.</summary>
    private const float StepsPerOctave = 4;

    /// <summary>Art drawn at less than a third of its texture's size gets a smaller texture.</summary>
    private const float ShrinkBelow = 1f / 3f;

    private readonly Func<string, string> artPath;
    private readonly ConcurrentDictionary<string, SvgArt> parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtTexture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> wanted = new(StringComparer.Ordinal);

    public TextureCache(Func<string, string> artPath) => this.artPath = artPath;

    /// <summary>Pieces rasterised so far, for measuring.</summary>
    public int Rasterised { get; private set; }

    /// <summary>The parsed SVG of a piece of art, loading it on first use.</summary>
    public SvgArt Art(string name) => parsed.GetOrAdd(name, n => SvgArt.Load(artPath(n)));

    /// <summary>Parses these pieces of art in parallel (a scene's art at its load); a bad file stops with its name.</summary>
    public void Preload(IEnumerable<string> names)
    {
        var missing = names.Distinct(StringComparer.Ordinal).Where(n => !parsed.ContainsKey(n)).ToArray();
        var loaded = new SvgArt?[missing.Length];
        try
        {
            Parallel.For(0, missing.Length, i => loaded[i] = SvgArt.Load(artPath(missing[i])));
        }
        catch (AggregateException e) when (e.InnerExceptions.OfType<ArtError>().FirstOrDefault() is { } first)
        {
            foreach (var a in loaded) a?.Dispose();
            throw new ArtError(first.Message);
        }
        for (int i = 0; i < missing.Length; i++) parsed[missing[i]] = loaded[i]!;
    }

    public ArtTexture? Get(string name) => textures.GetValueOrDefault(name);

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
        var jobs = new List<(string Name, float Density)>();
        foreach (var (name, density) in wanted)
        {
            if (textures.TryGetValue(name, out var t) && t.Density >= density * 0.999f && t.Density * ShrinkBelow <= density) continue;
            jobs.Add((name, Bucket(density)));
        }
        wanted.Clear();
        if (jobs.Count == 0) return;
        var images = new RasterImage[jobs.Count];
        if (jobs.Count == 1) images[0] = Art(jobs[0].Name).Rasterise(jobs[0].Density);
        else Parallel.For(0, jobs.Count, i => images[i] = Art(jobs[i].Name).Rasterise(jobs[i].Density));
        for (int i = 0; i < jobs.Count; i++)
        {
            var (name, density) = jobs[i];
            if (textures.Remove(name, out var old)) Raylib.UnloadTexture(old.Texture);
            var art = Art(name);
            textures[name] = new ArtTexture(Upload(images[i], art.Path), art.SizeAt(density).Density, art.Bounds);
            Rasterised++;
        }
    }

    private static float Bucket(float density) => MathF.Pow(2, MathF.Ceiling(MathF.Log2(density) * StepsPerOctave) / StepsPerOctave);

    /// <summary>Loads premultiplied pixels into a mipmapped texture; mipmaps of premultiplied pixels stay fringe-free.</summary>
    public static unsafe Texture2D Upload(RasterImage image, string what)
    {
        Texture2D texture;
        fixed (byte* p = image.Pixels)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        if (!Raylib.IsTextureValid(texture)) throw new ArtError($"art file \"{what}\": the graphics driver refused a {image.Width} x {image.Height} texture");
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        foreach (var a in parsed.Values) a.Dispose();
        parsed.Clear();
    }
}
