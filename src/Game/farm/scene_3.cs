using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The lamina picker: six corn items ride the belt to a machine whose rod comes down, whose two pickers grip the
/// item's five laminae, swing apart and let them fall.
/// </summary>
public sealed class scene_3 : LeverScene
{
    private static readonly (float, float)[] Windows =
        [(-15.47f, -15.0f), (-4.2f, -4.0f), (7.2f, 7.3f), (19.0f, 19.2f), (30.3f, 30.4f), (40.0f, 40.4f)];

    protected override IReadOnlyList<(float Above, float Below)> Stations => Windows;

    protected override float BeltEnd => 43.4f;

    protected override TavrelAds.BannerPosition Banner => TavrelAds.BannerPosition.BottomLeft;

    protected override void BringSkipButton()
    {
        if (count == 3) SlideSkipButtonIn();
    }

    /// <summary>Item n's laminae: "lam_1" to "lam_5" for the first item, "lam_n1" to "lam_n5" for the others.</summary>
    private static string Lamina(int item, int k) => item == 1 ? $"lam_{k}" : $"lam_{item}{k}";

    public void on_btn_pressed()
    {
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("machine move downward (1)", true);
        StartSequence(lamina());
    }

    /// <summary>The rod slides down to the leaves (or back up) in 2 s, its sleeve half the way with it.</summary>
    private void MoveRod(bool down, string op)
    {
        Tween.MoveTo(Require("rod", op), "y", down ? -1.93f : 0.41f, "islocal", true, "time", 2, "easetype", "linear");
        Tween.MoveTo(Require("rod sleeve", op), "y", down ? -0.73f : 0.44f, "islocal", true, "time", 2, "easetype", "linear");
    }

    private IEnumerable<Wait> lamina()
    {
        const string op = nameof(lamina);
        PowerButtonOff(op);
        MoveRod(down: true, op);
        yield return Wait.For(3);

        int n = count;
        Tween.RotateTo(Require("picker2", op), "z", -5, "time", 0.1f, "easetype", "linear");
        Tween.RotateTo(Require("picker1", op), "z", 0, "time", 0.1f, "easetype", "linear");
        if (n is < 1 or > 6) yield break;
        yield return Wait.For(1);

        var picker1 = Require("picker1", op);
        var picker2 = Require("picker2", op);
        for (int k = 1; k <= 5; k++)
            Require(Lamina(n, k), op).SetParent(k is 1 or 5 ? picker2 : picker1, keepWorld: true);
        yield return Wait.For(1);

        Config.AudioSource_fun("click_4 (1)", true);
        Tween.RotateTo(picker1, "z", -25, "time", 0.1f, "easetype", "linear");
        Tween.RotateTo(picker2, "z", 25, "time", 0.1f, "easetype", "linear");
        Config.Particle_fun("effectsPartical", true);
        Config.Particle_fun("Spiral_02.1.2 Fairydust", true);
        yield return Wait.For(0.25f);

        for (int k = 1; k <= 5; k++) Require(Lamina(n, k), op).Require<Rigidbody>(op).UseGravity = true;
        MoveRod(down: false, op);
        yield return Wait.For(1);

        for (int k = 1; k <= 5; k++) Require(Lamina(n, k), op).SetActive(false);
        Config.AudioSource_fun("machine move downward (1)", false);
        ReadyForLever(op);
    }

    public void scene_3_next() => PressNext();

    public override void hello() => HandOver(4);
}
