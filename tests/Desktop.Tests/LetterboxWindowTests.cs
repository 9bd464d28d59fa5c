using System.Numerics;
using Raylib_cs;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Art;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;

namespace Velmo.Desktop.Tests;

/// <summary>The real window, as wide as a full-screen monitor: the bars beside the view are no part of the game.</summary>
[Collection("window")]
public class LetterboxWindowTests
{
    [DisplayFact]
    public void A_press_in_the_right_bar_one_second_into_each_story_scene_changes_nothing()
    {
        var content = GameContent.Load(Fixtures.GameContent);
        // One window, resized: each window a process opens and closes is another load and unload of the GL driver.
        using var window = new GameWindow(new WindowSettings { Width = 1920, Height = 1080, TargetFps = 0, PauseWhenUnfocused = false }, content.ArtPath);
        foreach (var (width, height) in new[] { (1920, 1080), (2560, 1080) })
        {
            Raylib.SetWindowSize(width, height);
            // The boutique's scenes after its home.
            foreach (var scene in content.StoryScenes("boutique").Scenes.Skip(1))
            {
                ulong Played(bool pressInBar)
                {
                    var runtime = new Runtime(content.Options(new HeadlessPlatform(), new SilentAudio(), seed: 5));
                    runtime.SceneLoaded += window.PrepareScene;
                    long frame = 0;
                    // Drawn at the start and at the end; the frames between are stepped in the window's size.
                    var child = new GamePlayer(runtime, step: dt =>
                    {
                        window.Frame(runtime, dt, draw: frame++ % 60 == 0);
                        return StepStatus.Going;
                    });
                    runtime.LoadScene(scene);
                    child.Advance(1);
                    Assert.Equal(new Vector2(width, height), runtime.ScreenSize);
                    if (pressInBar)
                    {
                        foreach (var y in new[] { height * 0.15f, height * 0.5f, height * 0.8f })
                        {
                            var bar = new Vector2(width - 4, y);
                            Assert.False(runtime.Input.CanPressAt(bar), $"{scene} at {width}x{height}: the bar at y {y} offers a press");
                            child.PointerDown(bar);
                            child.Steps(3);
                            child.PointerUp();
                        }
                    }
                    else child.Steps(15);
                    child.Advance(2);
                    Assert.Equal(scene, runtime.Scene.Name);
                    return runtime.StateHash();
                }
                Assert.True(Played(pressInBar: false) == Played(pressInBar: true), $"{scene} at {width}x{height}: a press in the bar changed the game");
            }
        }
    }
}
