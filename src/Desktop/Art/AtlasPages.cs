using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmo.Desktop.Art;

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
/// The shared pages small pieces lie on, so a frame of many sprites switches texture rarely (each switch costs a
/// draw call). A page is opened when no open one has room and freed with its last piece.
/// </summary>
internal sealed class AtlasPages
{
    /// <summary>
    /// A page of 1 MB: what a scene holds of pages beyond its pieces (the part of its last page not used yet, the gaps
    /// pieces leave as they go) stays near a megabyte, where 4 MB pages left several megabytes empty. Pieces over
    /// half a page get a texture of their own, of their own size.
    /// </summary>
    public const int PageSize = 512;

    /// <summary>Pieces larger than this on a side do not go on a page.</summary>
    private const int LargestOnPage = PageSize / 2;

    /// <summary>A page with less than this part of it in use is retired at a scene load.</summary>
    private const int RetireBelow = 4;

    private readonly List<AtlasPage> pages = [];

    public int Count => pages.Count;

    public long Bytes => pages.Count * (long)PageSize * PageSize * 4;

    /// <summary>Whether the raster goes on a page (else it gets a texture of its own).</summary>
    public static bool Takes(RasterImage image) => image.Width <= LargestOnPage && image.Height <= LargestOnPage;

    /// <summary>Whether placing the raster would open a new page: no open page has room for it.</summary>
    public bool Opens(RasterImage image)
    {
        if (!Takes(image)) return false;
        foreach (var p in pages)
            if (!p.Retiring && p.Packer.Fits(image.Width, image.Height)) return false;
        return true;
    }

    /// <summary>Puts the raster on the first open page with room for it, opening one when none has.</summary>
    public unsafe (Texture2D Texture, Vector4 Uv, AtlasPage Page) Place(RasterImage image, string what)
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
        page.LiveArea += image.Width * image.Height;
        var (x, y) = spot!.Value;
        Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, image.Width, image.Height), image.Data);
        float s = PageSize;
        return (page.Texture, new Vector4(x / s, y / s, (x + image.Width) / s, (y + image.Height) / s), page);
    }

    /// <summary>A piece of this many pixels left the page; the page goes with its last one.</summary>
    public void Release(AtlasPage page, int area)
    {
        page.LiveArea -= area;
        if (--page.Live > 0) return;
        Raylib.UnloadTexture(page.Texture);
        pages.Remove(page);
    }

    /// <summary>
    /// Marks as retiring every page that is mostly empty but the fullest of them: it takes no new pieces, and the
    /// caller makes its pieces again elsewhere, so the pieces that stay gather on one page.
    /// </summary>
    public void RetireSparse()
    {
        var sparse = pages.Where(p => !p.Retiring && p.LiveArea * RetireBelow < (long)PageSize * PageSize).OrderByDescending(p => p.LiveArea).Skip(1);
        foreach (var page in sparse) page.Retiring = true;
    }

    public void Clear()
    {
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
    }

    /// <summary>A page starts transparent everywhere: the gaps between its pieces are sampled at their edges.</summary>
    private static unsafe Texture2D NewPage(string what)
    {
        void* zeros = NativeMemory.AllocZeroed((nuint)PageSize * PageSize * 4);
        try { return GpuTexture.New(PageSize, PageSize, what, zeros); }
        finally { NativeMemory.Free(zeros); }
    }
}
