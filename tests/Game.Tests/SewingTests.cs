/*
 * Plays the sewing scene from the power button to the hand-over and checks which stitch marks the
 * needle reveals. Start sets the design, which decides the garment and how long the machine runs.
 * Pressing onbtn starts the animators and sounds; the garment then carries its marks under the
 * needle, and each contact shows a mark, turns its box off and logs "Trigger". The tests compare
 * that log count with the revealed marks to catch double hits. When the time is up the machine
 * stops, the next button slides in, and pressing it leads to the loading scene.
 */
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Tests;

/// <summary>The sewing scene on its real content: the power button, the stitch marks the needle meets, the stop and the hand-over.</summary>
public class SewingTests
{
    private static GamePlayer Start(int design) => GameContent.Start("Scene4", prepare: () => GameManager.Instance.count = design);

    private static SceneObject[] Marks(GamePlayer h) => h.Runtime.FindAllWithTag("dots").ToArray();

    /// <summary>
    /// Marks are in the scene from the start with their renderers off; the needle's contact turns
    /// the renderer on.
    /// </summary>
    private static bool Revealed(SceneObject mark) => mark.GetComponent<SpriteRenderer>()!.Enabled;

    /// <summary>
    /// Counts contacts that were acted on, which shows a repeated hit that the renderer, already
    /// on, would hide.
    /// </summary>
    private static int Triggers(GamePlayer h) => h.Log.Count(l => l == "Trigger");

    private static readonly string[] MachineParts = ["needle", "thread2", "thread-wheel"];

    private static readonly string[] Sounds = ["stitching (1)", "handle of machine (1)"];

    /// <summary>
    /// Each design keeps its own garment and running time, 27 seconds or 12, and the other garment
    /// must be gone from the scene.
    /// </summary>
    [Theory]
    [InlineData(0, 27f, "dress0", "dress1")]
    [InlineData(1, 12f, "dress1", "dress0")]
    public void The_machine_sews_every_mark_of_the_design_once_and_stops_after_its_time(int design, float seconds, string garment, string other)
    {
        var h = Start(design);
        h.Step();
        var cloth = h.Object(garment);
        Assert.Null(h.Runtime.Find(other));
        // Taken before the press, so the checks at the end look at the same objects even if the
        // search would then return others.
        var marks = Marks(h);
        Assert.NotEmpty(marks);
        Assert.All(marks, m => Assert.Same(cloth, m.Parent));
        Assert.Equal(marks.Length, marks.Select(m => m.Name).Distinct().Count());
        Assert.DoesNotContain(marks, Revealed);
        Assert.All(MachineParts.Append(garment), p => Assert.False(h.Object(p).GetComponent<Animator>()!.Enabled));

        h.PressButton("onbtn");
        Assert.False(h.Object("onbtn").GetComponent<UIButton>()!.Interactable);
        Assert.False(h.Object("hand").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.All(MachineParts.Append(garment), p => Assert.True(h.Object(p).GetComponent<Animator>()!.Enabled));
        Assert.All(Sounds, s => Assert.True(h.Object(s).GetComponent<AudioSource>()!.IsPlaying));
        h.Step();
        Assert.Equal("boutique/scene4/power_button_on", h.Object("power lamp").GetComponent<SpriteRenderer>()!.Sprite?.Name);

        // Stops half a second short of the running time, when everything must still be going and
        // the next button still waits at x = 700.
        h.Advance(seconds - 0.5f);
        Assert.All(Sounds, s => Assert.True(h.Object(s).GetComponent<AudioSource>()!.IsPlaying));
        Assert.True(h.Object("glow").GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.Equal(700, h.Object("nxtbtn").Transform.LocalPosition.X, 0.01);

        // Now half a second past the running time, so the stop is pinned to within about a second.
        h.Advance(1);
        Assert.All(MachineParts, p => Assert.False(h.Object(p).GetComponent<Animator>()!.Enabled));
        Assert.All(Sounds, s => Assert.False(h.Object(s).GetComponent<AudioSource>()!.IsPlaying));
        Assert.All(new[] { "glow", "smokeglow" }, p => Assert.False(h.Object(p).GetComponent<ParticleSystem>()!.IsEmitting));
        // The garment was carried past the needle, which struck each mark on several strokes: each showed once.
        Assert.All(marks, m => Assert.True(Revealed(m), m.Name));
        // The box going off is what keeps later strokes from counting the same mark again.
        Assert.All(marks, m => Assert.False(m.GetComponent<BoxCollider>()!.Enabled));
        Assert.Equal(marks.Length, Triggers(h));

        // The button needs about two seconds to slide from 700 to 392, hence the wider tolerance
        // of 0.5 on arrival.
        h.Advance(2.1f);
        Assert.Equal(392, h.Object("nxtbtn").Transform.LocalPosition.X, 0.5);
    }

    [Fact]
    public void A_mark_held_under_the_striking_needle_is_revealed_once()
    {
        var h = Start(1);
        h.PressButton("onbtn");
        // Stops at the first frame with a revealed mark; Single then also requires that the needle
        // met just one.
        h.RunUntil(() => Marks(h).Any(Revealed), 12, "the needle meets the first mark");
        var first = Marks(h).Single(Revealed);
        // Hold the garment still so the needle keeps striking the same mark.
        h.Object("dress1").GetComponent<Animator>()!.Enabled = false;
        // Start at the opposite extremes so that the first frame sets both; their difference is
        // the needle's stroke.
        float needleLowest = float.MaxValue, needleHighest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            float y = h.Object("needle").Transform.Position.Y;
            needleLowest = MathF.Min(needleLowest, y);
            needleHighest = MathF.Max(needleHighest, y);
        }
        // Without this a needle that had stopped would also give a single trigger, and the test
        // would prove nothing.
        Assert.True(needleHighest - needleLowest > 0.3f, "the needle kept going up and down");
        Assert.Equal(1, Triggers(h));
        Assert.True(Revealed(first));
        Assert.Single(Marks(h), Revealed);
    }

    [Fact]
    public void Only_the_needle_reveals_marks()
    {
        var h = Start(0);
        h.Step();
        // The power button is never pressed here, so the needle stays still and only the two
        // placed boxes can cause a contact.
        var mark = h.Object("stitch (1)");
        // The controlling object carries the same script: give it a trigger box over a mark.
        var manager = h.Object("Scene4Manager");
        manager.Transform.LocalPosition = mark.Transform.Position;
        manager.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.6f, 0.6f, 1) });
        // And let something that is no mark touch the needle's tip.
        var hand = h.Object("hand");
        // The offset is in the needle's own space, so TransformPoint puts the hand at the tip
        // wherever the needle stands.
        hand.Transform.LocalPosition = h.Object("needle").Transform.TransformPoint(new Vector3(0, -0.44f, 0));
        hand.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.3f, 0.3f, 1) });
        h.Advance(1);

        Assert.False(Revealed(mark));
        Assert.True(mark.GetComponent<BoxCollider>()!.Enabled);
        // The hand's sprite is on before any press, so the contact must leave it as it was and log
        // nothing.
        Assert.True(hand.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(0, Triggers(h));
    }

    [Fact]
    public void The_banner_goes_at_the_press_and_the_hub_is_told_to_load_Scene5_four_seconds_later()
    {
        var h = Start(1);
        AdObject(h.Scene);
        // The scene is loaded again with the ad object already present, so that it serves Scene4
        // as it would after an earlier scene; the design set in Start still holds.
        h.Runtime.LoadScene("Scene4");
        h.Advance(2);
        var display = AdServices.Current.Display;
        Assert.Equal(1, display.VisibleBanners);

        h.PressButton("onbtn");
        // 12 seconds of sewing for design 1 plus 2.2 for the button to slide in, before it can be
        // pressed.
        h.Advance(12 + 2.2f);
        h.PressButton("nxtbtn");
        Assert.Equal(0, display.VisibleBanners);
        Assert.False(h.Object("nxtbtn").GetComponent<UIButton>()!.Interactable);

        // Checks both sides of the delay: at 3.8 seconds the scene is still Scene4, and at 4.1 the
        // loading scene has taken over.
        h.Advance(3.8f);
        Assert.Equal("Scene4", h.Scene.Name);
        h.Advance(0.3f);
        Assert.Equal("LoadingScene", h.Scene.Name);
        Assert.Equal(6, LoadingScene.SceneNumber);
        Assert.Contains("i m in nxtScene", h.Log);
    }

    /// <summary>The ad object as the home scene holds it; it stays across loads and serves the scenes after it.</summary>
    private static void AdObject(Scene scene)
    {
        var ad = scene.CreateObject("ads");
        ad.AddComponent(new TavrelAds { AndroidAppID = "app-1", AndroidBannerID = "banner-1", AndroidInterstatialID = "inter-1", AndroidRewardedID = "rewarded-1" });
        ad.AddComponent<AdsManager>();
    }
}
