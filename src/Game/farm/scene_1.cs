using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The field: the child spreads fertilizer and works it in, digs six holes, sows, fills them, waters the plants,
/// sprays the bugs and harvests the corn. The tools act through their own components; this script starts the scene,
/// watches the two fertilizer bars and the seed spots every frame, and clears the tools away between phases.
/// </summary>
public sealed class scene_1 : FarmStoryScene
{
    /// <summary>Grains the sequences act on.</summary>
    private const int GrainCount = 232;

    /// <summary>How long a grain takes to fade into the soil.</summary>
    public const float GrainFadeSeconds = 0.5f;

    private static readonly string[] SeedSpots =
        ["seed_collider_1", "seed_collider_2", "seed_collider_3", "seed_collider_4", "seed_collider_5", "seed_collider_6"];

    private static readonly string[] StrokeTools =
    [
        "tool_2", "tool_3", "tool_4", "tool_5", "tool_6", "tool_7",
        "filling_tool_1", "filling_tool_2", "filling_tool_3", "filling_tool_4", "filling_tool_5", "filling_tool_6",
    ];

    public List<SceneObject> arr = [];
    public SceneObject? bugs;
    public SceneObject? tool_mud_1;
    public SceneObject? tool_mud_2;
    public SceneObject? tool_mud_3;
    public SceneObject? tool_mud_4;
    public SceneObject? tool_mud_5;
    public SceneObject? tool_mud_6;
    public SceneObject? tool_3;
    public SceneObject? tool_4;
    public SceneObject? tool_5;
    public SceneObject? tool_6;
    public SceneObject? tool_7;
    public SceneObject? filling_tool_2;
    public SceneObject? filling_tool_3;
    public SceneObject? filling_tool_4;
    public SceneObject? filling_tool_5;
    public SceneObject? filling_tool_6;
    public bool flag;
    public bool flag1;
    public bool image_bool;
    public bool image_bool_1;
    public bool seed_collider;
    public UIImage? outer_p1;
    public UIImage? outer_p2;
    public UIImage? outer_p3;
    public UIImage? outer_p4;
    public UIImage? outer_p5;
    public UIImage? outer_p6;

    public override void hello() => HandOver(2);

    protected override void Start()
    {
        SetCameraAspect();
        TavrelAds.instance?.Hide_Banner();
        BannerDropIn();
        foreach (var tool in StrokeTools) Require(tool, "start").Require<Animator>("start").Speed = 2;
        foreach (var (frame, field) in PlantFrames()) frame.Required(this, field, "start").Owner.SetActive(false);
        flag = true;
        flag1 = false;
        image_bool = false;
        image_bool_1 = false;
        Tween.MoveTo(Require("fertilizerbag1", "start"), "x", 2.16f, "easetype", "easeInOutBounce", "time", 2f);
        Tween.MoveTo(Require("scissor", "start"), "position", new Vector3(-3.16f, 1.46f, 0), "easetype", "easeInOutBounce", "time", 2f);
        foreach (var (obj, field) in HiddenAtStart()) obj.Required(this, field, "start").SetActive(false);
    }

    private IEnumerable<(UIImage?, string)> PlantFrames() =>
    [
        (outer_p1, nameof(outer_p1)), (outer_p2, nameof(outer_p2)), (outer_p3, nameof(outer_p3)),
        (outer_p4, nameof(outer_p4)), (outer_p5, nameof(outer_p5)), (outer_p6, nameof(outer_p6)),
    ];

    private IEnumerable<(SceneObject?, string)> HiddenAtStart() =>
    [
        (tool_mud_1, nameof(tool_mud_1)), (tool_mud_2, nameof(tool_mud_2)), (tool_mud_3, nameof(tool_mud_3)),
        (tool_mud_4, nameof(tool_mud_4)), (tool_mud_5, nameof(tool_mud_5)), (tool_mud_6, nameof(tool_mud_6)),
        (tool_3, nameof(tool_3)), (tool_4, nameof(tool_4)), (tool_5, nameof(tool_5)), (tool_6, nameof(tool_6)), (tool_7, nameof(tool_7)),
        (filling_tool_2, nameof(filling_tool_2)), (filling_tool_3, nameof(filling_tool_3)), (filling_tool_4, nameof(filling_tool_4)),
        (filling_tool_5, nameof(filling_tool_5)), (filling_tool_6, nameof(filling_tool_6)),
    ];

    protected override void Update()
    {
        WatchFertilizerBar();
        WatchWorkingIn();
        WatchSowing();
    }

    /// <summary>Phase 2: the spreading ends once the bar passes 0.85, and the bar then tops itself up to full.</summary>
    private void WatchFertilizerBar()
    {
        if (image_bool && image_bool_1) return;
        var bar = Bar("Image", "fertilizer bar");
        if (!image_bool)
        {
            if (bar.FillAmount > 0.85f)
            {
                Config.Particle_fun("fertilizer_particle", false);
                Tween.RotateTo(Require("fertilizerbag1", "fertilizer bar"), "z", 0f, "easetype", "linear", "time", 1f);
                Config.AudioSource_fun("click (1)", false);
                StartSequence(tool_disappear_1());
            }
            if (!image_bool) return;
        }
        if (image_bool_1) return;
        bar.FillAmount += 0.00099f;
        if (bar.FillAmount > 0.93f)
        {
            image_bool_1 = true;
            bar.FillAmount = 1;
            Tween.MoveTo(Require("tool_1", "fertilizer bar"), "y", 2.48f, "easetype", "easeInOutBounce", "time", 2f);
        }
    }

    /// <summary>
    /// Phase 3: each grain the rake works in fills the bar a step; once most of them are in (past 0.85) the working-in
    /// ends, and the bar then tops itself up to full.
    /// </summary>
    private void WatchWorkingIn()
    {
        if (!flag && flag1) return;
        var bar = Bar("Image_1", "working-in bar");
        if (flag)
        {
            if (bar.FillAmount > 0.85f) StartSequence(tool_disappear());
            if (flag) return;
        }
        if (flag1) return;
        bar.FillAmount += 0.00999f;
        if (bar.FillAmount > 0.99f)
        {
            flag1 = true;
            Config.AudioSource_fun("spray (1)", false);
            Log("dfdfd");
            bar.FillAmount = 1;
        }
    }

    /// <summary>Phase 6: once all six spots are sown the packet leaves and the first filling tool comes in.</summary>
    private void WatchSowing()
    {
        if (seed_collider) return;
        foreach (var spot in SeedSpots)
            if (Require(spot, "sowing watch").Tag != "Untagged") return;
        seed_collider = true;
        Config.AudioSource_fun("praise", true);
        Tween.MoveTo(Require("seed_packet", "sowing watch"), "x", 10f, "easetype", "linear", "time", 1f);
        Config.Destroy_fun("seed_packet");
        Tween.MoveTo(Require("filling_tool_1", "sowing watch"), "x", 2.5f, "easetype", "easeInOutBounce", "time", 2f);
    }

    /// <summary>End of the spreading: every grain shows and can be worked in; the bag leaves.</summary>
    private IEnumerable<Wait> tool_disappear_1()
    {
        image_bool = true;
        Config.AudioSource_fun("praise", true);
        for (int k = 0; k < GrainCount; k++)
        {
            var grain = ItemAt(arr, k, nameof(arr));
            Tween.ScaleTo(grain, "scale", new Vector3(1.5f, 1.5f, 1.5f), "easetype", "linear", "speed", 1000f);
            grain.Require<BoxCollider>(nameof(tool_disappear_1)).IsTrigger = true;
        }
        Config.Destroy_fun("fertilizerbag1");
        yield return Wait.For(2);
        Tween.MoveTo(Require("fertilizerbag1", nameof(tool_disappear_1)), "position", new Vector3(-5.18f, 5, 0), "easetype", "linear");
    }

    /// <summary>
    /// End of the working-in: the grains still on the field fade into the soil as the worked ones did, the tool
    /// leaves and the first spade drops in.
    /// </summary>
    private IEnumerable<Wait> tool_disappear()
    {
        flag = false;
        Config.AudioSource_fun("praise", true);
        var grains = new SpriteRenderer[GrainCount];
        for (int k = 0; k < GrainCount; k++)
        {
            var grain = ItemAt(arr, k, nameof(arr));
            grain.Require<BoxCollider>(nameof(tool_disappear)).Enabled = false;
            grains[k] = grain.Require<SpriteRenderer>(nameof(tool_disappear));
        }
        Config.Destroy_fun("tool_1");
        for (float left = GrainFadeSeconds; left > 0; left -= DeltaTime)
        {
            foreach (var grain in grains)
                if (grain.Color.A > left / GrainFadeSeconds) grain.Color = new Color(1, 1, 1, left / GrainFadeSeconds);
            yield return Wait.NextFrame;
        }
        foreach (var grain in grains) grain.Color = new Color(1, 1, 1, 0);
        yield return Wait.For(1.5f);
        Tween.MoveTo(Require("tool_1", nameof(tool_disappear)), "position", new Vector3(-5.18f, 5, 0), "easetype", "linear");
        yield return Wait.For(1);
        Tween.MoveTo(Require("tool_2", nameof(tool_disappear)), "y", -0.65f, "easetype", "easeInOutBounce", "time", 2f);
    }

    public void scene_1_next() => PressNext();

    private UIImage Bar(string name, string operation) => Require(name, operation).Require<UIImage>(operation);
}
