using Raylib_cs;

namespace Velmo.Desktop.Art;

/// <summary>
/// Pieces too large for a page (backgrounds), each on a texture of its own that goes up in stripes of full rows,
/// one stripe a step, and is drawn once its last row is in: a whole background at once (over a million pixels)
/// would take several frames' upload budget in one frame under a software GL driver.
/// </summary>
public sealed class OwnTextures
{
    /// <summary>About the pixels of one stripe.</summary>
    public const int StripePixels = 128 * 1024;

    private readonly List<Texture2D> textures = [];

    public int Count => textures.Count;

    public long Bytes => textures.Sum(t => (long)t.Width * t.Height * 4);

    /// <summary>Stripes uploaded so far, for measuring.</summary>
    public int Stripes { get; private set; }

    /// <summary>
    /// Uploads the next stripe of the slot's raster, onto a texture made with the first; the texture once its last
    /// row is in, else null.
    /// </summary>
    internal unsafe Texture2D? UploadStripe(ArtSlot slot, RasterImage image)
    {
        if (slot.Striping is not var (texture, rows))
        {
            (texture, rows) = (GpuTexture.New(image.Width, image.Height, slot.Name), 0);
            textures.Add(texture);
        }
        int stripe = Math.Min(Math.Max(1, StripePixels / image.Width), image.Height - rows);
        Raylib.UpdateTextureRec(texture, new Rectangle(0, rows, image.Width, stripe), image.Data + (long)rows * image.Width * 4);
        Stripes++;
        rows += stripe;
        slot.Striping = (texture, rows);
        if (rows < image.Height) return null;
        slot.Striping = null;
        return texture;
    }

    /// <summary>Frees the texture a piece was going up on, when the piece is made again or dropped.</summary>
    internal void Abandon(ArtSlot slot)
    {
        if (slot.Striping is not var (texture, _)) return;
        slot.Striping = null;
        Free(texture);
    }

    public void Free(Texture2D texture)
    {
        if (textures.Remove(texture)) Raylib.UnloadTexture(texture);
    }

    public void Clear()
    {
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
