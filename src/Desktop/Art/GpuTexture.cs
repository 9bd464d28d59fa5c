using Raylib_cs;

namespace Velmo.Desktop.Art;

/// <summary>The one way art's textures are made.</summary>
internal static class GpuTexture
{
    /// <summary>
    /// A texture for premultiplied pixels, with these in it or its contents left unset (then every row is uploaded
    /// before it is drawn).
    /// </summary>
    public static unsafe Texture2D New(int width, int height, string what, void* pixels = null)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(pixels, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        if (!Raylib.IsTextureValid(texture)) throw new ArtError($"art file \"{what}\": the graphics driver refused a {width} x {height} texture");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
