using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The farm story's title: starts the story afresh, lets the seasoning machines, the title and the waving farmer
/// come in, and hands over to the field when play is pressed.
/// </summary>
public sealed class main_scene : FarmStoryScene
{
    /// <summary>The app's store page, opened by the rate button.</summary>
    public string rateUsAddress = "";

    /// <summary>The maker's page of games, opened by the more-games button.</summary>
    public string moreGamesAddress = "";

    /// <summary>The farmer's lines, said in turn as his mouth moves.</summary>
    public AudioSource[] babble = [];

    private int lines;

    public override void hello() => HandOver(1);

    protected override void Start()
    {
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopCcenter);
        ResetFarmStory(GameManager.Instance);
        SetCameraAspect();
        StartSequence(eyes());
        StartSequence(mouth());

        Tween.MoveTo(Require("salt_machine", "start"), "y", 2.3f, "time", 2f, "easetype", "easeInOutBounce");
        Tween.MoveTo(Require("oil_machine", "start"), "y", 2.3f, "time", 2f, "easetype", "easeInOutBounce", "delay", 2f);
        Tween.MoveTo(Require("peper_machine", "start"), "y", 2.3f, "time", 2f, "easetype", "easeInOutBounce", "delay", 4f);
        var text = Require("text", "start");
        Tween.RotateBy(text, "z", 180f, "easetype", "easeInOutCirc", "looptype", "pingpong");
        Tween.ScaleTo(text, "scale", Vector3.One, "time", 2f, "easetype", "linear",
            "onComplete", nameof(stop_spindo), "onCompleteTarget", Owner);
        Tween.MoveTo(Require("character", "start"), "y", -2.3f, "time", 2f, "easetype", "easeInOutBounce", "delay", 3f);
        Tween.MoveTo(Require("Button", "start"), "y", -1.0f, "time", 1f, "easetype", "easeInOutBounce", "delay", 5f);
    }

    /// <summary>Every play of the farm story starts from here with its counters and phase flags cleared.</summary>
    private static void ResetFarmStory(GameManager m)
    {
        m.dig_count = 0;
        m.fill_count = 0;
        m.wash_count = 0;
        m.corn_count = 0;
        m.p1 = m.p2 = m.p3 = m.p4 = m.p5 = m.p6 = false;
        m.enter_loop = false;
        m.a = m.b = m.c = false;
        m.bug_bool = false;
        m.spray_collider = false;
    }

    public void main_scene_next()
    {
        Config.Particle_fun("Spiral_02.1.2 Fairydust", true);
        Require("Button", nameof(main_scene_next)).Require<UIButton>(nameof(main_scene_next)).Enabled = false;
        Config.AudioSource_fun("click_4 (1)", true);
        HelloIn(3);
    }

    public void rate_us() => Runtime.Platform.OpenUrl(rateUsAddress.Required(this, nameof(rateUsAddress), nameof(rate_us)));

    public void more() => Runtime.Platform.OpenUrl(moreGamesAddress.Required(this, nameof(moreGamesAddress), nameof(more)));

    /// <summary>The title stops spinning once it has grown, and turns upright.</summary>
    public void stop_spindo()
    {
        var text = Require("text", nameof(stop_spindo));
        Tween.Stop(text);
        Tween.RotateTo(text, "rotation", Vector3.Zero);
    }

    /// <summary>The farmer blinks: eyes closed for one second in every three.</summary>
    private IEnumerable<Wait> eyes()
    {
        yield return Wait.For(1);
        Sprite("closeEyes", nameof(eyes)).SortingOrder = -1;
        yield return Wait.For(2);
        Sprite("closeEyes", nameof(eyes)).SortingOrder = 11;
        StartSequence(eyes());
    }

    /// <summary>The farmer talks and waves: every 4.5 s the mouth opens for a second as the hand turns and he says a line.</summary>
    private IEnumerable<Wait> mouth()
    {
        yield return Wait.For(3.5f);
        if (babble.Length > 0) babble[lines++ % babble.Length].Play();
        Sprite("open-mouth", nameof(mouth)).SortingOrder = 23;
        Sprite("3", nameof(mouth)).SortingOrder = 24;
        Tween.RotateTo(Require("hand", nameof(mouth)), "z", 8.6f, "islocal", true, "easetype", "linear");
        yield return Wait.For(1);
        Sprite("open-mouth", nameof(mouth)).SortingOrder = -1;
        Sprite("3", nameof(mouth)).SortingOrder = -24;
        Tween.RotateTo(Require("hand", nameof(mouth)), "z", -7.21f, "islocal", true, "easetype", "linear");
        StartSequence(mouth());
    }

    private SpriteRenderer Sprite(string name, string operation) => Require(name, operation).Require<SpriteRenderer>(operation);
}
