/*
 * Measures how long a frame takes in six farm scenes and reports it, without setting a limit that
 * could fail. The scripted child plays through GamePlayer, whose step callback runs window.Frame
 * under a stopwatch, so stepping and drawing are timed together. One window serves all the scenes,
 * while each scene gets a new Runtime.
 */
using System.Diagnostics;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Art;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;
using Velmo.Game.Autoplay;
using Velmo.Game.Autoplay.Farm;
using Xunit.Abstractions;

namespace Velmo.Desktop.Tests;

/// <summary>The farm's machine scenes in the real window, played through by the scripted child, every step drawn.</summary>
[Collection("window")]
public class MachineFrameMeasurement(ITestOutputHelper output)
{
    [MeasureFact]
    public void Frame_time_of_each_machine_scene_played_through()
    {
        var content = GameContent.Load(Fixtures.GameContent);
        using var window = new GameWindow(new WindowSettings { TargetFps = 0, PauseWhenUnfocused = false }, content.ArtPath);
        foreach (var scene in new[] { "scene_3", "scene_4", "scene_5", "scene_6", "scene_7", "scene_8" })
        {
            var runtime = new Runtime(content.Options(new HeadlessPlatform(), new SilentAudio(), seed: 1));
            runtime.SceneLoaded += window.PrepareScene;
            var times = new List<double>();
            var clock = new Stopwatch();
            var player = new GamePlayer(runtime, step: dt =>
            {
                clock.Restart();
                window.Frame(runtime, dt);
                // Tested after the frame, so the frame that leaves the scene and the loading
                // screen behind it are not counted.
                if (runtime.Scene.Name == scene) times.Add(clock.Elapsed.TotalMilliseconds);
                return StepStatus.Going;
            });
            runtime.LoadScene(scene);
            player.Step();
            MachineChildren.For(scene, new ChildHands(player)).FinishScene();
            // The first frames rasterise the scene's art; the frames of play follow.
            var measured = times.Skip(30).Order().ToArray();
            // With 1000 sorted times the median is index 500, the p99 index 989 and the maximum
            // index 999. At least two times must remain after the skip.
            string report = $"{scene} in the window, step and draw: median {measured[measured.Length / 2]:0.00} ms, " +
                $"p99 {measured[(int)(measured.Length * 0.99) - 1]:0.00} ms, max {measured[^1]:0.00} ms over {measured.Length} frames";
            output.WriteLine(report);
            File.AppendAllText(Path.Combine(Path.GetTempPath(), "velmo-measurements.txt"), report + Environment.NewLine);
            // Reaching the loading screen proves the scene was really finished.
            Assert.Equal("LoadingScene", runtime.Scene.Name);
        }
    }
}
