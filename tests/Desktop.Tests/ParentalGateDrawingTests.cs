/*
 * Presses the rate button on the home scene and checks that the grown-up check appears instead of
 * a web page. The harness plays the scene without drawing; the window then runs the same runtime
 * until its screenshot, and two pixels of the saved picture tell the dimmed scene from the white
 * card.
 */
using SkiaSharp;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Engine.Testing;
using Velmo.Game;

namespace Velmo.Desktop.Tests;

[Collection("window")]
public class ParentalGateDrawingTests
{
    [DisplayFact]
    public void The_grown_up_check_draws_over_the_home_scene_and_dims_it()
    {
        var content = GameContent.Load(Fixtures.GameContent);
        using var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false }, content.ArtPath);
        var machine = new HeadlessPlatform();
        var runtime = new Runtime(content.Options(new GatedPlatform(machine), new SilentAudio(), seed: 1));
        runtime.SceneLoaded += window.PrepareScene;
        var child = new SceneHarness(runtime);
        runtime.LoadScene("HomeScene");
        child.Advance(1);
        child.PressButton("ratebtn");
        // The gate wraps this platform, so an address that passed it would be listed here.
        Assert.Empty(machine.OpenedUrls);

        var path = Path.Combine(Path.GetTempPath(), "velmo-parental-gate.png");
        Assert.Equal(0, window.Run(runtime, new FixedStepLoop(runtime, screenshotAtStep: FixedStepLoop.StepsFor(0.2)), null, path));
        using var shot = SKBitmap.Decode(path);
        var corner = shot.GetPixel(20, 20);
        var card = shot.GetPixel(330, 400);
        // The corner lies outside the card. Its channels may add up to less than 300 of 765, while
        // each channel of the card must exceed 230.
        Assert.True(corner.Red + corner.Green + corner.Blue < 300, $"the scene behind the check is dimmed, but its corner is {corner}");
        Assert.True(card.Red > 230 && card.Green > 230 && card.Blue > 230, $"the check's card is drawn, but its left side is {card}");
    }
}
