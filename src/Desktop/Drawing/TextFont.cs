using Raylib_cs;
using SkiaSharp;
using Velmo.Engine.Loading;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// The font UI text is drawn with: the rounded TTF that ships in the game's content, so the game looks the same on
/// every system; raylib's built-in font only when that file is missing or is no font. The file is content like any
/// other (inside the content folder, a regular file within its size), and its glyphs are drawn by Skia, whose font
/// reader checks every table it uses: raylib's own reader trusts the file, so no byte of it reaches raylib. The
/// glyphs are premultiplied and their mipmaps made on a worker (<see cref="Rasterise"/>) while the window opens;
/// the GL thread only uploads them.
/// </summary>
public sealed class TextFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size (the line's height in pixels) and scaled; large enough for the biggest UI text.</summary>
    private const int GlyphSize = 96;

    /// <summary>The printable ASCII range, which is all the game's texts use.</summary>
    private const int FirstGlyph = 32, GlyphCount = 95;

    private const int Padding = 4;

    public const string BuiltIn = "built-in";

    private readonly bool owned;

    private TextFont(Font font, bool owned, string source, string? problem)
    {
        Font = font;
        this.owned = owned;
        Source = source;
        Problem = problem;
    }

    public Font Font { get; }

    /// <summary>Extra room between letters, as a part of the text's size: a TTF spaces its own letters, the pixel font does not.</summary>
    public float Spacing => owned ? 0 : 0.1f;

    /// <summary>The file the font came from, or <see cref="BuiltIn"/>.</summary>
    public string Source { get; }

    /// <summary>Why the built-in font is used ("fonts/x.ttf: is not a font"); null when the file's font is.</summary>
    public string? Problem { get; }

    /// <summary>
    /// A font's glyphs and their atlas in memory, premultiplied, not yet on the GPU; or, with no glyphs, why the
    /// file gave none.
    /// </summary>
    public sealed unsafe class Glyphs
    {
        internal Glyphs(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            Path = path;
            Info = glyphs;
            Recs = recs;
            Atlas = atlas;
        }

        internal Glyphs(string path, string problem)
        {
            Path = path;
            Problem = problem;
        }

        public string Path { get; }
        public string? Problem { get; }
        internal GlyphInfo* Info { get; }
        internal Rectangle* Recs { get; }
        internal Image Atlas { get; }

        /// <summary>Frees glyphs that were never uploaded.</summary>
        public void Free()
        {
            if (Problem != null) return;
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Info, GlyphCount);
            Raylib.MemFree(Recs);
        }
    }

    /// <summary>
    /// Rasterises a TTF's glyphs (no GL needed, so any thread). A file outside <paramref name="contentRoot"/>, one
    /// that is no regular file or too large, and one Skia cannot read give no glyphs, only their problem.
    /// </summary>
    public static unsafe Glyphs Rasterise(string path, string contentRoot)
    {
        var shown = ContentFiles.Shown(path, contentRoot);
        if (!File.Exists(path)) return new Glyphs(path, $"{shown}: there is no such file");
        byte[] data;
        try { data = ContentFiles.Read(ContentFiles.Checked(path, contentRoot), shown, FileKind.Font); }
        catch (ContentFileError e) { return new Glyphs(path, $"{shown}: {e.Problem}"); }
        using var skData = SKData.CreateCopy(data);
        using var typeface = SKTypeface.FromData(skData);
        if (typeface == null || typeface.GlyphCount == 0) return new Glyphs(path, $"{shown}: is not a font Skia can read");
        using var font = new SKFont(typeface, GlyphSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // Sized as raylib sizes a font: the line from ascent to descent is the glyph size.
        float line = font.Metrics.Descent - font.Metrics.Ascent;
        if (!(line > 0)) return new Glyphs(path, $"{shown}: the font has no line height");
        font.Size = GlyphSize * GlyphSize / line;
        float ascent = -font.Metrics.Ascent;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(GlyphCount * sizeof(GlyphInfo)));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int i = 0; i < GlyphCount; i++)
        {
            // A font whose tables hold no outlines for the letters would draw every text invisible.
            char c = (char)(FirstGlyph + i);
            if (char.IsAsciiLetterOrDigit(c) && (font.GetGlyph(c) == 0 || font.MeasureText(c.ToString(), out var drawn, paint) <= 0 || drawn.IsEmpty))
            {
                Raylib.UnloadFontData(glyphs, i);
                return new Glyphs(path, $"{shown}: has no glyph for \"{c}\"");
            }
            glyphs[i] = Glyph(font, paint, c, ascent);
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, GlyphSize, Padding, 0);
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, GlyphCount);
            return new Glyphs(path, $"{shown}: its glyphs do not fit an atlas");
        }
        // Grey and alpha, half the texture memory of RGBA (a software GL driver keeps it in the process's
        // heap): white glyphs premultiplied are their coverage in both channels, as the GL swizzle reads them back.
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var pairs = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        for (int i = 0; i < pairs.Length; i += 2) pairs[i] = pairs[i + 1];
        // Made here rather than by the GL driver at upload, which (a software one especially) stalls that frame.
        Raylib.ImageMipmaps(ref atlas);
        return new Glyphs(path, glyphs, recs, atlas);
    }

    /// <summary>One glyph as raylib keeps it: its picture in grey levels (in raylib's memory, which unloading frees), placed from the line's top.</summary>
    private static unsafe GlyphInfo Glyph(SKFont font, SKPaint paint, int codepoint, float ascent)
    {
        var text = ((char)codepoint).ToString();
        float advance = font.MeasureText(text, out var bounds, paint);
        int left = (int)MathF.Floor(bounds.Left), top = (int)MathF.Floor(bounds.Top);
        int width = Math.Max(1, (int)MathF.Ceiling(bounds.Right) - left), height = Math.Max(1, (int)MathF.Ceiling(bounds.Bottom) - top);
        if (bounds.IsEmpty) (left, top, width, height) = (0, 0, Math.Max(1, (int)MathF.Round(advance)), 1);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        using (var bitmap = new SKBitmap())
        {
            bitmap.InstallPixels(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul), (nint)pixels, width);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            if (!bounds.IsEmpty) canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, paint);
            canvas.Flush();
        }
        return new GlyphInfo
        {
            Value = codepoint,
            OffsetX = left,
            OffsetY = (int)MathF.Round(ascent) + top,
            AdvanceX = (int)MathF.Round(advance),
            Image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    /// <summary>Uploads rasterised glyphs (on the GL thread), or falls back to the built-in font when there are none.</summary>
    public static unsafe TextFont Load(Glyphs? glyphs)
    {
        if (glyphs is { Problem: null })
        {
            var texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
            Raylib.UnloadImage(glyphs.Atlas);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                var font = new Font
                {
                    BaseSize = GlyphSize,
                    GlyphCount = GlyphCount,
                    GlyphPadding = Padding,
                    Texture = texture,
                    Recs = glyphs.Recs,
                    Glyphs = glyphs.Info,
                };
                return new TextFont(font, true, glyphs.Path, null);
            }
            Raylib.UnloadFontData(glyphs.Info, GlyphCount);
            Raylib.MemFree(glyphs.Recs);
        }
        var builtIn = Raylib.GetFontDefault();
        PremultiplyInPlace(builtIn.Texture);
        return new TextFont(builtIn, false, BuiltIn, glyphs == null ? "no font file is given" : glyphs.Problem ?? $"{glyphs.Path}: the graphics driver refused the glyphs' texture");
    }

    /// <summary>Premultiplies a texture's pixels, keeping its pixel format.</summary>
    private static unsafe void PremultiplyInPlace(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.ImageFormat(ref image, texture.Format);
        Raylib.UpdateTexture(texture, image.Data);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
