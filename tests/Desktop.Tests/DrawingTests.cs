/*
 * Checks what the desktop window puts on screen, mostly by building small scenes in code, drawing
 * them through a GameWindow and reading pixels back from the saved PNG. The usual path is to hook
 * PrepareScene to SceneLoaded, load a scene, take a picture with Shoot and compare spots with
 * AssertColour; the hook must come before the load, or the window is not told of the scene.
 * Expected pixels follow from a 1200 x 800 view at 80 pixels a world unit. Other tests follow the
 * texture cache as scenes change, list art without a window, or check how font files are loaded
 * and refused. Tests that need a display skip themselves where there is none.
 */
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Velmo.Desktop.Drawing;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Window;
using Velmo.Desktop.Art;
using Velmo.Engine;
using Velmo.Game;
using EngineColor = Velmo.Engine.Color;

namespace Velmo.Desktop.Tests;

/// <summary>Runs only where a display is present (under xvfb-run in CI): raylib cannot open a window without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip holds a text, so setting it in the constructor
    /// decides the matter before the test body could try to open a window.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!GameWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>
/// The same skip for tests with data rows.
/// </summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!GameWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>
/// Test classes that name this collection run one after another and not beside other collections,
/// because raylib keeps one window and one GL context for the whole process. The class is empty
/// since it exists to carry the attribute.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

[Collection("window")]
public class DrawingTests
{
    /// <summary>
    /// Given as bytes over 255 so that bare background reads back as exactly (32, 64, 96), the
    /// colour the checks use for "nothing is drawn here".
    /// </summary>
    private static readonly EngineColor Background = new(32 / 255f, 64 / 255f, 96 / 255f);

    /// <summary>
    /// A camera of size 5 at 1200 x 800: a world unit is 80 pixels, world (0, 0) is pixel (600, 400), y up.
    /// </summary>
    private static void DrawingScene(Scene s)
    {
        s.CreateObject("Main Camera").AddComponent<Camera>().Background = Background;
        // The size is in world units before scaling. Without a tint the renderer gets white, which
        // leaves the art's own colours as they are.
        SceneObject Sprite(string name, string art, Vector2 size, Vector3 at, float scale = 1, EngineColor? tint = null, SceneObject? parent = null)
        {
            var o = s.CreateObject(name, parent);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(art, size);
            r.Color = tint ?? EngineColor.White;
            return o;
        }
        // World (-5, 2.5) is pixel (600 - 5 * 80, 400 - 2.5 * 80) = (200, 200), and the other
        // expected positions are worked out the same way.
        Sprite("red", "square_red", Vector2.One, new(-5, 2.5f, 0), 2);
        // Tints are held to 0..1: 1.5 green draws as full green.
        Sprite("tilted", "white_square", Vector2.One, new(-2, 2.5f, 0), 1.5f, new EngineColor(0, 1.5f, 0)).Transform.LocalEulerAngles = new(0, 0, 45);
        // Created first but on a later sorting layer, so drawn over the larger yellow one.
        Sprite("over", "white_square", Vector2.One, new(2, 2.5f, 0), 1, new EngineColor(0, 0, 1)).GetComponent<SpriteRenderer>()!.SortingLayer = 1;
        // Its order of 10 would win within one layer, but the layer is compared first. At 1.6
        // units it reaches 64 pixels from its centre at x 760 and the blue square 40, so pixel 812
        // shows the yellow rim.
        Sprite("under", "white_square", Vector2.One, new(2, 2.5f, 0), 1.6f, new EngineColor(1, 1, 0)).GetComponent<SpriteRenderer>()!.SortingOrder = 10;
        // A mirrored parent flips its child: red on the right, white on the left.
        var mirror = s.CreateObject("mirror");
        mirror.Transform.LocalPosition = new(5.5f, 2.5f, 0);
        // The child lies at x 600 + 5.5 * 80 = 1040 and is 160 pixels wide, so x 1000 falls in its
        // left half and x 1080 in its right.
        mirror.Transform.LocalScale = new(-1, 1, 1);
        Sprite("half", "half", new(2, 1), Vector3.Zero, parent: mirror);
        // The same picture turned round by the renderer alone, under no mirrored parent, so the
        // two ways of flipping are checked apart.
        Sprite("flipped", "half", new(2, 1), new(5.5f, 0, 0)).GetComponent<SpriteRenderer>()!.FlipX = true;
        Sprite("soft", "soft_circle", new(2, 2), new(-5, -1.5f, 0));
        // A rotated child of a rotated, unevenly scaled parent: its world matrix shears the square.
        var shear = s.CreateObject("shear");
        shear.Transform.LocalPosition = new(-1.5f, -1.5f, 0);
        shear.Transform.LocalScale = new(1.2f, 0.6f, 1);
        shear.Transform.LocalEulerAngles = new(0, 0, 30);
        // Turning by 45 degrees inside an uneven scale cannot be written as one position, angle
        // and scale. A drawer that took the transform apart, instead of using its full matrix,
        // would miss the corners checked later.
        Sprite("sheared", "square_red", Vector2.One, Vector3.Zero, parent: shear).Transform.LocalEulerAngles = new(0, 0, 45);

        // A mesh sorts among the sprites of its layer by its order: cyan over the larger yellow square.
        var mesh = s.CreateObject("mesh");
        mesh.Transform.LocalPosition = new(-5, 0.5f, 0);
        // Half a unit is 40 pixels, so the mesh ends 20 pixels from its centre at (200, 360),
        // while the yellow square of 0.8 units ends at 32. Pixel 228, 28 to the right, is
        // therefore yellow.
        mesh.Transform.LocalScale = new(0.5f, 0.5f, 1);
        var meshRenderer = mesh.AddComponent<MeshRenderer>();
        (meshRenderer.Sprite, meshRenderer.Color, meshRenderer.SortingLayer, meshRenderer.SortingOrder) = (new Sprite("white_square", Vector2.One), new EngineColor(0, 1, 1), 1, 5);
        var belowMesh = Sprite("below mesh", "white_square", Vector2.One, new(-5, 0.5f, 0), 0.8f, new EngineColor(1, 1, 0)).GetComponent<SpriteRenderer>()!;
        (belowMesh.SortingLayer, belowMesh.SortingOrder) = (1, 4);

        // Particles: a burst that stays where it was born, tinted magenta.
        var sparks = s.CreateObject("sparks");
        sparks.Transform.LocalPosition = new(2, -1.5f, 0);
        // Nothing here depends on the moment of the screenshot: the particles are born at time 0,
        // do not move, live for 30 seconds, and have the same size and colour at the start and end
        // of their lives.
        sparks.AddComponent<ParticleSystem>().Settings = new ParticleSettings
        {
            Sprite = new Sprite("dot", new(0.4f, 0.4f)),
            Rate = 0,
            Bursts = [new ParticleBurst(0, 12)],
            Lifetime = 30,
            Looping = false,
            StartSpeedMin = 0,
            StartSpeedMax = 0,
            StartSize = 0.5f,
            EndSize = 0.5f,
            StartColor = new EngineColor(1, 0, 1),
            EndColor = new EngineColor(1, 0, 1),
            PlayOnAwake = true,
        };

        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = s.CreateObject("bar", canvas);
        // Canvas positions count from the middle of the view with y up, one unit to a pixel at
        // 1200 x 800, so the bar is centred on (600, 700).
        bar.Transform.LocalPosition = new(0, -300, 0);
        var image = bar.AddComponent<UIImage>();
        image.Sprite = new Sprite("bar", new(4, 0.6f));
        image.Size = new(400, 60);
        image.Fill = FillMethod.Horizontal;
        // The bar spans x 400 to 800 and half of it is filled, so the edge lies at 600, between
        // the checks at 590 and 620.
        image.FillAmount = 0.5f;
        var label = s.CreateObject("label", canvas);
        // The text box is centred on (900, 580) and covers x 700 to 1100 and y 530 to 630, the
        // very area where dark pixels are counted later.
        label.Transform.LocalPosition = new(300, -180, 0);
        var text = label.AddComponent<UIText>();
        text.Text = "Velmo";
        text.FontSize = 80;
        text.Size = new(400, 100);
        text.Color = EngineColor.Black;
    }

    /// <summary>
    /// A load lets go of all art it does not name, the hub's too, though it comes back between every two scenes: the
    /// hub is announced before its load, its art made ahead while the scene before it shows, and the load takes it.
    /// </summary>
    [DisplayFact]
    public void Art_is_made_before_it_is_shown_let_go_when_its_scene_is_over_and_made_ahead_when_announced()
    {
        var art = new Velmo.Engine.Loading.ArtCatalog(Path.Combine(Fixtures.Content, "art"));
        // An inactive object still names its art, which is how scene a asks for the flower without
        // showing it.
        void Show(Scene s, string name, bool active = true)
        {
            var o = s.CreateObject(name, active: active);
            o.AddComponent<SpriteRenderer>().Sprite = art.Find(name);
        }
        // No two of these scenes share a piece of art, so a piece found in the cache tells which
        // scene it was made for.
        var scenes = new Dictionary<string, Action<Scene>>
        {
            ["hub"] = s => { s.CreateObject("Main Camera").AddComponent<Camera>(); Show(s, "dot"); },
            ["a"] = s => { s.CreateObject("Main Camera").AddComponent<Camera>(); Show(s, "square_red"); Show(s, "flower", active: false); },
            ["b"] = s => { s.CreateObject("Main Camera").AddComponent<Camera>(); Show(s, "half"); },
        };
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, Fixtures.ArtPath);
        var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(scenes) });
        // Both handlers are in place before the first load: one prepares a scene's art when it has
        // loaded, the other builds an announced scene ahead and hands its art to the window.
        runtime.SceneLoaded += window.PrepareScene;
        runtime.SceneExpected += name => runtime.BuildAhead(name, window.ArtAhead());
        var textures = window.Textures;
        // Finish comes last so that the checks after a visit find the art settled, not still being
        // made.
        void Visit(string scene)
        {
            runtime.LoadScene(scene);
            for (int i = 0; i < 3; i++) window.Frame(runtime);
            textures.Finish();
        }
        // Announces the scene without loading it, then keeps drawing the current one until the
        // piece appears. The frame limit turns art that never comes into a failure with a name
        // instead of an endless loop.
        ArtTexture MadeAhead(string scene, string piece)
        {
            runtime.ExpectScene(scene);
            for (int frames = 0; textures.Get(piece) == null; frames++)
            {
                if (frames > 10_000) Assert.Fail($"{piece} was not made ahead of {scene}");
                window.Frame(runtime);
                textures.Finish();
            }
            return textures.Get(piece)!;
        }

        Visit("hub");
        Visit("a");
        Assert.NotNull(textures.Get("flower"));        // named by the scene, hidden: made at its load all the same
        Assert.Null(textures.Get("dot"));              // the hub is over, and not announced yet
        var dot = MadeAhead("hub", "dot");
        Visit("hub");
        Assert.Same(dot, textures.Get("dot"));         // the load takes what was made ahead
        Assert.Null(textures.Get("square_red"));       // scene a is over
        Visit("b");
        // The dot that was made ahead and taken by the hub's load gets no longer life for it: the
        // next load that does not name it lets it go.
        Assert.Null(textures.Get("dot"));
        Assert.Null(textures.Get("flower"));
        // A second round, now from scene b, shows that announcing the hub works again after its
        // art has been let go.
        dot = MadeAhead("hub", "dot");
        Visit("hub");
        Assert.Same(dot, textures.Get("dot"));
        Assert.Null(textures.Get("half"));
    }

    [DisplayFact]
    public void Sprites_images_and_particles_draw_their_art_as_it_is_now_after_a_rename_or_after_it_is_made_again()
    {
        var red = new Sprite("square_red", Vector2.One);
        var white = new Sprite("white_square", Vector2.One);
        // The scene's builder fills these in when it runs inside LoadScene, so the test can change
        // the live components between frames. They are null until then.
        SpriteRenderer sprite = null!, first = null!;
        UIImage image = null!;
        ParticleSystem sparks = null!;
        var scenes = new Fixtures.CodeScenes(new()
        {
            ["art"] = s =>
            {
                s.CreateObject("Main Camera").AddComponent<Camera>().Background = Background;
                var o = s.CreateObject("sprite");
                (o.Transform.LocalPosition, o.Transform.LocalScale) = (new(-4, 0, 0), new(2, 2, 1));
                sprite = o.AddComponent<SpriteRenderer>();
                sprite.Sprite = red;
                sparks = s.CreateObject("sparks").AddComponent<ParticleSystem>();
                // A single particle that stays at the origin, pixel (600, 400), and is 1.5 units
                // or 120 pixels across, large enough to probe at its middle.
                sparks.Settings = new ParticleSettings
                {
                    Sprite = red,
                    Rate = 0,
                    Bursts = [new ParticleBurst(0, 1)],
                    Lifetime = 30,
                    Looping = false,
                    StartSpeedMin = 0,
                    StartSpeedMax = 0,
                    StartSize = 1.5f,
                    EndSize = 1.5f,
                    PlayOnAwake = true,
                };
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var picture = s.CreateObject("picture", canvas);
                picture.Transform.LocalPosition = new(400, 0, 0);
                image = picture.AddComponent<UIImage>();
                image.Sprite = red;
                // Drawn before the rest once shown, so its art is the first made after the textures are let go.
                var bar = s.CreateObject("first", active: false);
                // This is pixel (920, 160). The bar is 320 by 48 pixels, so once shown it covers
                // none of the three spots that are probed on row 400.
                bar.Transform.LocalPosition = new(4, 3, 0);
                first = bar.AddComponent<SpriteRenderer>();
                (first.Sprite, first.SortingOrder) = (new Sprite("bar", new(4, 0.6f)), -1);
            },
        });
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, Fixtures.ArtPath);
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes });
        runtime.SceneLoaded += window.PrepareScene;
        runtime.LoadScene("art");
        var path = Path.Combine(Path.GetTempPath(), "velmo-art-now.png");
        // Draws one frame, saves it over the previous picture and probes the middle of the sprite,
        // the particle and the image. The match is exact, since these spots lie inside areas of
        // one flat colour.
        void Expect(string when, byte r, byte g, byte b)
        {
            window.Frame(runtime, savePath: path);
            using var shot = SKBitmap.Decode(path);
            foreach (var (what, x, y) in new[] { ("sprite", 280, 400), ("particle", 600, 400), ("image", 1000, 400) })
            {
                var c = shot.GetPixel(x, y);
                Assert.True((c.Red, c.Green, c.Blue) == (r, g, b), $"{when}: the {what} at ({x}, {y}) is ({c.Red}, {c.Green}, {c.Blue}), expected ({r}, {g}, {b})");
            }
        }

        Expect("at the start", 255, 0, 0);
        (sprite.Sprite, image.Sprite, sparks.Settings) = (white, white, sparks.Settings with { Sprite = white });
        // The components are the same objects as before and the scene was not loaded again, so a
        // drawer that remembered the art of its first frame would still show red here.
        Expect("renamed", 255, 255, 255);
        // Every texture let go and made again, the orange bar first: a texture kept from before would show orange or nothing.
        first.Owner.SetActive(true);
        window.Textures.Clear();
        Expect("made again", 255, 255, 255);
    }

    [DisplayFact]
    public void Every_quad_is_drawn_in_its_order_past_one_full_buffer_and_over_a_text()
    {
        var square = new Sprite("white_square", Vector2.One);
        var scenes = new Fixtures.CodeScenes(new()
        {
            ["many"] = s =>
            {
                s.CreateObject("Main Camera").AddComponent<Camera>().Background = Background;
                // More quads than one vertex buffer holds, all on one spot: the last one drawn, red, is what shows.
                for (int i = 0; i < 20_000; i++)
                {
                    // All squares cover the same spot and the order equals the index. If the quads
                    // of one buffer were lost or drawn out of turn at the end, a white square
                    // would hide the red one.
                    var r = s.CreateObject($"square {i}").AddComponent<SpriteRenderer>();
                    (r.Sprite, r.SortingOrder, r.Color) = (square, i, i == 19_999 ? new EngineColor(1, 0, 0) : EngineColor.White);
                }
                var green = s.CreateObject("first").AddComponent<SpriteRenderer>();
                (green.Sprite, green.SortingOrder, green.Color) = (square, -1, new EngineColor(0, 1, 0));
                // Created after the 20,000 squares but ordered before them, it is the first quad
                // of the first buffer. It stands apart at pixel (280, 400), where nothing later
                // covers it.
                green.Owner.Transform.LocalPosition = new(-4, 0, 0);
                // Text is drawn by raylib; the picture after it covers it.
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var label = s.CreateObject("label", canvas);
                label.Transform.LocalPosition = new(300, 0, 0);
                var text = label.AddComponent<UIText>();
                (text.Text, text.FontSize, text.Size, text.Color) = ("MMMM", 100, new(300, 120), EngineColor.Black);
                // It has the label's exact place and size, so the text shows through if the quads
                // and raylib's own text drawing are sent out in the wrong order.
                var cover = s.CreateObject("cover", canvas);
                cover.Transform.LocalPosition = new(300, 0, 0);
                var image = cover.AddComponent<UIImage>();
                (image.Sprite, image.Size, image.Color) = (square, new(300, 120), new EngineColor(0, 0, 1));
            },
        });
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, Fixtures.ArtPath);
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes });
        runtime.SceneLoaded += window.PrepareScene;
        runtime.LoadScene("many");
        using var shot = Shoot(window, runtime, 1 / 60.0, "many-quads");
        AssertColour(shot, 600, 400, 255, 0, 0, tolerance: 0);
        AssertColour(shot, 280, 400, 0, 255, 0, tolerance: 0);
        // The cover spans x 750 to 1050. Steps of 7 pixels along its middle row would land on any
        // wider stroke of the black letters that showed through.
        for (int x = 760; x < 1040; x += 7)
            AssertColour(shot, x, 400, 0, 0, 255, tolerance: 0);
    }

    /// <summary>Takes a screenshot a number of game seconds on; the file is left in the temp folder to look at.</summary>
    private static SKBitmap Shoot(GameWindow window, Runtime runtime, double atSeconds, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmo-{name}.png");
        // Any other end of the run fails here, before a picture left by an earlier run under the
        // same name could be read as this one's.
        Assert.Equal(RunEnd.Screenshot, window.Shoot(runtime, atSeconds, path).Why);
        // Decode gives null when there is no readable picture, which is turned into an error
        // naming the path. The caller owns the bitmap and disposes it.
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"no PNG at {path}");
    }

    private static void AssertColour(SKBitmap shot, int x, int y, byte r, byte g, byte b, int tolerance = 6)
    {
        // Pixels count from the top left with y down, unlike world positions. The tolerance
        // applies to each channel alone: an expected 144 passes from 138 to 150 at the default of
        // 6. Alpha is not compared.
        var c = shot.GetPixel(x, y);
        Assert.True(Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance,
            $"pixel ({x}, {y}) is ({c.Red}, {c.Green}, {c.Blue}), expected ({r}, {g}, {b})");
    }

    [Fact]
    public void A_sprite_waiting_at_scale_zero_has_its_art_made_ahead_at_full_size()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new Fixtures.CodeScenes(new()
            {
                ["growing"] = s =>
                {
                    s.CreateObject("Main Camera").AddComponent<Camera>();
                    var seedling = s.CreateObject("seedling");
                    // Art sized by its current scale would be asked for at density 0 here, and be
                    // missing or coarse when the seedling starts to grow.
                    seedling.Transform.LocalScale = Vector3.Zero;
                    seedling.AddComponent<SpriteRenderer>().Sprite = new Sprite("plant", new Vector2(2, 3));
                    s.CreateObject("grown").AddComponent<SpriteRenderer>().Sprite = new Sprite("tree", new Vector2(2, 3));
                },
            })
        });
        runtime.LoadScene("growing");
        // Listing a scene's art takes just the scene and a view size, so this test needs no window
        // and runs without a display.
        var art = SceneDrawer.ArtOf(runtime.Scene, new Vector2(1200, 800)).ToDictionary(a => a.Name, a => a.Density);
        // Both sprites are 2 by 3 units, and the tree stands at full scale, so it serves as the
        // measure for the plant.
        Assert.Equal(art["tree"], art["plant"]);
        // Without this, two densities of 0 would pass as equal.
        Assert.True(art["plant"] > 0);
    }

    [DisplayFact]
    public void A_fixture_scene_draws_where_and_how_it_should()
    {
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false }, Fixtures.ArtPath);
        var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["drawing"] = DrawingScene }) });
        runtime.SceneLoaded += window.PrepareScene;
        runtime.LoadScene("drawing");

        using var shot = Shoot(window, runtime, 0.1, "drawing");
        Assert.Equal((1200, 800), (shot.Width, shot.Height));
        // Samples the middle of each cell of 30 x 20 pixels, from (15, 10) to (1185, 790), as a
        // first check that tells an empty picture from a single misplaced piece.
        var grid = from gx in Enumerable.Range(0, 40) from gy in Enumerable.Range(0, 40) select shot.GetPixel(gx * 30 + 15, gy * 20 + 10);
        Assert.True(grid.Distinct().Count() > 6, "the screenshot is blank");

        AssertColour(shot, 200, 200, 255, 0, 0);          // sprite, scaled
        AssertColour(shot, 440, 200, 0, 255, 0);          // tinted, tint held to 1
        // The square's side is 120 pixels, so unrotated it ends 60 from its centre at (440, 200),
        // and turned by 45 degrees its corner reaches about 85. This pixel is 76 to the right. The
        // next one is 56 away on both axes: inside the unrotated square, but beyond the turned
        // one, where the two distances may add up to 85 at most.
        AssertColour(shot, 516, 200, 0, 255, 0);          // a corner of the 45-degree square, outside its unrotated outline
        AssertColour(shot, 496, 144, 32, 64, 96);         // inside the unrotated outline, outside the rotated square
        AssertColour(shot, 760, 200, 0, 0, 255);          // a later sorting layer beats a higher order
        AssertColour(shot, 812, 200, 255, 255, 0);
        AssertColour(shot, 1000, 200, 255, 255, 255);     // flipped through the parent's matrix
        AssertColour(shot, 1080, 200, 255, 0, 0);
        AssertColour(shot, 1000, 400, 255, 255, 255);     // flipped by the renderer
        AssertColour(shot, 1080, 400, 255, 0, 0);
        // Half of white and half of the background: 32 becomes about 144, 64 about 160 and 96
        // about 176.
        AssertColour(shot, 200, 520, 144, 160, 176);      // half-transparent white over the background
        AssertColour(shot, 200, 360, 0, 255, 255);        // the mesh, over the sprite of a lower order
        AssertColour(shot, 228, 360, 255, 255, 0);
        AssertColour(shot, 760, 520, 255, 0, 255);        // particles, tinted
        AssertColour(shot, 760, 548, 32, 64, 96);         // ... and sized: 0.5 units across

        // The sheared square covers exactly what its world matrix says: just inside each corner, not just outside.
        var sheared = runtime.Find("sheared")!.Transform;
        var camera = runtime.MainCamera!;
        // The unit square's corners are at 0.5. A point at 0.42 is inside, and 1.4 times that,
        // 0.588, is outside. Both go through the object's own matrix and the camera, so the
        // expected pixels follow from the transform rather than from fixed numbers.
        foreach (var (lx, ly) in new[] { (0.42f, 0.42f), (-0.42f, 0.42f), (0.42f, -0.42f), (-0.42f, -0.42f) })
        {
            var inside = camera.WorldToScreen(sheared.TransformPoint(new Vector3(lx, ly, 0)));
            AssertColour(shot, (int)inside.X, (int)inside.Y, 255, 0, 0);
            var outside = camera.WorldToScreen(sheared.TransformPoint(new Vector3(lx * 1.4f, ly * 1.4f, 0)));
            AssertColour(shot, (int)outside.X, (int)outside.Y, 32, 64, 96);
        }

        // Across the soft circle's antialiased edge no pixel is darker than the background: no dark fringe.
        for (int x = 100; x < 200; x++)
        {
            // The row runs from outside the circle to its centre. White can only lighten the
            // background of (32, 64, 96), so the limits are those values less 2 for rounding.
            var c = shot.GetPixel(x, 520);
            Assert.True(c.Red >= 30 && c.Green >= 62 && c.Blue >= 94, $"dark fringe at ({x}, 520): ({c.Red}, {c.Green}, {c.Blue})");
        }

        AssertColour(shot, 420, 700, 255, 128, 0);        // the filled half of the bar
        AssertColour(shot, 590, 700, 255, 128, 0);
        AssertColour(shot, 620, 700, 32, 64, 96);         // the unfilled half shows what is behind
        int dark = 0;
        // The background does not count as dark, as its green of 64 and blue of 96 are both over
        // the limit of 60, so the total measures the black letters.
        for (int y = 530; y < 630; y++)
            for (int x = 700; x < 1100; x++)
                if (shot.GetPixel(x, y) is { Red: < 60, Green: < 60, Blue: < 60 }) dark++;
        Assert.True(dark > 1500, $"the text drew {dark} dark pixels");

        // Rasterised is a running count, so comparing it with this value tells whether a resize
        // made any art again.
        int made = window.Textures.Rasterised;

        // A square window letterboxes the view: bars above and below, the picture scaled into the middle.
        Raylib.SetWindowSize(1000, 1000);
        using var square = Shoot(window, runtime, 1 / 60.0, "drawing-square");
        Assert.Equal((1000, 1000), (square.Width, square.Height));
        // The 3:2 view is 1000 x 667 here, which leaves about 167 rows above and below. They are
        // black, not the camera's background colour.
        AssertColour(square, 500, 60, 0, 0, 0);
        AssertColour(square, 500, 940, 0, 0, 0);
        // The red square's centre, scaled by 1000 / 1200 and moved down by the bar: 200 * 0.833 =
        // 167 across and 167 + 167 = 333 down.
        AssertColour(square, 167, 333, 255, 0, 0);

        // Smaller than it was made for, the art is kept; much larger, it is rasterised again at the new size.
        Assert.Equal(made, window.Textures.Rasterised);
        Raylib.SetWindowSize(1500, 1000);
        using var large = Shoot(window, runtime, 1 / 60.0, "drawing-large");
        Assert.True(window.Textures.Rasterised > made, "a large resize should rasterise the art again");
        AssertColour(large, 250, 250, 255, 0, 0);
        // The bottom row shows the background and not black, because 1500 x 1000 has the view's
        // own shape and needs no bars.
        AssertColour(large, 250, 1000 - 1, 32, 64, 96);
        made = window.Textures.Rasterised;
        // Going from 1200 to 1000 pixels wide, a factor of 0.83, kept the art. This step from 1500
        // to 600 is a factor of 0.4, and the art is made again.
        Raylib.SetWindowSize(600, 400);
        using var small = Shoot(window, runtime, 1 / 60.0, "drawing-small");
        Assert.True(window.Textures.Rasterised > made, "a much smaller window should get smaller art");
        AssertColour(small, 100, 100, 255, 0, 0);
    }

    /// <summary>A drawn kind known only to this test: its art as a square of a given side, centred on its object.</summary>
    internal sealed class Stamp : Component, IWorldDrawn
    {
        public Sprite Sprite { get; set; } = null!;
        public float Side { get; set; } = 1;
        public object? DrawCache { get; set; }
        public Sprite? Art => Sprite;
        public bool Shows => Enabled && !IsDestroyed;
        public int SortingLayer { get; set; }
        public int SortingOrder => 0;
        public bool IsOwnPicture => true;

        /// <summary>
        /// The density depends on the drawn size in pixels, not on the sprite's own size: a Side of
        /// 1 at 80 pixels a unit asks for 80 x 80 pixels.
        /// </summary>
        public float ArtDensity(in ArtView view) => Sprite.DensityAt(Side * view.PixelsPerUnit, Side * view.PixelsPerUnit);

        public void Emit(IQuadSink sink, Matrix3x2 toScreen)
        {
            // When the sink has no place for the art there is nothing to draw from, so the stamp
            // leaves this frame out.
            if (!sink.TryPlace(this, Sprite, out var place)) return;
            // These matrices apply from left to right: the unit square grows to Side and is then
            // moved back by half of it, ending centred on the object. Swapped, the offset would be
            // scaled as well, which goes unnoticed only while Side is 1.
            var square = Matrix3x2.CreateScale(Side) * Matrix3x2.CreateTranslation(-Side / 2, -Side / 2);
            sink.Quad(place, square * DrawnMath.Through(Owner.Transform.WorldMatrix, toScreen), EngineColor.White);
        }
    }

    [DisplayFact]
    public void A_new_drawn_kind_is_listed_for_art_drawn_in_order_and_pressed_where_it_is_on_top()
    {
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false }, Fixtures.ArtPath);
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new Fixtures.CodeScenes(new()
            {
                ["stamped"] = s =>
                {
                    s.CreateObject("Main Camera").AddComponent<Camera>().Background = Background;
                    // Made first, so only its sorting layer puts it over the paper made after it.
                    var stamp = s.CreateObject("stamp");
                    (stamp.AddComponent<Stamp>().Sprite, stamp.GetComponent<Stamp>()!.SortingLayer) = (new Sprite("square_red", Vector2.One), 1);
                    stamp.AddComponent<BoxCollider>();
                    var paper = s.CreateObject("paper");
                    // Three units are 240 pixels, so the paper reaches from x 480 to 720 and shows
                    // on both sides of the stamp, which covers 560 to 640.
                    paper.AddComponent<SpriteRenderer>().Sprite = new Sprite("white_square", new Vector2(3, 3));
                    paper.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 1);
                },
            })
        });
        runtime.SceneLoaded += window.PrepareScene;
        runtime.LoadScene("stamped");

        var art = SceneDrawer.ArtOf(runtime.Scene, new Vector2(1200, 800)).ToDictionary(a => a.Name, a => a.Density);
        Assert.Equal(0.8f, art["square_red"], 4);       // one unit across at 80 pixels a unit, 100 art units a unit

        using var shot = Shoot(window, runtime, 0.1, "stamped");
        AssertColour(shot, 600, 400, 255, 0, 0);          // the stamp, over the paper
        AssertColour(shot, 690, 400, 255, 255, 255);      // the paper around it

        var camera = runtime.MainCamera!;
        // Both colliders lie under the middle of the view at the same depth, so the press has to
        // follow the drawing order and find the stamp. One unit to the right is past the stamp's
        // edge at 0.5 but within the paper's at 1.5.
        Assert.Same(runtime.Find("stamp")!.GetComponent<BoxCollider>(), runtime.View.TopmostAt(camera.WorldToScreen(Vector3.Zero)).Collider);
        Assert.Same(runtime.Find("paper")!.GetComponent<BoxCollider>(), runtime.View.TopmostAt(camera.WorldToScreen(new Vector3(1, 0, 0))).Collider);
    }

    internal sealed class QuitAtStart : SceneScript
    {
        /// <summary>
        /// Start runs in the object's first frame, so the game ends there, long before the
        /// screenshot's moment at 1 second.
        /// </summary>
        protected override void Start() => Runtime.Quit();
    }

    [DisplayFact]
    public void A_game_that_quits_before_its_screenshot_is_a_failure_not_a_silent_success()
    {
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false }, Fixtures.ArtPath);
        var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["quits"] = s => s.CreateObject("q").AddComponent<QuitAtStart>() }) });
        runtime.LoadScene("quits");
        var path = Path.Combine(Path.GetTempPath(), "velmo-never.png");
        // A picture left by an earlier run would spoil the last check. File.Delete does nothing
        // when the file is not there.
        File.Delete(path);
        // Calls the window directly, since the Shoot helper insists on a run that ends with its
        // screenshot.
        Assert.Equal(RunEnd.Quit, window.Shoot(runtime, 1, path).Why);
        Assert.Equal(1, runtime.Clock.Frame);
        Assert.False(File.Exists(path));
    }

    [DisplayFact]
    public void Every_scene_of_the_game_draws_a_picture()
    {
        var content = GameContent.Load(Fixtures.GameContent);
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false }, content.ArtPath);
        var runtime = new Runtime(content.Options(new HeadlessPlatform(), new SilentAudio(), seed: 1));
        runtime.SceneLoaded += window.PrepareScene;
        // One window and one runtime serve all the scenes, so each load after the first also has
        // to cope with what the scene before it left behind.
        foreach (var scene in content.Scenes.SceneNames)
        {
            runtime.LoadScene(scene);
            using var shot = Shoot(window, runtime, 0.3, $"scene-{scene}");
            var grid = from gx in Enumerable.Range(0, 40) from gy in Enumerable.Range(0, 40) select shot.GetPixel(gx * 30 + 15, gy * 20 + 10);
            Assert.True(grid.Distinct().Count() > 20, $"{scene} looks blank at 0.3 s");
        }
        // Errors are counted over all the scenes together, so one that a scene survived while
        // still drawing a picture is caught here.
        Assert.Equal(0, runtime.ErrorCount);
    }

    [DisplayFact]
    public void The_font_goes_to_the_driver_with_the_first_text_drawn_and_says_so_once()
    {
        var content = GameContent.Load(Fixtures.GameContent);
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false, FontFile = content.FontPath, ContentFolder = content.Folder }, content.ArtPath);
        var told = new List<string?>();
        // Each report is collected, which lets the test check when the font was loaded as well as
        // how often.
        window.FontLoaded += told.Add;
        var runtime = new Runtime(content.Options(new HeadlessPlatform(), new SilentAudio(), seed: 1));
        runtime.SceneLoaded += window.PrepareScene;
        runtime.LoadScene("HomeScene");
        Shoot(window, runtime, 0.3, "font-home").Dispose();
        // The home scene has been drawn for 0.3 seconds and the font has still not been loaded.
        Assert.Empty(told);
        runtime.LoadScene("LoadingScene");
        Shoot(window, runtime, 0.3, "font-loading").Dispose();
        Shoot(window, runtime, 0.3, "font-loading-again").Dispose();
        // Two shots of the loading scene gave one report, so the second reused the font. Its value
        // is null rather than a text.
        Assert.Equal([null], told);
    }

    [DisplayFact]
    public void Text_is_drawn_with_the_font_shipped_in_the_content_with_its_licence_beside_it()
    {
        var shipped = Path.Combine(GameContent.Root, GameContent.FontFile);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(shipped)!, "OFL.txt")), "the font's licence ships beside it");
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false, FontFile = shipped }, Fixtures.ArtPath);
        // The window names the very file it was given, so its text does not come from some other
        // font.
        Assert.Equal(shipped, window.FontSource);
        // Small text is filtered down through mipmaps, made with the glyphs rather than by the driver at upload.
        using var font = TextFont.Load(TextFont.Rasterise(shipped, GameContent.Root));
        Assert.True(font.Font.Texture.Mipmaps > 1, $"{font.Font.Texture.Mipmaps} mipmap level");
    }

    [Theory]
    [InlineData("missing", "fonts/f.ttf: there is no such file")]
    [InlineData("licence text", "fonts/f.ttf: is not a font Skia can read")]
    [InlineData("tables of random bytes", "fonts/f.ttf: the font has no line height")]
    [InlineData("link to /etc/passwd", "fonts/f.ttf: is a link to a place outside the game's content folder")]
    [InlineData("link to /dev/zero", "fonts/f.ttf: is a link to a place outside the game's content folder")]
    [InlineData("fifo", "fonts/f.ttf: is a pipe (FIFO), not a regular file")]
    [InlineData("17 MB", "fonts/f.ttf: is 17825792 bytes; a font file may be at most 16777216 bytes")]
    public void A_font_against_the_content_rules_or_no_font_gives_no_glyphs_and_says_why(string kind, string problem)
    {
        var root = Directory.CreateTempSubdirectory("velmo-font-").FullName;
        try
        {
            // The root takes the place of the content folder, and messages name the file relative
            // to it, as fonts/f.ttf.
            var path = Path.Combine(root, "fonts", "f.ttf");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var shipped = File.ReadAllBytes(Path.Combine(GameContent.Root, GameContent.FontFile));
            // The "missing" row has no case: its folder exists, but no file is put in it.
            switch (kind)
            {
                case "licence text": File.Copy(Path.Combine(GameContent.Root, "fonts", "OFL.txt"), path); break;
                case "tables of random bytes": File.WriteAllBytes(path, RandomTables(shipped)); break;
                case "link to /etc/passwd": File.CreateSymbolicLink(path, "/etc/passwd"); break;
                case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // The test waits for mkfifo, so the pipe is there before it is examined. Reading a
                // pipe that nobody writes to would block, so the refusal has to come from the kind
                // of file, not its bytes.
                case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
                case "17 MB":
                    // 17 << 20 is 17825792 bytes, one mebibyte over the limit of 16 << 20.
                    // SetLength gives the file that size without any data being written by the
                    // test.
                    using (var big = File.Create(path)) big.SetLength(17 << 20);
                    break;
            }
            var glyphs = TextFont.Rasterise(path, root);
            Assert.StartsWith(problem, glyphs.Problem);
        }
        finally
        {
            // Deleting the folder removes the links themselves and leaves the files they point to
            // alone.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The font with its table directory as it is and every byte after it random.</summary>
    private static byte[] RandomTables(byte[] font)
    {
        var bytes = (byte[])font.Clone();
        // A font file starts with a 12-byte header whose bytes 4 and 5 hold the number of tables,
        // high byte first, followed by 16 bytes for each table. Ten tables would put the end of
        // the directory at 172.
        int directory = 12 + 16 * (bytes[4] << 8 | bytes[5]);
        // With the directory whole, the tables are still found and just their contents are
        // nonsense. The seed makes the same nonsense in each run, so the expected problem stays
        // the same.
        new Random(22).NextBytes(bytes.AsSpan(directory));
        return bytes;
    }
}
