using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The truck: once the three crates are loaded (by the truck's trigger tool) the child holds the drive button; the
/// road scrolls while it is held, and at its end the truck drives out and the next button comes in.
/// </summary>
public sealed class scene_2 : FarmStoryScene
{
    public override void hello() => HandOver(3);

    protected override void Start()
    {
        SetCameraAspect();
        BannerDropIn();
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopRight);
    }

    /// <summary>Pressed down on the drive button: the road moves on from where it stands, the tyres spin.</summary>
    public void button_press()
    {
        Tween.MoveTo(Require("bg", nameof(button_press)), "x", -4.5f, "speed", 4f, "easetype", "linear",
            "onComplete", nameof(level_complete), "onCompleteTarget", Owner);
        SpinTyres(nameof(button_press));
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("Truck (1)", true);
    }

    /// <summary>Let go of the drive button: road and tyres halt where they are.</summary>
    public void button_release()
    {
        Tween.Stop(Require("bg", nameof(button_release)));
        Tween.Stop(Require("tyre_1", nameof(button_release)));
        Tween.Stop(Require("tyre_2", nameof(button_release)));
        Config.AudioSource_fun("Truck (1)", false);
    }

    /// <summary>
    /// The road has reached its end: the truck drives out of the picture and the next button comes in. The drive
    /// button goes while it may still be held, and a hidden button gets no release: its engine stops here.
    /// </summary>
    public void level_complete()
    {
        Require("Button", nameof(level_complete)).SetActive(false);
        Config.AudioSource_fun("Truck (1)", false);
        Config.AudioSource_fun("praise", true);
        SpinTyres(nameof(level_complete));
        Tween.MoveTo(Require("truck", nameof(level_complete)), "x", 10f, "speed", 4f, "easetype", "linear");
        Tween.MoveTo(Require("nxt_btn", nameof(level_complete)), "x", 4f, "easetype", "easeInOutBounce");
    }

    public void scene_2_next() => PressNext();

    private void SpinTyres(string operation)
    {
        foreach (var tyre in (ReadOnlySpan<string>)["tyre_1", "tyre_2"])
            Tween.RotateBy(Require(tyre, operation), "z", -180f, "islocal", true, "easetype", "easeInOutCirc", "looptype", "loop");
    }
}
