/*
 * Runs the cutting of one cob as two timed sequences linked by a button press. on_btn_pressed
 * starts lamina, which picks up the cob chosen by the inherited count, closes the stands and swaps
 * the cob for corn_anim. arm_1_pressed then starts seeds, which runs the cutters, opens the stands
 * and calls ReadyForLever. pickingUp and sawPressedEarly join the two, so that lamina can start
 * seeds itself when the saw button was pressed too soon.
 */
using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The seed cutter: six cobs. The power button sends the arm "rad" down to pick the cob up while the stands close in;
/// the arm button then turns the cutters and the seeds fly; when the stands open out again the lever is free.
/// </summary>
public sealed class scene_6 : LeverScene
{
    /// <summary>
    /// Six lower and upper bounds in ascending order, as many as the cobs corn_1 to corn_6 that
    /// lamina can look up.
    /// </summary>
    private static readonly (float, float)[] Windows =
        [(-15.47f, -15.0f), (-7.25f, -7.15f), (2.26f, 2.33f), (12.4f, 12.56f), (22.23f, 22.3f), (31.8f, 31.9f)];

    public SceneObject? corn_anim;

    // A press on the saw button while the arm still picks the cob up is kept: the saw starts once the cob is in.
    private bool pickingUp;
    private bool sawPressedEarly;

    protected override IReadOnlyList<(float Above, float Below)> Stations => Windows;

    protected override float BeltEnd => 38.4f;

    protected override TavrelAds.BannerPosition Banner => TavrelAds.BannerPosition.TopRight;

    protected override bool CountsAtStation => true;

    protected override string? Burst => "part_thrd";

    /// <summary>
    /// The base Start is not called, so banner, camera and lever are set up here. corn_anim begins
    /// hidden because lamina shows it only in place of a cob already picked up.
    /// </summary>
    protected override void Start()
    {
        BannerDropIn();
        SetCameraAspect();
        LeverDown("start").Owner.SetActive(false);
        corn_anim.Required(this, nameof(corn_anim), "start").SetActive(false);
        TavrelAds.instance?.ShowBanner(Banner);
        // A press counts only while pickingUp is true, and the |= keeps a noted press when others
        // follow it.
        Require("arm_on", "start").Require<NotYetWiggle>("start").PressedEarly += () => sawPressedEarly |= pickingUp;
    }

    protected override void BringSkipButton()
    {
        if (count == 3) SlideSkipButtonIn();
    }

    public void on_btn_pressed()
    {
        Config.AudioSource_fun("machine_moving", true);
        Config.AudioSource_fun("click_4 (1)", true);
        StartSequence(lamina());
    }

    private IEnumerable<Wait> lamina()
    {
        const string op = nameof(lamina);
        pickingUp = true;
        PowerButtonOff(op);
        yield return Wait.For(0.5f);

        ScaleArm(3, op);
        yield return Wait.For(2);

        int n = count;
        // A count outside 1 to 6 gives no cob: the lift is skipped, yet the stands still close and
        // the saw button still comes on.
        var cob = n is >= 1 and <= 6 ? Require("corn_" + n, op) : null;
        if (cob != null) cob.Transform.EulerAngles = Vector3.Zero;
        yield return Wait.For(0.5f);

        if (cob != null)
        {
            ScaleArm(1, op);
            Tween.MoveTo(cob, "y", 2, "islocal", true, "time", 2, "easetype", "linear");
            // The lift is a local move of 2 s. Waiting 2.5 s lets it end before the cob changes
            // parent, since the same local height would mean another place under "rad".
            yield return Wait.For(2.5f);
            cob.SetParent(Require("rad", op), keepWorld: true);
            yield return Wait.For(0.5f);
        }

        MoveStands(0, -4.25f, 4.25f, op);
        Config.AudioSource_fun("machine_moving", false);
        yield return Wait.For(1);

        cob?.SetActive(false);
        corn_anim.Required(this, nameof(corn_anim), op).SetActive(true);
        StepButton.Switch("arm_on", true, op);
        pickingUp = false;
        if (!sawPressedEarly) yield break;
        // Cleared before the call, so one early press starts one cut and does not carry over to
        // the next cob.
        sawPressedEarly = false;
        arm_1_pressed();
    }

    /// <summary>Stretches the arm along y only.</summary>
    private void ScaleArm(float yScale, string op)
    {
        var rad = Require("rad", op);
        var scale = rad.Transform.LocalScale;
        Tween.ScaleTo(rad, "scale", scale with { Y = yScale }, "time", 2, "easetype", "linear");
    }

    /// <summary>
    /// Closing passes 0, -4.25 and 4.25, opening 9.5, -6.85 and 6.85, so each cutter stand travels
    /// 2.6. The method does not wait for the 1 s slides; a caller that needs the stands in place
    /// must wait itself.
    /// </summary>
    private void MoveStands(float corn, float cutterLeft, float cutterRight, string op)
    {
        Tween.MoveTo(Require("corn-stand", op), "x", corn, "time", 1, "easetype", "linear");
        Tween.MoveTo(Require("cutter-stand-left1", op), "x", cutterLeft, "time", 1, "easetype", "linear");
        Tween.MoveTo(Require("cutter-stand-right1", op), "x", cutterRight, "time", 1, "easetype", "linear");
    }

    public void arm_1_pressed()
    {
        Config.AudioSource_fun("machine_moving", true);
        Config.AudioSource_fun("click_4 (1)", true);
        StartSequence(seeds());
    }

    private IEnumerable<Wait> seeds()
    {
        const string op = nameof(seeds);
        var anim = corn_anim.Required(this, nameof(corn_anim), op);
        StepButton.Switch("arm_on", false, op);
        SetCutters(anim, true, op);
        Config.Particle_fun("seed_particle", true);
        Config.Particle_fun("seed_particle_2", true);
        yield return Wait.For(5.05f);

        Config.Particle_fun("effectsPartical", true);
        Config.AudioSource_fun("click_5 (1)", true);
        Config.Particle_fun("Spiral_02.1.2 Fairydust", true);
        SetCutters(anim, false, op);
        Config.Particle_fun("seed_particle", false);
        Config.Particle_fun("seed_particle_2", false);
        Config.AudioSource_fun("machine_moving", false);
        yield return Wait.For(1);

        anim.Require<Animator>(op).Enabled = true;
        yield return Wait.For(0.1f);

        anim.Require<Animator>(op).Enabled = false;
        anim.SetActive(false);
        MoveStands(9.5f, -6.85f, 6.85f, op);
        // The lever is made ready in the same step in which the stands begin to open, not after
        // their slide.
        ReadyForLever(op);
    }

    private static void SetCutters(SceneObject anim, bool on, string op)
    {
        anim.Require<Animator>(op).Enabled = on;
        Config.Animator_fun("cutter-right", on);
        Config.Animator_fun("cutterleft", on);
    }

    public void scene_6_next() => PressNext();

    public override void hello() => HandOver(7);
}
