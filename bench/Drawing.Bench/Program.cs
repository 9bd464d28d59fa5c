using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Game;

// The window's drawing cost per sprite: many small sprites of the game's own art in one window (run under
// xvfb-run), the time of the drawer's frame (collecting the frame's view, finding textures, emitting and flushing
// the quads) divided by the sprites. "still" leaves every sprite in place; "moving" moves each one every frame, so
// world matrices are rebuilt, while the drawing order stays the same; "reordered" also changes sorting orders,
// so the order is sorted again every frame. "own" is the drawer without its hand-overs of quads to GL (where a
// software GL such as llvmpipe does the vertex and triangle work a GPU would), "GL" is those hand-overs. Beside
// them, the whole frame per sprite (the swap included, where llvmpipe does the rest of the GPU's work).
// Usage: dotnet run -c Release --project bench/Drawing.Bench [SPRITES...]   (default: 10000 30000)
var counts = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [10_000, 30_000];
var art = new ArtCatalog(Path.Combine(GameContent.Root, "art"));
var pieces = art.Names.Where(n => !n.EndsWith("background", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Take(40).Select(n => art.Find(n)!).ToArray();

using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, n => art.FilePath(n)!);
Console.WriteLine($"{pieces.Length} pieces of art, window {GameWindow.RenderSize.X} x {GameWindow.RenderSize.Y}; µs per sprite: the drawer's own, median of 5 blocks of 60 frames [lowest block, highest block]; GL hand-over, median; the drawer in all (its own and GL's), median; the frame's view alone (collected again after the frame), median; whole frame, median");
foreach (int count in counts)
    foreach (var mode in new[] { "still", "moving", "reordered" })
        Console.WriteLine($"{count,7} sprites, {mode,-9}: {Measure(count, mode)}");

string Measure(int count, string mode)
{
    var random = new Random(7);
    var renderers = new List<SpriteRenderer>();
    var scenes = new BenchScenes(s =>
    {
        s.CreateObject("Main Camera").AddComponent<Camera>();
        for (int i = 0; i < count; i++)
        {
            var o = s.CreateObject($"sprite ({i})");
            var sprite = pieces[i % pieces.Length];
            float scale = 0.12f / Math.Max(sprite.Size.X, sprite.Size.Y);
            o.Transform.LocalPosition = new Vector3(-7 + (float)random.NextDouble() * 14, -4.5f + (float)random.NextDouble() * 9, 0);
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 7;
            renderers.Add(r);
        }
    });
    var runtime = new Runtime(new RuntimeOptions { Scenes = scenes });
    runtime.SceneLoaded += window.PrepareScene;
    runtime.LoadScene(BenchScenes.Name);
    var screen = GameWindow.RenderSize;
    runtime.ScreenSize = screen;
    // The case before left its scene to the collector: collected now, it is not timed here.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var perSprite = new List<double>();
    var frames = new List<double>();
    var views = new List<double>();
    var flushes = new List<double>();
    var drawn = new List<double>();
    for (int frame = 0; frame < 330; frame++)
    {
        if (mode != "still")
            for (int i = 0; i < renderers.Count; i++)
            {
                var t = renderers[i].Owner.Transform;
                t.LocalPosition += new Vector3(((frame + i) & 1) == 0 ? 0.01f : -0.01f, 0, 0);
                if (mode == "reordered") renderers[i].SortingOrder = (i + frame) % 7;
            }
        long frameStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Rlgl.LoadIdentity();
        long start = Stopwatch.GetTimestamp();
        window.Drawer.Draw(runtime, screen);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Raylib.EndDrawing();
        long viewStart = Stopwatch.GetTimestamp();
        runtime.View.Collect();
        double viewSeconds = Stopwatch.GetElapsedTime(viewStart).TotalSeconds;
        if (frame < 30) continue;
        views.Add(viewSeconds * 1e6 / count);
        flushes.Add(window.Drawer.LastFlushSeconds * 1e6 / count);
        perSprite.Add((seconds - window.Drawer.LastFlushSeconds) * 1e6 / count);
        drawn.Add(seconds * 1e6 / count);
        frames.Add(Stopwatch.GetElapsedTime(frameStart).TotalSeconds * 1e6 / count);
    }
    var blocks = perSprite.Chunk(60).Select(b => b.Order().ElementAt(b.Length / 2)).Order().ToArray();
    return string.Create(CultureInfo.InvariantCulture, $"{blocks[blocks.Length / 2]:0.000} [{blocks[0]:0.000}, {blocks[^1]:0.000}]; GL {flushes.Order().ElementAt(flushes.Count / 2):0.000}; in all {drawn.Order().ElementAt(drawn.Count / 2):0.000}; the frame's view {views.Order().ElementAt(views.Count / 2):0.000}; whole frame {frames.Order().ElementAt(frames.Count / 2):0.000}");
}

/// <summary>One scene, built by code.</summary>
sealed class BenchScenes(Action<Scene> build) : ISceneSource
{
    public const string Name = "sprites";
    public bool Has(string sceneName) => sceneName == Name;
    public void Build(string sceneName, Scene scene) => build(scene);
}
