/*
 * Drives the real "Scene5" by its button names and checks what the player would see and what
 * GameManager.Instance remembers. Start picks the design through GameManager.Instance.count, and
 * that number decides which garment, pattern panel and art a test expects. A press should show on
 * the scene's renderers, particles and sounds, and also in the shared record: flag, sp1 to sp4 for
 * the chosen sprites and sp5 for the colour. The last tests leave the studio without choosing, and
 * check that the unused design's art is never asked for.
 */
using Velmo.Engine;
using Velmo.Engine.Playing;
using velmo_namespace;

namespace Velmo.Game.Tests;

/// <summary>The design studio on its real content: colours, the item panels, the colour wheel and what the record keeps.</summary>
public class DesigningTests
{
    /// <summary>
    /// The order matters: the position here is the panel number in the test rows and in the "item
    /// {panel}-3" button names. Patterns take two places, so category 3 is panel 3 for design 0 and
    /// panel 4 for design 1.
    /// </summary>
    private static readonly string[] Panels = ["panel crowns", "panel bracelets", "panel necklaces", "panel patterns 0", "panel patterns 1"];

    /// <summary>
    /// The design is set in the prepare callback, and more runs after it, so a test can fill the
    /// record on top of the chosen design.
    /// </summary>
    private static GamePlayer Start(int design, Action? more = null) => GameContent.Start("Scene5", prepare: () =>
    {
        GameManager.Instance.count = design;
        more?.Invoke();
    });

    /// <summary>
    /// Inactive objects are searched too, since much of the studio starts hidden. A missing object
    /// throws with its name; a missing SpriteRenderer surfaces as a null reference in the caller.
    /// </summary>
    private static SpriteRenderer Renderer(GamePlayer h, string name) =>
        (h.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException(name)).GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Several components lie outside 0 to 1 (255, 6, 100) and must arrive exactly so: clamping or
    /// rescaling them anywhere between button, renderer and record would fail these rows. Design 1
    /// repeats two of the buttons to cover its own garment and its untouched blouse.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 1f, 0f, 100f)]
    [InlineData(0, 1, 0f, 1f, 6f, 100f)]
    [InlineData(0, 2, 255f, 0f, 1f, 1f)]
    [InlineData(0, 3, 1f, 0f, 0f, 100f)]
    [InlineData(0, 4, 0f, 0f, 1f, 100f)]
    [InlineData(0, 5, 1f, 0.92f, 0.016f, 100f)]
    [InlineData(1, 1, 0f, 1f, 6f, 100f)]
    [InlineData(1, 5, 1f, 0.92f, 0.016f, 100f)]
    public void A_colour_button_paints_the_garment_and_stores_its_colour_as_given(int design, int button, float r, float g, float b, float a)
    {
        var h = Start(design);
        h.Step();
        var expected = new Color(r, g, b, a);
        // Read before the press, because with design 1 the blouse must still have this colour
        // afterwards.
        var blouse = Renderer(h, "shirt1").Color;
        Assert.False(Renderer(h, "cotextureshitrt").Enabled);

        h.PressButton($"colorbtn {button}");

        Assert.Equal(expected, Renderer(h, "dress" + design).Color);
        Assert.Equal(expected, GameManager.Instance.sp5);
        Assert.True(GameManager.Instance.flag);
        // Design 0 colours skirt and blouse together and switches on the blouse's texture; design
        // 1 colours its one garment and leaves both alone.
        Assert.Equal(design == 0 ? expected : blouse, Renderer(h, "shirt1").Color);
        Assert.Equal(design == 0, Renderer(h, "cotextureshitrt").Enabled);
        Assert.True(h.Object("lightning" + button).GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(h.Object("dresspart").GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(h.Object("sparksound").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_colour_value_beyond_the_table_keeps_the_garment_colour_but_stores_it_and_sets_flag()
    {
        var h = Start(0);
        h.Step();
        var skirt = Renderer(h, "dress0").Color;
        var blouse = Renderer(h, "shirt1").Color;
        // No button of the studio sends 6: add one, with its own lightning, pressed like the others.
        var script = h.Object("Scene5Manager").GetComponent<Scene5>()!;
        h.Scene.CreateObject("lightning6").AddComponent<ParticleSystem>();
        // A child of the Canvas with an image that takes raycasts, so that PressButton can reach
        // it as it does the scene's own buttons.
        var extra = h.Scene.CreateObject("colorbtn 6", h.Object("Canvas"));
        extra.Transform.LocalPosition = new(0, 340, 0);
        extra.AddComponent(new UIImage { Size = new(80, 80), RaycastTarget = true });
        extra.AddComponent<UIButton>().OnClick.AddListener(() => script.colorsbtn(6));

        h.PressButton("colorbtn 6");

        Assert.Equal(skirt, Renderer(h, "dress0").Color);
        Assert.Equal(blouse, Renderer(h, "shirt1").Color);
        Assert.False(Renderer(h, "cotextureshitrt").Enabled);
        // With no colour for 6, sp5 receives the colour the garment already has, and flag is set
        // although nothing visible changed.
        Assert.Equal(skirt, GameManager.Instance.sp5);
        Assert.True(GameManager.Instance.flag);
    }

    /// <summary>
    /// Each row gives design, category button, index in Panels, the renderer dressed and its
    /// sprite. For (1, 3, 4), "category 3" opens "panel patterns 1", and "item 4-3" puts
    /// pattern_d1_3 on shade1 and into sp4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "crown", "boutique/scene5/crown_3")]
    [InlineData(1, 1, 1, "braslet", "boutique/scene5/bracelet_3")]
    [InlineData(0, 2, 2, "neckless", "boutique/scene5/necklace_3")]
    [InlineData(0, 3, 3, "shade0", "boutique/scene5/pattern_d0_3")]
    [InlineData(1, 3, 4, "shade1", "boutique/scene5/pattern_d1_3")]
    public void A_category_opens_its_panel_alone_and_an_item_dresses_the_figure(int design, int category, int panel, string target, string art)
    {
        var h = Start(design);
        h.Step();
        Assert.All(Panels, p => Assert.False(h.Scene.FindIncludingInactive(p)!.ActiveSelf));
        // Another panel is open first: the press must close it.
        h.PressButton(category == 0 ? "category 1" : "category 0");
        h.PressButton($"category {category}");
        for (int i = 0; i < Panels.Length; i++) Assert.Equal(i == panel, h.Scene.FindIncludingInactive(Panels[i])!.ActiveSelf);
        Assert.True(h.Object($"btnpart{category}").GetComponent<ParticleSystem>()!.IsPlaying);

        h.PressButton($"item {panel}-3");

        var sprite = Renderer(h, target).Sprite;
        Assert.Equal(art, sprite?.Name);
        var manager = GameManager.Instance;
        // Compared by reference: the record must hold the very sprite the figure wears, not an
        // equal copy. Patterns of both designs share sp4 through the default arm.
        Assert.Same(sprite, category switch { 0 => manager.sp1, 1 => manager.sp2, 2 => manager.sp3, _ => manager.sp4 });
        string particle = category switch { 0 => "crownpart", 1 => "bracletpart", 2 => "necklesspart", _ => "dresspart" };
        Assert.True(h.Object(particle).GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void The_colour_wheel_turns_while_held_with_its_sound_and_stays_where_it_is_let_go()
    {
        var h = Start(1);
        h.Step();
        var wheel = h.Object("circlerot");
        var sound = h.Object("colorwheel").GetComponent<AudioSource>()!;
        h.PointerDown(h.ScreenPointOf("circlerot"));
        h.Advance(0.5f);
        Assert.True(sound.IsPlaying);
        float turned = wheel.Transform.LocalEulerAngles.Z;
        // Half a second gives about 60 degrees, so roughly 120 a second, with Z going down. The
        // angle is expected as a plain negative number; a value wrapped to 300 would fail here.
        Assert.InRange(-turned, 50, 70);

        h.PointerUp();
        Assert.False(sound.IsPlaying);
        // Read after the release, so the second that follows would reveal any turning that carries
        // on.
        float stopped = wheel.Transform.LocalEulerAngles.Z;
        h.Advance(1);
        Assert.Equal(stopped, wheel.Transform.LocalEulerAngles.Z, 0.01);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_without_a_choice_keeps_the_record_of_an_earlier_trip(bool earlierTrip)
    {
        // Made here so that Assert.Same can tell these sprites from others loaded with the same
        // art name.
        var crown = new Sprite("boutique/scene5/crown_2", new(3, 6));
        var pattern = new Sprite("boutique/scene5/pattern_d1_1", new(3, 6));
        var colour = new Color(0, 1, 6, 100);
        // sp2 and sp3 are left unset even for an earlier trip, so the test also shows that leaving
        // does not fill gaps in the record.
        var h = Start(1, () =>
        {
            if (!earlierTrip) return;
            var m = GameManager.Instance;
            (m.flag, m.sp1, m.sp4, m.sp5) = (true, crown, pattern, colour);
        });

        h.PressButton("nxtbtn");
        h.Advance(4.1f);

        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal(7, LoadingScene.SceneNumber);
        var manager = GameManager.Instance;
        Assert.Equal(earlierTrip, manager.flag);
        Assert.Same(earlierTrip ? crown : null, manager.sp1);
        Assert.Null(manager.sp2);
        Assert.Null(manager.sp3);
        Assert.Same(earlierTrip ? pattern : null, manager.sp4);
        Assert.Equal(earlierTrip ? colour : default, manager.sp5);
    }

    /// <summary>
    /// The garment and pattern panel of the other design never show here, so their art is not named, in the scene
    /// loaded or in the one built ahead of its load.
    /// </summary>
    [Theory]
    [InlineData(0, "dress1", "garment_d1_print", "garment_d0_skirt_print")]
    [InlineData(1, "dress0", "garment_d0_skirt_print", "garment_d1_print")]
    public void The_other_designs_garment_has_no_art_named(int design, string other, string otherArt, string ownArt)
    {
        var h = Start(design);
        foreach (var scene in new[] { h.Scene, BuildAhead.Of(h.Runtime, "Scene5") })
        {
            // The names are gathered into a set for both checks below. DoesNotContain alone would
            // also pass on an empty set; the two Contains checks prove that the scene did name its
            // art.
            var named = scene.NamedArt.Select(a => a.Name).ToHashSet();
            Assert.False(scene.WillShow(scene.FindIncludingInactive(other)!));
            Assert.DoesNotContain($"boutique/garments/{otherArt}", named);
            Assert.Contains($"boutique/garments/{ownArt}", named);
            Assert.Contains($"boutique/garments/garment_d{design}", named);
        }
    }
}
