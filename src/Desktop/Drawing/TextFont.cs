using Raylib_cs;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// The font UI text is drawn with: a rounded sans TTF where the system has one, else raylib's built-in font. Its
/// atlas is premultiplied once so text draws in the same blend mode as the art.
/// </summary>
public sealed class TextFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough for the biggest UI text.</summary>
    private const int GlyphSize = 96;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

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

    public static TextFont Load()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, GlyphSize, null!, 0);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) continue;
            Premultiply(font.Texture);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new TextFont(font, true, path);
        }
        var builtIn = Raylib.GetFontDefault();
        Premultiply(builtIn.Texture);
        return new TextFont(builtIn, false, BuiltIn);
    }

    private static unsafe void Premultiply(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.UpdateTexture(texture, image.Data);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
