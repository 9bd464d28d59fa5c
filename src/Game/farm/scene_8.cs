using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The stamping line: the lever pattern with two stations and no power button. At a station the down lever brings two
/// corn stands in under two stamp machines; each stamp lever shakes its machine and takes a cup; when both have
/// stamped, the lever is free again.
/// </summary>
public sealed class scene_8 : LeverScene
{
    private static readonly (float, float)[] Windows = [(3.16f, 3.3f), (10.6f, 10.7f)];

    public UIButton? stamp_1_up;
    public UIButton? stamp_1_down;
    public UIButton? stamp_2_up;
    public UIButton? stamp_2_down;
    public int count_1;
    public int count_2;
    public SceneObject? hand_1;
    public SceneObject? hand_2;

    /// <summary>
    /// StandX is where TakeIn brings the stand; Stamp sends both stands out to the same x, -8.36.
    /// </summary>
    private sealed record StampMachine(string Machine, string FirstCup, string SecondCup, string Effect, string Stand, float StandX);

    private static readonly StampMachine[] Machines =
    [
        new("stamp-machine_1", "popcorn_cup_1", "popcorn_cup_3", "effectsPartical_1", "corn_stand_1", -0.76f),
        new("stamp-machine_2", "popcorn_cup_2", "popcorn_cup_4", "effectsPartical_2", "corn_stand_2", -4.17f),
    ];

    // Which stamp the station standing at the machines still waits for; a stamp lever is usable only then, so the
    // counts always move in step with the stations.
    private readonly bool[] awaited = new bool[2];

    protected override IReadOnlyList<(float Above, float Below)> Stations => Windows;

    protected override float BeltEnd => 18.4f;

    protected override TavrelAds.BannerPosition Banner => TavrelAds.BannerPosition.TopRight;

    protected override string? Burst => null;

    protected override void Start()
    {
        const string op = "start";
        TavrelAds.instance?.ShowBanner(Banner);
        BannerDropIn();
        SetCameraAspect();
        LeverDown(op).Owner.SetActive(false);
        StampDown(0, op).Owner.SetActive(false);
        StampDown(1, op).Owner.SetActive(false);
    }

    protected override void Update()
    {
        DetectStations();
        CheckStampPair();
    }

    // After the frame's presses, so a stamp lever looks usable exactly while its stamp is awaited.
    protected override void LateUpdate()
    {
        for (int k = 0; k < 2; k++)
        {
            var up = StampUp(k, "stamp levers");
            // Compared first, so Switch is called only on a frame where the button and its flag
            // disagree.
            if (up.Enabled != awaited[k]) StepButton.Switch(up, awaited[k], "stamp levers");
        }
    }

    private void CheckStampPair()
    {
        const string op = "stamp pair";
        if (count_1 == 1)
        {
            // The counts stay at 1 until the next station's stamps, so this test would hold on
            // every frame in between; the flag set below stops the next frame from calling
            // ReadyForLever again.
            if (count_2 == 1 && !d)
            {
                d = true;
                ReadyForLever(op);
            }
            return;
        }
        if (count_1 == 2 && count_2 == 2)
        {
            // Clearing one count is enough to end the match. In between, counts such as 2 and 1
            // fit neither case, and the lever keeps waiting.
            count_1 = 0;
            ReadyForLever(op);
        }
    }

    /// <summary>
    /// Undoes the lever swap made by Stamp, so both stamp levers stand up again for the next
    /// station. They stay unusable until TakeIn sets awaited.
    /// </summary>
    public override void lever_Up_pressed()
    {
        const string op = nameof(lever_Up_pressed);
        for (int k = 0; k < 2; k++)
        {
            StampUp(k, op).Owner.SetActive(true);
            StampDown(k, op).Owner.SetActive(false);
        }
        base.lever_Up_pressed();
    }

    protected override void TakeIn()
    {
        const string op = nameof(lever_down_pressed);
        LeverUp(op).Owner.SetActive(true);
        LeverDown(op).Owner.SetActive(false);
        black_image.Required(this, nameof(black_image), op).SetActive(false);
        LeverUpUsable(false, op);
        SetBolts(false);
        foreach (var machine in Machines)
            Tween.MoveTo(Require(machine.Stand, op), "x", machine.StandX, "time", 1, "easetype", "linear");
        // One hand at a time: the second stamp's hand comes once the first has stamped.
        Hand(0, op).SetActive(true);
        awaited[0] = awaited[1] = true;
    }

    private SceneObject Hand(int k, string operation) =>
        (k == 0 ? hand_1 : hand_2).Required(this, k == 0 ? nameof(hand_1) : nameof(hand_2), operation);

    public void stamp_lever_1_pressed() => Stamp(0);

    public void stamp_lever_2_pressed() => Stamp(1);

    private void Stamp(int k)
    {
        string op = $"stamp_lever_{k + 1}_pressed";
        awaited[k] = false;
        var machine = Machines[k];
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("stamp machine_1 (1)", true);
        Tween.ShakeRotation(Require(machine.Machine, op), "amount", new Vector3(5, 5, 5), "time", 5, "islocal", true,
            "easetype", "easeInOutBounce");
        Hand(k, op).SetActive(false);
        if (awaited[1 - k]) Hand(1 - k, op).SetActive(true);
        int presses = k == 0 ? ++count_1 : ++count_2;
        StampUp(k, op).Owner.SetActive(false);
        StampDown(k, op).Owner.SetActive(true);
        if (presses == 1) Require(machine.FirstCup, op).SetActive(false);
        else if (presses == 2) Require(machine.SecondCup, op).SetActive(false);
        Config.Particle_fun(machine.Effect, true);
        Tween.MoveTo(Require(machine.Stand, op), "x", -8.8f, "time", 0.5f, "delay", 2, "easetype", "linear");
    }

    public override void btn_in()
    {
        SetBolts(false);
        LeverUpUsable(false, nameof(btn_in));
        SlideNextButtonIn();
    }

    /// <summary>
    /// Index 0 means the fields numbered 1; any other index gives those numbered 2.
    /// </summary>
    private UIButton StampUp(int k, string op) =>
        k == 0 ? stamp_1_up.Required(this, nameof(stamp_1_up), op) : stamp_2_up.Required(this, nameof(stamp_2_up), op);

    private UIButton StampDown(int k, string op) =>
        k == 0 ? stamp_1_down.Required(this, nameof(stamp_1_down), op) : stamp_2_down.Required(this, nameof(stamp_2_down), op);

    public void scene_8_next() => PressNext();

    public override void hello() => HandOver(9);
}
