using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The washer: three items; the power button starts the shower and brings the three washing arms' carriers over the
/// item, and each arm switch sets its brush spinning on the item's dirt. The brushes' trigger tools clean the dirt,
/// take the arms back, count them in the shared <c>wash_count</c> and unlock the lever again.
/// </summary>
public sealed class scene_4 : LeverScene
{
    private static readonly (float, float)[] Windows = [(-15.47f, -15.0f), (-4.2f, -4.0f), (7.2f, 7.3f)];

    /// <summary>Each arm: its switch, its arm, its brush, its carrier and where the carrier stands over the item.</summary>
    private static readonly WashArm[] Arms =
    [
        new("arm1_on", "rub_brush_arm_1", "brush_1", "rub_arm_1", Axis.X, 5.41f),
        new("arm2_on", "rub_brush_arm_2", "brush_2", "rub_arm_2", Axis.X, -5.41f),
        new("arm3_on", "rub_brush_arm_3", "brush_3", "rub_arm_3", Axis.Y, 3.28f),
    ];

    private enum Axis { X, Y }

    private sealed record WashArm(string Switch, string Arm, string Brush, string Carrier, Axis Along, float Over)
    {
        public float CarrierAt(SceneObject carrier) => Along == Axis.X ? carrier.Transform.Position.X : carrier.Transform.Position.Y;
    }

    // A switch is pressed once per carrier visit: its brush is then on the dirt until the carrier leaves again.
    private readonly bool[] started = new bool[3];

    protected override IReadOnlyList<(float Above, float Below)> Stations => Windows;

    protected override float BeltEnd => 43.4f;

    protected override TavrelAds.BannerPosition Banner => TavrelAds.BannerPosition.BottomLeft;

    public override void btn_in()
    {
        SlideNextButtonIn();
        SetBolts(false);
    }

    public void on_btn_pressed()
    {
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("shower_sound", true);
        StartSequence(lamina());
    }

    private IEnumerable<Wait> lamina()
    {
        const string op = nameof(lamina);
        PowerButtonOff(op);
        Config.Particle_fun("shower_particle", true);
        yield return Wait.For(2);
        Tween.MoveTo(Require("rub_arm_1", op), "x", 5.41f, "time", 2, "easetype", "linear");
        Tween.MoveTo(Require("rub_arm_2", op), "x", -5.41f, "time", 2, "easetype", "linear");
        Tween.MoveTo(Require("rub_arm_3", op), "y", 3.28f, "time", 2, "easetype", "linear");
        // The arms come in turned back from their last retraction, so each brush arrives beside its dirt.
        foreach (var arm in Arms) Tween.RotateTo(Require(arm.Arm, op), "z", 0, "time", 2, "easetype", "linear");
    }

    public void arm_1_pressed() => StartArm(0);

    public void arm_2_pressed() => StartArm(1);

    public void arm_3_pressed() => StartArm(2);

    private void StartArm(int k)
    {
        var arm = Arms[k];
        string op = $"arm_{k + 1}_pressed";
        started[k] = true;
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("shovel digging (1)", true);
        Config.Animator_fun(arm.Arm, true);
        Tween.RotateBy(Require(arm.Brush, op), "z", 180, "speed", 1000, "easetype", "linear");
        StepButton.Switch(arm.Switch, false, op);
    }

    // After the frame's sequences and tweens, so a switch looks and works as its carrier stands for the next press.
    // The brush can reach its dirt only while its carrier stands over the item and the brush has not started there.
    protected override void LateUpdate()
    {
        for (int k = 0; k < Arms.Length; k++)
        {
            var arm = Arms[k];
            float off = MathF.Abs(arm.CarrierAt(Require(arm.Carrier, "arm switches")) - arm.Over);
            if (off >= 0.01f) started[k] = false;
            bool usable = !started[k] && off < 0.01f;
            var button = Require(arm.Switch, "arm switches").Require<UIButton>("arm switches");
            if (button.Enabled != usable) StepButton.Switch(button, usable, "arm switches");
        }
    }

    public void scene_4_next() => PressNext();

    public override void hello() => HandOver(5);
}
