using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using Velmo.Engine.Loading;

namespace Velmo.Desktop.Art;

/// <summary>A piece of art that cannot be drawn: the message names the file.</summary>
public sealed class ArtError(string message) : Exception(message);

/// <summary>
/// Pixels of rasterised art: RGBA, premultiplied, top row first. They lie in native memory that <see cref="Dispose"/>
/// frees: a raster lives only until it is uploaded, and as a managed array the collector would keep the large ones
/// (a background is megabytes) long after.
/// </summary>
public sealed unsafe class RasterImage : IDisposable
{
    private byte* data;

    public RasterImage(int width, int height)
    {
        Width = width;
        Height = height;
        data = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 4);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The first pixel, for handing the raster to the GPU.</summary>
    public byte* Data => data != null ? data : throw new ObjectDisposedException(nameof(RasterImage));

    public Span<byte> Pixels => new(Data, Width * Height * 4);

    public byte[] Pixel(int x, int y) => Pixels.Slice((y * Width + x) * 4, 4).ToArray();

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
    }
}

/// <summary>
/// One SVG file, parsed once and rasterised at whatever density it is drawn at. Density is pixels per viewBox unit.
/// </summary>
public sealed class SvgArt : IDisposable
{
    /// <summary>Textures larger than this on a side are not made; the art is drawn scaled up instead.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Longest one piece may take to rasterise: art within the content limits takes milliseconds, and one that takes
    /// this long would hold up its scene for good.
    /// </summary>
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(5);

    /// <summary>Pixels of one band of a raster (see <see cref="Rasterise"/>).</summary>
    private const int BandPixels = 256 * 1024;

    private readonly SKSvg svg;
    private readonly SKPicture picture;

    private SvgArt(string path, SKSvg svg, SKPicture picture)
    {
        Path = path;
        this.svg = svg;
        this.picture = picture;
        Bounds = picture.CullRect;
    }

    public string Path { get; }

    /// <summary>The viewBox in its own units.</summary>
    public SKRect Bounds { get; }

    public static SvgArt Load(string path)
    {
        if (!File.Exists(path)) throw new ArtError($"art file \"{path}\" does not exist");
        byte[] data;
        try { data = ContentFiles.Read(path, path, FileKind.Art); }
        catch (ContentFileError e) { throw new ArtError($"art file \"{path}\" {e.Problem}"); }
        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(data);
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new ArtError($"art file \"{path}\" is not a readable SVG: {e.Message}");
        }
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            svg.Dispose();
            throw new ArtError($"art file \"{path}\" is not a readable SVG: it has no drawable size (check the root <svg> element and its viewBox)");
        }
        return new SvgArt(path, svg, picture);
    }

    /// <summary>
    /// Parses and draws a tiny SVG, paying the library's one-time set-up (about 0.3 s); run on a worker while the
    /// window opens, so the first scene's art does not wait for it.
    /// </summary>
    public static void WarmUp()
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\"><circle cx=\"2\" cy=\"2\" r=\"2\" fill=\"#fff\"/></svg>"u8.ToArray());
        if (svg.Load(stream) is not { } picture) return;
        using var surface = SKSurface.Create(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.DrawPicture(picture);
    }

    /// <summary>The pixel size this art gets at a density, kept within <see cref="MaxSide"/>.</summary>
    public (int Width, int Height, float Density) SizeAt(float density)
    {
        float longest = Math.Max(Bounds.Width, Bounds.Height);
        density = Math.Min(density, MaxSide / longest);
        return (Math.Max(1, (int)MathF.Ceiling(Bounds.Width * density)), Math.Max(1, (int)MathF.Ceiling(Bounds.Height * density)), density);
    }

    /// <summary>
    /// Rasterises the art. The pixels stay premultiplied as Skia draws them: converting to straight alpha and letting
    /// the GPU blend that would darken every soft edge. The caller disposes the raster.
    /// </summary>
    /// <remarks>
    /// Skia cannot be stopped in the middle of a picture, so the picture is drawn in bands of rows, each clipped to
    /// its band, and a piece still not done after its <see cref="Budget"/> stops between two bands.
    /// </remarks>
    public RasterImage Rasterise(float density)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var (w, h, _) = SizeAt(density);
        int band = Math.Max(1, BandPixels / w);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = new RasterImage(w, h);
        try
        {
            unsafe
            {
                using var surface = SKSurface.Create(info, (nint)image.Data, w * 4)
                    ?? throw new ArtError($"art file \"{Path}\": cannot make a {w} x {h} drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                for (int top = 0; top < h; top += band)
                {
                    if (top > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started) > Budget)
                        throw new ArtError($"art file \"{Path}\" is not drawn within {Budget.TotalSeconds} s at {w} x {h} pixels: it costs too much to rasterise");
                    canvas.Save();
                    canvas.ClipRect(new SKRect(0, top, w, Math.Min(h, top + band)));
                    canvas.Scale(w / Bounds.Width, h / Bounds.Height);
                    canvas.Translate(-Bounds.Left, -Bounds.Top);
                    canvas.DrawPicture(picture);
                    canvas.Restore();
                }
                canvas.Flush();
            }
        }
        catch
        {
            image.Dispose();
            throw;
        }
        return image;
    }

    public void Dispose() => svg.Dispose();
}
