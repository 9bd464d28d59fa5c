/*
 * Measures how long frames take in a real window, once with 400 turning sprites and once with a
 * scripted play of the field scene. MeasureFact decides whether a measurement is skipped. Each
 * test opens an unpaced window, subscribes its PrepareScene to the runtime before loading a scene,
 * gathers frame times in milliseconds and reduces them to median, p99 and maximum. The sprite test
 * lets a Host drive the frames, while the field test times each step of the scripted player
 * itself. Both write to the test output and append to velmo-measurements.txt in the temp folder.
 */
using System.Numerics;
using Velmo.Desktop.Art;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Engine.Loading;
using Xunit.Abstractions;

namespace Velmo.Desktop.Tests;

/// <summary>Runs only when asked for (VELMO_MEASURE=1) and where a display is present; it reports, it does not judge.</summary>
public sealed class MeasureFactAttribute : FactAttribute
{
    public MeasureFactAttribute()
    {
        // The variable is tested first, so an ordinary run is skipped without asking whether there
        // is a display.
        if (Environment.GetEnvironmentVariable("VELMO_MEASURE") != "1") Skip = "a measurement: set VELMO_MEASURE=1";
        else if (!GameWindow.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which would distort the
/// timings.
/// </summary>
[Collection("window")]
public class FrameMeasurement(ITestOutputHelper output)
{
    internal sealed class Spin : SceneScript
    {
        public float Speed { get; set; }
        /// <summary>
        /// Scaling by DeltaTime makes Speed a turn per second, whatever the step length.
        /// </summary>
        protected override void Update() => transform.LocalEulerAngles += new Vector3(0, 0, Speed * DeltaTime);
    }

    /// <summary>400 sprites of the game's own art (up to 50 pieces), each turning every step, over one background.</summary>
    [MeasureFact]
    public void Frame_time_drawing_400_svg_sprites()
    {
        var art = new ArtCatalog(Path.Combine(Fixtures.GameContent, "art"));
        // Ordinal order picks the same 50 names whatever order the catalog lists them in. At least
        // one must remain, because the loop below takes i % props.Length.
        var props = art.Names.Where(n => !n.EndsWith("background", StringComparison.Ordinal)).Order(StringComparer.Ordinal).Take(50).ToArray();
        var background = art.Names.FirstOrDefault(n => n.EndsWith("background", StringComparison.Ordinal));
        // The fixed seed repeats the same sizes, places and speeds from run to run, so reports can
        // be compared. Adding or reordering draws in the loop changes the layout.
        var random = new Random(7);
        void Build(Scene s)
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            if (background != null) s.CreateObject("bg").AddComponent<SpriteRenderer>().Sprite = art.Find(background);
            for (int i = 0; i < 400; i++)
            {
                var o = s.CreateObject($"sprite ({i})");
                var sprite = art.Find(props[i % props.Length])!;
                float size = 0.6f + (float)random.NextDouble() * 1.2f;
                // Brings the longer side to the chosen size, between 0.6 and 1.8, and keeps the
                // proportions: a 3 by 2 sprite with size 1.2 gets scale 0.4 and becomes 1.2 by
                // 0.8.
                float scale = size / Math.Max(sprite.Size.X, sprite.Size.Y);
                o.Transform.LocalPosition = new Vector3(-7 + (float)random.NextDouble() * 14, -4.5f + (float)random.NextDouble() * 9, 0);
                o.Transform.LocalScale = new Vector3(scale, scale, 1);
                var r = o.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingLayer = 1;
                r.SortingOrder = i % 7;
                o.AddComponent<Spin>().Speed = -90 + (float)random.NextDouble() * 180;
            }
        }
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, n => art.FilePath(n)!);
        var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["many"] = Build }) });
        // Subscribed before LoadScene, so that the first load is prepared too.
        runtime.SceneLoaded += window.PrepareScene;
        runtime.LoadScene("many");
        var times = new List<double>();
        // Drawn as fast as it goes, steps falling due at 60 a second in between; 30 frames to settle, then 300.
        var host = new Host(runtime, window, new RunLimits { ShotStep = FixedStepLoop.StepsFor(6), ShotPath = Path.Combine(Path.GetTempPath(), "velmo-400-sprites.png") });
        host.FrameShown += t => times.Add(t * 1000);
        Assert.Equal(RunEnd.Screenshot, host.Run(window.Input).Why);
        // Settling frames are dropped before sorting; sorting first would drop the 30 fastest
        // instead. With 300 times the median is index 150 and p99 is index 296.
        var measured = times.Skip(30).Take(300).Order().ToArray();
        string report = $"400 SVG sprites ({props.Length} pieces of art, {window.Textures.Rasterised} rasterised onto {window.Textures.TextureCount} textures): " +
            $"frame median {measured[measured.Length / 2]:0.00} ms, p99 {measured[(int)(measured.Length * 0.99) - 1]:0.00} ms, max {measured[^1]:0.00} ms over {measured.Length} frames";
        output.WriteLine(report);
        File.AppendAllText(Path.Combine(Path.GetTempPath(), "velmo-measurements.txt"), report + Environment.NewLine);
        // Checked last, so a run with only 200 measured frames still leaves its report before it
        // fails.
        Assert.Equal(300, measured.Length);
    }

    /// <summary>
    /// The field, the game's heaviest scene (232 grains, three particle systems, 16 bugs), played whole by the scripted
    /// child in the window: each frame's step and drawing, timed unpaced, reported per tool the child holds.
    /// </summary>
    [MeasureFact]
    public void Frame_time_of_the_field_played_by_the_scripted_child()
    {
        var content = Game.GameContent.Load(Fixtures.GameContent);
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, content.ArtPath);
        var runtime = new Runtime(content.Options(new HeadlessPlatform(), new SilentAudio(), 1));
        runtime.SceneLoaded += window.PrepareScene;
        var frames = new List<(string Held, double Ms)>();
        var made = new Dictionary<string, int>();
        var clock = new System.Diagnostics.Stopwatch();
        // Every step the script asks for becomes one timed window frame, covering input, step and
        // drawing. Returning Going each time means this callback never ends the play.
        var player = new Engine.Playing.GamePlayer(runtime, step: dt =>
        {
            clock.Restart();
            int before = window.Textures.Rasterised;
            window.Frame(runtime, dt);
            // Read after the step, so the frame in which a tool is picked up counts for that tool.
            var held = runtime.Input.Held?.Name ?? "nothing";
            frames.Add((held, clock.Elapsed.TotalMilliseconds));
            // Rasterised is a running total, so the difference is this frame's share: 12 so far
            // and a rise from 40 to 43 gives 15.
            made[held] = made.GetValueOrDefault(held) + window.Textures.Rasterised - before;
            return Engine.Playing.StepStatus.Going;
        });
        runtime.LoadScene("scene_1");
        var hands = new Game.Autoplay.ChildHands(player);
        hands.Arrive("scene_1");
        new Game.Autoplay.Farm.FieldPlay().Play(hands);
        static string Stats(IEnumerable<double> times)
        {
            var t = times.Order().ToArray();
            // A single frame would give index -1 for p99, hence the floor of 0. An empty group
            // throws, so each tool listed below must be held for at least one frame.
            return $"median {t[t.Length / 2]:0.00} ms, p99 {t[Math.Max(0, (int)(t.Length * 0.99) - 1)]:0.00} ms, max {t[^1]:0.00} ms over {t.Length} frames";
        }
        // Only the whole-play line leaves out the first 60 frames; the lines per tool count them
        // under whatever was held then.
        var lines = new List<string>
        {
            $"field, whole play (after 60 frames of art loading): {Stats(frames.Skip(60).Select(f => f.Ms))}; " +
            $"{frames.Skip(60).Count(f => f.Ms > 1000.0 / 60)} frames over 16.7 ms",
        };
        foreach (var held in new[] { "nothing", "fertilizerbag1", "tool_1", "water_bucket", "germ_killer" })
            lines.Add($"field, while {held} is held: {Stats(frames.Where(f => f.Held == held).Select(f => f.Ms))}; {made.GetValueOrDefault(held)} pieces of art rasterised");
        foreach (var line in lines) output.WriteLine(line);
        File.AppendAllLines(Path.Combine(Path.GetTempPath(), "velmo-measurements.txt"), lines);
    }
}
