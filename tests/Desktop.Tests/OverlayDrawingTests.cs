/*
 * Checks what is drawn above the scenes by reading single pixels from screenshots of the real
 * window, and checks without a window which art the scenes name ahead of drawing. Home builds the
 * window and the runtime and connects them, a GamePlayer then presses buttons and lets time pass,
 * and Shoot draws and returns the picture. The pixel positions belong to the 1200 by 800 layout,
 * so a change to the layout or the art may move what they hit.
 */
using System.Numerics;
using SkiaSharp;
using Velmo.Desktop.Drawing;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Window;
using Velmo.Desktop.Art;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;
using Velmo.Game.Ads.Services;

namespace Velmo.Desktop.Tests;

/// <summary>What the game draws over its scenes: the grown-up check and the simulated ads, on the real content.</summary>
[Collection("window")]
public class OverlayDrawingTests
{
    /// <summary>
    /// The caller owns the returned window and must dispose it. Machine is the platform behind the
    /// GatedPlatform wrapper, so a test can see what got through the grown-up check.
    /// </summary>
    private static (GameWindow Window, Runtime Runtime, GamePlayer Child, HeadlessPlatform Machine) Home(ParentSettings? parents = null)
    {
        var content = GameContent.Load(Fixtures.GameContent);
        var window = new GameWindow(new WindowSettings { PauseWhenUnfocused = false }, content.ArtPath);
        var machine = new HeadlessPlatform();
        var runtime = new Runtime(content.Options(new GatedPlatform(machine), new SilentAudio(), seed: 1) with { Parents = parents ?? new() });
        // Both handlers are attached before LoadScene, otherwise the window would miss the home
        // scene's own load and not prepare its art.
        runtime.SceneLoaded += window.PrepareScene;
        runtime.PopUpExpected += window.PrepareOpening;
        var child = new GamePlayer(runtime);
        runtime.LoadScene("HomeScene");
        return (window, runtime, child, machine);
    }

    private static SKBitmap Shoot(GameWindow window, Runtime runtime, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmo-{name}.png");
        // The run must have ended because the picture was taken. Without this check a file of the
        // same name from an earlier run could be decoded instead. The caller disposes the bitmap.
        Assert.Equal(RunEnd.Screenshot, window.Shoot(runtime, 0.2, path).Why);
        return SKBitmap.Decode(path);
    }

    /// <summary>
    /// The channels add up to at most 765. A plain sky colour such as (143, 211, 255) gives 609 and
    /// is not dim; under a dark overlay the sum falls below 300.
    /// </summary>
    private static bool Dim(SKColor c) => c.Red + c.Green + c.Blue < 300;

    private static bool White(SKColor c) => c.Red > 230 && c.Green > 230 && c.Blue > 230;

    [DisplayFact]
    public void The_grown_up_check_draws_over_the_home_scene_and_dims_it()
    {
        var (window, runtime, child, machine) = Home();
        using var _ = window;
        child.Advance(1);
        child.PressButton("ratebtn");
        // Pressing the button alone must not open a page; the check has to be answered first.
        Assert.Empty(machine.OpenedUrls);
        using var shot = Shoot(window, runtime, "parental-gate");
        Assert.True(Dim(shot.GetPixel(20, 20)), $"the scene behind the check is dimmed, but its corner is {shot.GetPixel(20, 20)}");
        Assert.True(White(shot.GetPixel(330, 400)), $"the check's card is drawn, but its left side is {shot.GetPixel(330, 400)}");
    }

    [DisplayFact]
    public void The_break_picture_covers_the_next_scene_once_the_minutes_are_played()
    {
        var (window, runtime, child, _) = Home(new ParentSettings { BreakMinutes = 15 });
        using var _ = window;
        Assert.DoesNotContain(SceneDrawer.ArtOf(runtime.Persistent, GameWindow.RenderSize), a => a.Name == "shared/gate/break");
        // 901 seconds, one more than the 15 minutes allowed. The picture does not appear at that
        // moment but after the next change of scene, which is why playbtn is pressed below.
        child.Advance(15 * 60 + 1);
        window.Textures.Finish();
        child.PressButton("playbtn");
        child.RunUntil(() => runtime.Find("BreakPicture") != null, 10, "the break picture");
        // Asked before Shoot, the first drawing in this test, so the art has to be ready ahead of
        // the picture's first frame.
        Assert.NotNull(window.Textures.Get("shared/gate/break"));
        using var shot = Shoot(window, runtime, "break");
        var sky = shot.GetPixel(600, 20);
        Assert.True(sky.Blue > sky.Red + 60, $"the picture's evening sky covers the loading scene, but its top is {sky}");

        // The check now opens from the break picture, which itself covers the scene, so this tests
        // the order of the two overlays. The pixel is the same card position as in the test of the
        // check alone.
        child.PressButton("BreakGrownUp");
        using var check = Shoot(window, runtime, "break-check");
        Assert.True(White(check.GetPixel(330, 400)), $"the grown-up check draws over the picture, but its card's left side is {check.GetPixel(330, 400)}");
    }

    [DisplayFact]
    public void The_banner_is_a_labelled_box_and_the_interstitial_covers_the_loading_scene()
    {
        var (window, runtime, child, _) = Home();
        using var __ = window;
        child.Advance(4);
        using (var banner = Shoot(window, runtime, "home-banner"))
            Assert.Equal(new SKColor(255, 246, 213), banner.GetPixel(460, 30));

        child.PressButton("playbtn");
        child.RunUntil(() => runtime.Find("ad overlay") != null, 10, "the interstitial at 80 %");
        using var overlay = Shoot(window, runtime, "loading-interstitial");
        // The ad lies over the loading scene and does not replace it, so the runtime must still be
        // in that scene while the pixel over its bar is dim.
        Assert.Equal("LoadingScene", runtime.Scene.Name);
        Assert.True(Dim(overlay.GetPixel(600, 700)), $"the overlay covers the loading bar, but it shows {overlay.GetPixel(600, 700)}");
    }

    /// <summary>The pop-ups' art is not made with the scene: a closed pop-up holds none of it.</summary>
    [Fact]
    public void The_home_scene_names_no_art_its_closed_pop_ups_show_alone()
    {
        var content = GameContent.Load(Fixtures.GameContent);
        var runtime = new Runtime(content.Options(new GatedPlatform(new HeadlessPlatform()), new SilentAudio(), seed: 1));
        runtime.LoadScene("HomeScene");
        var screen = new Vector2(1200, 800);
        var named = SceneDrawer.ArtOf(runtime.Scene, screen).Concat(SceneDrawer.ArtOf(runtime.Persistent, screen)).Select(a => a.Name).ToHashSet();
        Assert.All(new[] { "shared/popup/card", "shared/popup/question", "shared/gate/break", "shared/gate/key" }, art => Assert.DoesNotContain(art, named));
        // Guards the check above, which would also pass if no art at all had been named.
        Assert.Contains("boutique/home/background", named);
    }

    /// <summary>
    /// What the kept scene names ahead is made at the density it is drawn at: the poster shows on the screen canvas
    /// at its own size, and named at a world sprite's density it came up soft until made again.
    /// </summary>
    [Theory]
    [InlineData(1200, 800)]
    [InlineData(1920, 1080)]
    public void The_poster_and_its_controls_are_named_at_the_density_they_are_drawn_at(int width, int height)
    {
        var content = GameContent.Load(Fixtures.GameContent);
        var runtime = new Runtime(content.Options(new GatedPlatform(new HeadlessPlatform()), new SilentAudio(), seed: 1));
        var child = new GamePlayer(runtime);
        runtime.LoadScene("HomeScene");
        child.Advance(2);
        var screen = new Vector2(width, height);
        // The same art can be named more than once, and the highest density counts. The list is
        // taken before the ad is shown, because it must already hold what the ad will need.
        var named = SceneDrawer.ArtOf(runtime.Persistent, screen).GroupBy(a => a.Name).ToDictionary(g => g.Key, g => g.Max(a => a.Density));
        TavrelAds.instance!.Show_Interstatial();
        child.RunUntil(() => runtime.Find(AdDisplay.OverlayName) != null, 5, "the interstitial");

        var map = new ViewMapping(screen, runtime.MainCamera);
        var view = new ArtView(map.PixelsPerUnit, map.PixelsPerCanvasUnit, Ahead: false);
        var shown = runtime.Find(AdDisplay.OverlayName)!.SelfAndDescendants().Select(o => o.GetComponent<UIImage>()).OfType<UIImage>().Where(i => i.Sprite != null).ToList();
        // Assert.All accepts an empty list, so this makes sure that the poster is really among the
        // images compared.
        Assert.Contains(shown, i => i.Owner.Name == "ad poster");
        // The factor allows for rounding: for art drawn at density 2, a named density of 1.999
        // passes and 1.99 fails. Art that was not named at all fails too, since the dictionary
        // lookup throws.
        Assert.All(shown, image => Assert.True(named[image.Sprite!.Name] >= image.ArtDensity(view) * 0.999f,
            $"{image.Sprite!.Name} is named at density {named[image.Sprite!.Name]} but drawn at {image.ArtDensity(view)}"));
    }
}
