using System.Numerics;
using Raylib_cs;
using Velmo.Desktop.Art;
using Velmo.Desktop.Drawing;
using Velmo.Desktop.Window;
using Velmo.Engine;

namespace Velmo.Desktop.Tests;

public class ArtTests
{
    [Fact]
    public void Svg_rasterises_at_the_asked_density_with_premultiplied_alpha()
    {
        using var art = SvgArt.Load(Fixtures.ArtPath("soft_circle"));
        Assert.Equal(200, art.Bounds.Width);
        using var image = art.Rasterise(0.5f);
        Assert.Equal((100, 100), (image.Width, image.Height));
        // Half-transparent white: premultiplied, the colour is scaled by the alpha.
        var centre = image.Pixel(50, 50);
        Assert.InRange(centre[3], 126, 129);
        Assert.All(centre[..3], c => Assert.InRange(c, centre[3] - 1, centre[3] + 1));
        Assert.Equal([0, 0, 0, 0], image.Pixel(0, 0));
        for (int x = 0; x < image.Width; x++)
        {
            var p = image.Pixel(x, 50);
            Assert.All(p[..3], c => Assert.True(c <= p[3], $"colour over alpha at x {x}: not premultiplied"));
        }
    }

    [Fact]
    public void Huge_densities_stay_within_the_largest_texture()
    {
        using var art = SvgArt.Load(Fixtures.ArtPath("bar"));
        var (w, h, density) = art.SizeAt(100);
        Assert.Equal(SvgArt.MaxSide, w);
        Assert.True(h < w && density < 100);
    }

    /// <summary>A truncated SVG: the game's art catalog refuses it at load, so it lies outside the fixture content.</summary>
    private static string Broken => Path.Combine(Fixtures.Folder, "broken.svg");

    private static string ArtOrBroken(string name) => name == "broken" ? Broken : Fixtures.ArtPath(name);

    [Theory]
    [InlineData("broken", "is not a readable SVG")]
    [InlineData("nowhere", "does not exist")]
    public void A_bad_or_missing_svg_names_its_file(string name, string problem)
    {
        var path = ArtOrBroken(name);
        var e = Assert.Throws<ArtError>(() => SvgArt.Load(path));
        Assert.StartsWith($"art file \"{path}\" {problem}", e.Message);
    }

    /// <summary>
    /// Art begun before its scene loads (the first scene's, while the window opens) is taken over by the load when it
    /// was begun at least as large as the load asks, and made again only when it was begun smaller.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(2f, 1f, 1)]
    [InlineData(0.5f, 1f, 2)]
    public void Art_begun_before_its_load_is_taken_over_by_the_load_unless_it_was_begun_too_small(float begun, float loaded, int rasters)
    {
        int made = 0;
        using (var cache = new TextureCache(name => { Interlocked.Increment(ref made); return Fixtures.ArtPath(name); }))
        {
            cache.Begin([("soft_circle", begun)]);
            cache.Ahead([("soft_circle", loaded)], newLoad: true);
        }
        Assert.Equal(rasters, made);
    }

    [Fact]
    public void Art_made_ahead_from_a_bad_svg_stops_with_its_name_when_it_is_taken()
    {
        using var cache = new TextureCache(ArtOrBroken);
        cache.Ahead([("broken", 1f)], newLoad: true);
        var e = Assert.Throws<ArtError>(cache.Finish);
        Assert.Contains(Broken, e.Message);
    }
}

/// <summary>Uploads need the shared window's GL context, so these run with the other window tests.</summary>
[Collection("window")]
public class ArtUploadTests
{
    /// <summary>
    /// A piece with a texture of its own goes up a stripe at a time (here one a frame), is drawn only once its last
    /// row is in, and then holds every row of its raster; made again larger, its old texture is drawn meanwhile.
    /// </summary>
    [DisplayFact]
    public void A_large_piece_is_drawn_only_once_its_last_stripe_is_in_and_then_holds_every_row()
    {
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, Fixtures.ArtPath);
        using var art = SvgArt.Load(Fixtures.ArtPath("flower"));
        float density = 900 / Math.Max(art.Bounds.Width, art.Bounds.Height);
        using var cache = new TextureCache(Fixtures.ArtPath, uploadBudget: TimeSpan.Zero);

        ArtTexture UploadedFrameByFrame(ArtTexture? drawnMeanwhile)
        {
            int start = cache.Stripes;
            while (cache.Get("flower") == drawnMeanwhile)
            {
                int before = cache.Stripes;
                cache.Prepare();
                Assert.InRange(cache.Stripes - before, 0, 1);
                if (cache.Stripes == before) Thread.Sleep(1);
            }
            var texture = cache.Get("flower")!;
            using var raster = art.Rasterise(texture.Density);
            int rows = OwnTextures.StripePixels / raster.Width;
            Assert.True(raster.Height > rows, $"a {raster.Width} x {raster.Height} piece fits in one stripe");
            Assert.Equal((raster.Height + rows - 1) / rows, cache.Stripes - start);
            AssertHolds(texture.Texture, raster);
            return texture;
        }

        cache.Ahead([("flower", density)], newLoad: true);
        var first = UploadedFrameByFrame(drawnMeanwhile: null);
        cache.Ahead([("flower", density * 1.5f)], newLoad: false);
        var larger = UploadedFrameByFrame(drawnMeanwhile: first);
        Assert.True(larger.Texture.Width > first.Texture.Width);
    }

    /// <summary>
    /// Pieces of about 200 px, four to a 512 px page: the fifth needs a second page, which a frame opens only as its
    /// first upload, so even with time to spare no frame opens two pages.
    /// </summary>
    [DisplayFact]
    public void A_frame_opens_at_most_one_page_and_only_as_its_first_upload()
    {
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, Fixtures.ArtPath);
        using var art = SvgArt.Load(Fixtures.ArtPath("flower"));
        float density = 200 / Math.Max(art.Bounds.Width, art.Bounds.Height);
        using var cache = new TextureCache(_ => Fixtures.ArtPath("flower"), uploadBudget: TimeSpan.FromHours(1));
        string[] pieces = ["a", "b", "c", "d", "e", "f"];
        cache.Ahead([.. pieces.Select(name => (name, density))], newLoad: true);
        Thread.Sleep(500);
        int frames = 0;
        while (pieces.Any(name => cache.Get(name) == null))
        {
            int before = cache.TextureCount;
            cache.Prepare();
            Assert.InRange(cache.TextureCount - before, 0, 1);
            if (++frames > 10_000) Assert.Fail("the pieces never went up");
            Thread.Sleep(1);
        }
        Assert.Equal(2, cache.TextureCount);
    }

    /// <summary>
    /// A pop-up's art that no scene names is held while it is drawn and let go soon after, while the scene's stays;
    /// made ahead for a pop-up that will open, it is held through a load that does not name it until it shows.
    /// </summary>
    [DisplayFact]
    public void A_pop_ups_art_is_held_while_it_shows_or_is_about_to()
    {
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, Fixtures.ArtPath);
        using var art = SvgArt.Load(Fixtures.ArtPath("flower"));
        float small = 100 / Math.Max(art.Bounds.Width, art.Bounds.Height), large = 600 / Math.Max(art.Bounds.Width, art.Bounds.Height);
        using var cache = new TextureCache(_ => Fixtures.ArtPath("flower"));
        var popUp = cache.SlotOf("pop-up");
        void Frames(int count, bool popUpShown)
        {
            for (int i = 0; i < count; i++)
            {
                if (popUpShown) cache.Want(popUp, large, popUp: true);
                cache.Prepare();
            }
        }

        cache.Ahead([("scene", small)], newLoad: true);
        cache.Finish();
        for (int i = 0; cache.Get("pop-up") == null; i++)
        {
            if (i > 10_000) Assert.Fail("the pop-up's art never went up");
            Frames(1, popUpShown: true);
            Thread.Sleep(1);
        }
        long open = cache.Bytes;
        Frames(60, popUpShown: false);
        Assert.Null(cache.Get("pop-up"));
        Assert.NotNull(cache.Get("scene"));
        Assert.True(cache.Bytes < open, $"{cache.Bytes} bytes held after the pop-up closed, {open} while it showed");

        cache.Ahead([("pop-up", large)], newLoad: false, untilShown: true);
        cache.Finish();
        cache.Ahead([("scene", small)], newLoad: true);
        Frames(60, popUpShown: false);
        Assert.NotNull(cache.Get("pop-up"));
        Frames(1, popUpShown: true);
        Frames(60, popUpShown: false);
        Assert.Null(cache.Get("pop-up"));
    }

    private static unsafe void AssertHolds(Texture2D texture, RasterImage raster)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Assert.Equal((raster.Width, raster.Height), (image.Width, image.Height));
            var held = new ReadOnlySpan<byte>(image.Data, raster.Width * raster.Height * 4);
            int differs = held.CommonPrefixLength(raster.Pixels);
            Assert.True(differs == held.Length, $"row {differs / 4 / raster.Width} of {raster.Height} differs from the raster");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

public class AtlasPackerTests
{
    [Fact]
    public void Pieces_never_overlap_keep_their_gap_and_stay_on_the_page_until_it_is_full()
    {
        var packer = new AtlasPacker(256, gap: 2);
        var random = new Random(3);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 500; i++)
        {
            int w = random.Next(1, 60), h = random.Next(1, 60);
            bool fits = packer.Fits(w, h);
            var found = packer.Place(w, h);
            Assert.Equal(fits, found != null);
            if (found is not { } spot) continue;
            Assert.True(spot.X >= 0 && spot.Y >= 0 && spot.X + w + 2 <= 256 && spot.Y + h + 2 <= 256, $"{w} x {h} at {spot} leaves the page");
            foreach (var o in placed)
                Assert.False(spot.X < o.X + o.W + 2 && o.X < spot.X + w + 2 && spot.Y < o.Y + o.H + 2 && o.Y < spot.Y + h + 2,
                    $"{w} x {h} at {spot} touches {o}");
            placed.Add((spot.X, spot.Y, w, h));
        }
        Assert.InRange(placed.Count, 20, 499);
        Assert.Null(packer.Place(255, 1));
        Assert.Null(new AtlasPacker(256).Place(300, 10));
    }
}
