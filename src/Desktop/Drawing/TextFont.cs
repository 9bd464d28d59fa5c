using Raylib_cs;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// The font UI text is drawn with: the rounded TTF that ships in the game's content, so the game looks the same on
/// every system; raylib's built-in font only when that file is missing or unreadable. The glyphs are rasterised and
/// premultiplied and their mipmaps made on a worker (<see cref="Rasterise"/>) while the window opens; the GL thread
/// only uploads them.
/// </summary>
public sealed class TextFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for the biggest UI text.</summary>
    private const int GlyphSize = 96;

    /// <summary>The printable ASCII range, which is all the game's texts use.</summary>
    private const int FirstGlyph = 32, GlyphCount = 95;

    private const int Padding = 4;

    /// <summary>Glyph ranges rasterised at once.</summary>
    private const int RasterisedTogether = 4;

    public const string BuiltIn = "built-in";

    private readonly bool owned;

    private TextFont(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
    }

    public Font Font { get; }

    /// <summary>Extra room between letters, as a part of the text's size: a TTF spaces its own letters, the pixel font does not.</summary>
    public float Spacing => owned ? 0 : 0.1f;

    /// <summary>The file the font came from, or <see cref="BuiltIn"/>.</summary>
    public string Source { get; }

    /// <summary>A font's glyphs and their atlas in memory, premultiplied, not yet on the GPU.</summary>
    public sealed unsafe class Glyphs(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public string Path { get; } = path;
        internal GlyphInfo* Info { get; } = glyphs;
        internal Rectangle* Recs { get; } = recs;
        internal Image Atlas { get; } = atlas;
    }

    /// <summary>
    /// Rasterises a TTF's glyphs (no GL needed, so any thread), a few ranges of them in parallel; null when the file
    /// is missing or no font.
    /// </summary>
    public static unsafe Glyphs? Rasterise(string path)
    {
        if (!File.Exists(path)) return null;
        var data = File.ReadAllBytes(path);
        if (!FontTables.FitIn(data)) return null;
        var parts = new IntPtr[RasterisedTogether];
        int per = (GlyphCount + parts.Length - 1) / parts.Length;
        int Count(int part) => Math.Min(per, GlyphCount - part * per);
        Parallel.For(0, parts.Length, part =>
        {
            var codepoints = Enumerable.Range(FirstGlyph + part * per, Count(part)).ToArray();
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                parts[part] = (IntPtr)Raylib.LoadFontData(d, data.Length, GlyphSize, c, codepoints.Length, FontType.Default);
        });
        if (parts.Contains(IntPtr.Zero))
        {
            for (int part = 0; part < parts.Length; part++)
                if (parts[part] != IntPtr.Zero) Raylib.UnloadFontData((GlyphInfo*)parts[part], Count(part));
            return null;
        }
        // One array as raylib allocates it, so unloading the font frees it; the glyph images move into it.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(GlyphCount * sizeof(GlyphInfo)));
        for (int part = 0; part < parts.Length; part++)
        {
            Buffer.MemoryCopy((void*)parts[part], glyphs + part * per, Count(part) * sizeof(GlyphInfo), Count(part) * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[part]);
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, GlyphSize, Padding, 0);
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, GlyphCount);
            return null;
        }
        Raylib.ImageAlphaPremultiply(ref atlas);
        // Made here rather than by the GL driver at upload, which (a software one especially) stalls that frame.
        Raylib.ImageMipmaps(ref atlas);
        return new Glyphs(path, glyphs, recs, atlas);
    }

    /// <summary>Uploads rasterised glyphs (on the GL thread), or falls back to the built-in font when there are none.</summary>
    public static unsafe TextFont Load(Glyphs? glyphs)
    {
        if (glyphs != null)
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
                return new TextFont(font, true, glyphs.Path);
            }
            Raylib.UnloadFontData(glyphs.Info, GlyphCount);
            Raylib.MemFree(glyphs.Recs);
        }
        var builtIn = Raylib.GetFontDefault();
        PremultiplyInPlace(builtIn.Texture);
        return new TextFont(builtIn, false, BuiltIn);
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
