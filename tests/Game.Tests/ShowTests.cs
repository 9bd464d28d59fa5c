/*
 * Plays the show scene, Scene6, and checks what its renderers, sounds and animators hold at chosen
 * moments. The record in GameManager decides how the customer is dressed; it is either filled in
 * the prepare callback or built up by pressing through Scene4 and Scene5 first. The timing tests
 * advance the player in measured amounts, so the order and length of those advances carry the
 * meaning. Renderer and SceneColours supply the values that are compared.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Tests;

/// <summary>The show on its real content: the customer dressed from the record, the car's arrival and the way home.</summary>
public class ShowTests
{
    /// <summary>
    /// Kept as shared instances because the dressing test compares with Assert.Same: the renderer
    /// must hold this very object, not an equal copy.
    /// </summary>
    private static readonly Sprite Crown = new("boutique/scene5/crown_1", new(3, 6));
    private static readonly Sprite Bracelet = new("boutique/scene5/bracelet_2", new(3, 6));
    private static readonly Sprite Necklace = new("boutique/scene5/necklace_3", new(3, 6));
    /// <summary>
    /// The same four components that the studio test expects after pressing colorbtn 1.
    /// </summary>
    private static readonly Color Chosen = new(0, 1, 6, 100);

    /// <summary>
    /// Searches inactive objects too, since the outfit that was not chosen is switched off and its
    /// pieces are still read. A missing object throws with its name.
    /// </summary>
    private static SpriteRenderer Renderer(GamePlayer h, string name) =>
        (h.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException(name)).GetComponent<SpriteRenderer>()!;

    /// <summary>The scene's own colours of the garment pieces, read from a run in which no colour was chosen.</summary>
    private static Dictionary<string, Color> SceneColours()
    {
        var h = GameContent.Start("Scene6");
        return new[] { "dress0", "shirt1", "dress1" }.ToDictionary(n => n, n => Renderer(h, n).Color);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void The_customer_wears_the_chosen_design_accessories_pattern_and_colour(int design, bool colourChosen)
    {
        // Read from a separate run before the tested one starts, so the expected colours cannot
        // come from the run being judged.
        var own = SceneColours();
        var pattern = new Sprite($"boutique/scene5/pattern_d{design}_2", new(3, 6));
        var h = GameContent.Start("Scene6", prepare: () =>
        {
            // Chosen goes into sp5 even when colourChosen is false, so those rows prove that flag,
            // not the presence of a colour, decides whether the garment is tinted.
            var m = GameManager.Instance;
            (m.count, m.flag, m.sp1, m.sp2, m.sp3, m.sp4, m.sp5) = (design, colourChosen, Crown, Bracelet, Necklace, pattern, Chosen);
        });
        h.Step();

        Assert.True(h.Scene.FindIncludingInactive("outfit" + design)!.ActiveSelf);
        // 1 - design names the other outfit: 1 for design 0, and 0 for design 1.
        Assert.False(h.Scene.FindIncludingInactive("outfit" + (1 - design))!.ActiveSelf);
        Assert.Same(Crown, Renderer(h, "crown").Sprite);
        Assert.Same(Bracelet, Renderer(h, "braslet").Sprite);
        Assert.Same(Necklace, Renderer(h, "neckless").Sprite);
        Assert.Same(pattern, Renderer(h, "shade" + design).Sprite);
        Assert.Null(Renderer(h, "shade" + (1 - design)).Sprite);
        // Design 0 is made of two pieces, design 1 of one. With design 0 and a colour chosen,
        // dress0 and shirt1 must turn to Chosen while dress1 keeps the scene's colour; without
        // one, the three keep their own.
        string[] worn = design == 0 ? ["dress0", "shirt1"] : ["dress1"];
        foreach (var (piece, colour) in own)
            Assert.Equal(colourChosen && worn.Contains(piece) ? Chosen : colour, Renderer(h, piece).Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void What_is_chosen_in_the_studio_after_sewing_is_worn_at_the_show(int design)
    {
        var h = GameContent.Start("Scene4", prepare: () => GameManager.Instance.count = design);
        h.PressButton("onbtn");
        // The button slides in when sewing ends, so its local X coming within 0.5 of 392 is the
        // sign that it may be pressed.
        h.RunUntil(() => MathF.Abs(h.Object("nxtbtn").Transform.LocalPosition.X - 392) < 0.5f, 40, "the sewing ends");
        h.PressButton("nxtbtn");
        h.RunUntil(() => h.Scene.Name == "Scene5", 15, "the studio");
        h.Step();
        h.PressButton("colorbtn 1");
        h.PressButton("category 0");
        h.PressButton("item 0-2");
        h.PressButton("category 3");
        // Pattern items depend on the design: design 0 presses "item 3-1" and expects
        // pattern_d0_1, design 1 presses "item 4-1" and expects pattern_d1_1.
        h.PressButton($"item {3 + design}-1");
        h.PressButton("nxtbtn");
        h.RunUntil(() => h.Scene.Name == "Scene6", 15, "the show");
        h.Step();

        var blue6 = new Color(0, 1, 6, 100);
        Assert.Equal("boutique/scene5/crown_2", Renderer(h, "crown").Sprite?.Name);
        Assert.Equal($"boutique/scene5/pattern_d{design}_1", Renderer(h, "shade" + design).Sprite?.Name);
        // No bracelet was picked on the way, so its renderer must stay empty although a crown was.
        Assert.Null(Renderer(h, "braslet").Sprite);
        Assert.All(design == 0 ? ["dress0", "shirt1"] : new[] { "dress1" }, p => Assert.Equal(blue6, Renderer(h, p).Color));

        h.PressButton("nxtbtn");
        h.RunUntil(() => h.Scene.Name == "HomeScene", 15, "home again");
    }

    [Fact]
    public void Accessories_never_chosen_show_nothing()
    {
        var h = GameContent.Start("Scene6");
        h.Step();
        Assert.All(new[] { "crown", "braslet", "neckless", "shade0" }, n => Assert.Null(Renderer(h, n).Sprite));
    }

    [Fact]
    public void The_car_drives_up_and_its_sound_and_wheels_stop_at_six_point_two_seconds()
    {
        var h = GameContent.Start("Scene6");
        var sound = h.Object("carsound").GetComponent<AudioSource>()!;
        string[] wheels = ["wheel1", "wheel2"];
        float startX = h.Object("car").Transform.LocalPosition.X;
        h.Step();
        Assert.True(sound.IsPlaying);

        // Together with the 0.2 below this brackets the stop: still running shortly after 6.1,
        // over by about 6.3.
        h.Advance(6.1f);
        Assert.True(sound.IsPlaying);
        Assert.All(wheels, w => Assert.True(h.Object(w).GetComponent<Animator>()!.Enabled));
        float arrivedX = h.Object("car").Transform.LocalPosition.X;
        Assert.True(arrivedX > startX + 5, "the car drove in");
        // The lower bound works out at -5.
        Assert.InRange(arrivedX, -7.5f + 2.5f, 0);

        h.Advance(0.2f);
        Assert.False(sound.IsPlaying);
        Assert.All(wheels, w => Assert.False(h.Object(w).GetComponent<Animator>()!.Enabled));
        float turn = h.Object("wheel1").Transform.LocalEulerAngles.Z;
        h.Advance(0.5f);
        Assert.Equal(turn, h.Object("wheel1").Transform.LocalEulerAngles.Z, 0.01);
        // arrivedX was sampled before the sound stopped, so this also shows that the car was
        // already at rest by then, within 0.01.
        Assert.Equal(arrivedX, h.Object("car").Transform.LocalPosition.X, 0.01);
    }

    [Fact]
    public void A_press_before_the_car_arrives_leads_home_and_hides_the_banner_only_on_the_way()
    {
        var h = GameContent.Start("Scene6");
        var ad = h.Scene.CreateObject("ads");
        ad.AddComponent(new TavrelAds { AndroidAppID = "app-1", AndroidBannerID = "banner-1", AndroidInterstatialID = "inter-1", AndroidRewardedID = "rewarded-1" });
        ad.AddComponent<AdsManager>();
        // Loads the scene afresh once the ad components exist, so the show begins with them in
        // place. The button and its scale are looked up only afterwards, to belong to the new
        // load.
        h.Runtime.LoadScene("Scene6");
        h.Advance(1.6f);
        var display = AdServices.Current.Display;
        Assert.Equal(1, display.VisibleBanners);
        var button = h.Object("nxtbtn");
        var scale = button.Transform.LocalScale;

        h.PressButton("nxtbtn");
        Assert.False(button.GetComponent<UIButton>()!.Interactable);
        Assert.True(h.Object("spiral").GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(h.Object("bigblast").GetComponent<ParticleSystem>()!.IsPlaying);
        // About 1.6 + 3.8 = 5.4 into the scene, short of the 6.2 at which the car's sound ends, so
        // the press must not have cut it off. The banner must also still be up.
        h.Advance(3.8f);
        Assert.Equal(scale, button.Transform.LocalScale);
        Assert.Equal(1, display.VisibleBanners);
        Assert.True(h.Object("carsound").GetComponent<AudioSource>()!.IsPlaying);

        // The scene change falls between 3.8 and 4.1 after the press, and the banner must be gone
        // once it has happened.
        h.Advance(0.3f);
        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal(0, LoadingScene.SceneNumber);
        Assert.Equal(0, display.VisibleBanners);
    }
}
