/*
 * Leads the child through making popcorn: each press handler plays its sounds and starts a timed
 * sequence. The path runs from on_valve_press through pepper, salt, oil and fire, then goes back
 * and forth between stand_pressed and valve_2_pressed, one round for each cup. The steps are
 * linked through the buttons, as a sequence ends by switching on the button for the next step.
 * stand_count and cupsFilled end the rounds: Update sees the fourth stand press and brings in the
 * next button, and popcorn_cup then leaves the stand button off.
 */
using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The popcorn kitchen: a chain of step buttons (corn valve, pepper on and off, salt on and off, oil, fire, then the
/// stand and the second valve for each cup). Each step's sequence switches its own button off first and the next
/// step's button on last, so only one step can be pressed at a time.
/// </summary>
public sealed class scene_7 : FarmStoryScene
{
    /// <summary>
    /// fire walks both corns and corns_2 from index 0 to 149, so each list needs an entry for all
    /// of these.
    /// </summary>
    private const int Kernels = 150;

    /// <summary>
    /// The step buttons may be unset; each is checked through Button when a sequence reaches it,
    /// not in Start.
    /// </summary>
    public UIButton? valve_1;
    public UIButton? salt_on;
    public UIButton? salt_off;
    public UIButton? pepper_on;
    public UIButton? pepper_off;
    public UIButton? oil_on;
    public UIButton? valve_2;
    public UIButton? fire_btn;
    public UIButton? stand_on;
    public SceneObject? cup;
    public SceneObject? stand_cup;
    /// <summary>
    /// Shown while the first valve, the fire, the stand or the second valve waits for its press and
    /// hidden once that step runs; it stays hidden through the pepper, salt and oil steps.
    /// </summary>
    public SceneObject? black_image;
    public int stand_count;
    /// <summary>
    /// Needed beside stand_count because Update puts the count back to 0, after which it can no
    /// longer tell popcorn_cup that the last cup has been reached.
    /// </summary>
    private bool cupsFilled;
    public Vector3 pos;
    public List<SceneObject> corns = [];
    public List<SceneObject> corns_2 = [];

    protected override string? Burst => "Spiral_02.1.2 Fairydust";

    protected override void Start()
    {
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.BottomRight);
        BannerDropIn();
        cup.Required(this, nameof(cup), "start").SetActive(false);
        black_image.Required(this, nameof(black_image), "start").SetActive(true);
        SetCameraAspect();
    }

    protected override void Update()
    {
        // The count rises on the press itself, so at 4 the praise and the next button come while
        // the fourth cup is still being set down and filled. Resetting it keeps the following
        // frames from repeating them.
        if (stand_count != 4) return;
        stand_count = 0;
        cupsFilled = true;
        Config.AudioSource_fun("praise", true);
        Tween.MoveTo(Require("nxt_btn", "next button"), "x", 4, "easetype", "easeInOutBounce");
    }

    public void on_valve_press()
    {
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("corn_pass_by", true);
        black_image.Required(this, nameof(black_image), nameof(on_valve_press)).SetActive(false);
        StartSequence(seed_particle());
    }

    private IEnumerable<Wait> seed_particle()
    {
        const string op = nameof(seed_particle);
        StepButton.Switch(Button(valve_1, nameof(valve_1), op), false, op);
        Config.Particle_fun("seed_particle", true);
        // The 3 s delay and the 4 s move add up to the 7 s wait below, so the corn has arrived
        // when the sound and particles stop.
        Tween.MoveTo(Require("pop_corns", op), "y", -0.44f, "islocal", true, "easetype", "linear", "time", 4, "delay", 3);
        yield return Wait.For(7);
        Config.AudioSource_fun("corn_pass_by", false);
        Config.Particle_fun("seed_particle", false);
        BringMachine("pepper_machine", op);
        StepButton.Switch(Button(pepper_on, nameof(pepper_on), op), true, op);
    }

    // Steps 2 to 6: the press's sounds, then a sequence of one form (its own button off, a first action, a wait, a
    // last action, the next button on).

    public void pepper_on_pressed()
    {
        PressClick();
        Config.AudioSource_fun("salt and pepper (1)", true);
        StartSequence(pepper());
    }

    /// <summary>
    /// pepper_on goes off, the particles start, and 2 s later pepper_off comes on. The last action
    /// is null because the next machine is due only when the pepper has been stopped.
    /// </summary>
    private IEnumerable<Wait> pepper() =>
        Seasoning(nameof(pepper), pepper_on, nameof(pepper_on), () => Config.Particle_fun("pepper_particle", true), 2,
            null, pepper_off, nameof(pepper_off));

    public void pepper_off_pressed()
    {
        PressClick();
        SeasoningOff();
        StartSequence(pepper_2());
    }

    /// <summary>
    /// The particles stop first; 2 s later the salt machine starts to drop and salt_on comes on in
    /// the same step.
    /// </summary>
    private IEnumerable<Wait> pepper_2() =>
        Seasoning(nameof(pepper_2), pepper_off, nameof(pepper_off), () => Config.Particle_fun("pepper_particle", false), 2,
            () => BringMachine("salt_machine", nameof(pepper_2)), salt_on, nameof(salt_on), stopFirst: true);

    public void salt_on_pressed()
    {
        PressClick();
        Config.AudioSource_fun("salt and pepper (1)", true);
        StartSequence(salt());
    }

    private IEnumerable<Wait> salt() =>
        Seasoning(nameof(salt), salt_on, nameof(salt_on), () => Config.Particle_fun("salt_particle", true), 2,
            null, salt_off, nameof(salt_off));

    public void salt_off_pressed()
    {
        PressClick();
        SeasoningOff();
        StartSequence(salt_2());
    }

    private IEnumerable<Wait> salt_2() =>
        Seasoning(nameof(salt_2), salt_off, nameof(salt_off), () => Config.Particle_fun("salt_particle", false), 2,
            () => BringMachine("oil_machine", nameof(salt_2)), oil_on, nameof(oil_on), stopFirst: true);

    public void oil_on_pressed()
    {
        PressClick();
        StartSequence(oil());
    }

    /// <summary>
    /// The oil runs for 5 s; the last action stops it and shows black_image again for the fire
    /// step.
    /// </summary>
    private IEnumerable<Wait> oil() =>
        Seasoning(nameof(oil), oil_on, nameof(oil_on), () => Config.Particle_fun("oil_particle", true), 5,
            () =>
            {
                Config.Particle_fun("oil_particle", false);
                black_image.Required(this, nameof(black_image), nameof(oil)).SetActive(true);
            },
            fire_btn, nameof(fire_btn));

    /// <summary>
    /// One seasoning step. The sequences that stop a seasoning stop it before fading their button; the others fade
    /// their button before starting theirs.
    /// </summary>
    private IEnumerable<Wait> Seasoning(string op, UIButton? own, string ownField, Action first, float wait, Action? last,
        UIButton? next, string nextField, bool stopFirst = false)
    {
        // The first action runs once, here or just after the button goes off. No wait lies between
        // the two places, so either way both happen in the same step of the sequence.
        if (stopFirst) first();
        StepButton.Switch(Button(own, ownField, op), false, op);
        if (!stopFirst) first();
        yield return Wait.For(wait);
        last?.Invoke();
        // Switched on after the last action, so the step is closed before the child can press on.
        StepButton.Switch(Button(next, nextField, op), true, op);
    }

    private static void SeasoningOff()
    {
        Config.AudioSource_fun("salt and pepper (1)", false);
        // Played on the source directly to get the 1 s delay, which puts the praise inside the 2 s
        // wait of pepper_2 and salt_2, ahead of the next machine.
        Runtime.Current.Require("praise", "seasoning off").Require<AudioSource>("seasoning off").PlayDelayed(1);
    }

    /// <summary>The next seasoning machine drops in, with a chime a second later.</summary>
    private static void BringMachine(string machine, string op)
    {
        // Nothing waits for this 2 s drop: the callers switch the machine's button on at once,
        // while it is still coming down. The chime falls halfway through.
        Tween.MoveTo(Runtime.Current.Require(machine, op), "y", 2.5f, "easetype", "easeInOutBounce", "time", 2);
        Runtime.Current.Require("click_5 (1)", op).Require<AudioSource>(op).PlayDelayed(1);
    }

    public void fire_on_pressed()
    {
        PressClick();
        Config.AudioSource_fun("fire_burning_sound", true);
        black_image.Required(this, nameof(black_image), nameof(fire_on_pressed)).SetActive(false);
        StartSequence(fire());
    }

    /// <summary>
    /// The popping starts 4.5 s into the sequence: 0.5 before the first flame, 0.5 with it, three
    /// times 0.5 in the loop, then 2.
    /// </summary>
    private IEnumerable<Wait> fire()
    {
        const string op = nameof(fire);
        StepButton.Switch(Button(fire_btn, nameof(fire_btn), op), false, op);
        yield return Wait.For(0.5f);
        // The fire catches, dies with its sound, catches and dies again, and then burns on.
        Config.Particle_fun("FireMobile", true);
        yield return Wait.For(0.5f);
        // fire_on_pressed has already started the sound, so the first flame needed only its
        // particles; from here flame and sound switch together.
        foreach (bool lit in new[] { false, true, false })
        {
            Config.Particle_fun("FireMobile", lit);
            Config.AudioSource_fun("fire_burning_sound", lit);
            yield return Wait.For(0.5f);
        }
        Config.Particle_fun("FireMobile", true);
        Config.AudioSource_fun("fire_burning_sound", true);
        yield return Wait.For(2);

        Config.AudioSource_fun("popcorn popping (1)", true);
        // corns_2 reach their size after 3 s, just as the popcorn particles start. corns take 5 s
        // to shrink away, which fits in the 6 s before the stand button comes on.
        for (int i = 0; i < Kernels; i++)
            Tween.ScaleTo(ItemAt(corns_2, i, nameof(corns_2)), "scale", new Vector3(0.3f, 0.3f, 0.3f), "easetype", "linear", "time", 3);
        for (int i = 0; i < Kernels; i++)
            Tween.ScaleTo(ItemAt(corns, i, nameof(corns)), "scale", Vector3.Zero, "easetype", "linear", "time", 5);
        yield return Wait.For(3);

        Config.Particle_fun("popcorn_particle", true);
        yield return Wait.For(3);

        black_image.Required(this, nameof(black_image), op).SetActive(true);
        StepButton.Switch(Button(stand_on, nameof(stand_on), op), true, op);
    }

    public void stand_pressed()
    {
        PressClick();
        Config.AudioSource_fun("machine move downward (1)", true);
        stand_count++;
        StartSequence(stand());
    }

    private IEnumerable<Wait> stand()
    {
        const string op = nameof(stand);
        var arm = Require("stand", op);
        black_image.Required(this, nameof(black_image), op).SetActive(false);
        StepButton.Switch(Button(stand_on, nameof(stand_on), op), false, op);
        Tween.MoveTo(arm, "y", 1.46f, "easetype", "linear", "time", 2);
        yield return Wait.For(2);

        Tween.RotateTo(Require("left", op), "z", 0);
        Tween.RotateTo(Require("right", op), "z", 0);
        // With the stand down, the cup it carries is exchanged for the separate one. That one is
        // placed at pos in each round, so wherever an earlier round left it does not matter.
        stand_cup.Required(this, nameof(stand_cup), op).SetActive(false);
        var filled = cup.Required(this, nameof(cup), op);
        filled.SetActive(true);
        filled.Transform.Position = pos;
        yield return Wait.For(0.5f);

        Tween.MoveTo(arm, "y", 4.13f, "easetype", "linear", "time", 2);
        yield return Wait.For(2);

        Config.AudioSource_fun("machine move downward (1)", false);
        Tween.MoveTo(arm, "x", 6, "easetype", "linear", "time", 1);
        // Half of the 1 s slide: stand_cup reappears while the stand is still on its way to x 6,
        // and the slide back begins when the other half is over.
        yield return Wait.For(0.5f);

        stand_cup.Required(this, nameof(stand_cup), op).SetActive(true);
        yield return Wait.For(0.5f);

        Tween.MoveTo(arm, "x", 3.6f, "easetype", "linear", "time", 1);
        Tween.RotateTo(Require("left", op), "z", 9.4f);
        Tween.RotateTo(Require("right", op), "z", -8);
        black_image.Required(this, nameof(black_image), op).SetActive(true);
        // The second valve can be pressed while the stand is still sliding back, as nothing waits
        // for that last move.
        StepButton.Switch(Button(valve_2, nameof(valve_2), op), true, op);
    }

    public void valve_2_pressed()
    {
        PressClick();
        black_image.Required(this, nameof(black_image), nameof(valve_2_pressed)).SetActive(false);
        StartSequence(popcorn_cup());
    }

    private IEnumerable<Wait> popcorn_cup()
    {
        const string op = nameof(popcorn_cup);
        StepButton.Switch(Button(valve_2, nameof(valve_2), op), false, op);
        Config.Particle_fun("popcorn_particle_2", true);
        // Growth takes 5 s: the particles stop after 4, and the further 1 s wait lets it finish
        // before the cup leaves.
        Tween.ScaleTo(Require("corn1", op), "scale", Vector3.One, "easetype", "linear", "time", 5);
        yield return Wait.For(4);

        Config.Particle_fun("popcorn_particle_2", false);
        yield return Wait.For(1);

        Tween.MoveTo(Require("cup", op), "x", 6, "easetype", "linear", "time", 2);
        // Slightly longer than the 2 s slide, so the cup has reached x 6 before it is hidden.
        yield return Wait.For(2.1f);

        // Shrunk back to nothing so that the next cup's filling grows from zero again.
        Tween.ScaleTo(Require("corn1", op), "scale", Vector3.Zero, "easetype", "linear", "speed", 500);
        Require("cup", op).SetActive(false);
        // After the last cup the way on is the next button alone: no step hand beside its hint.
        if (cupsFilled) yield break;
        black_image.Required(this, nameof(black_image), op).SetActive(true);
        StepButton.Switch(Button(stand_on, nameof(stand_on), op), true, op);
    }

    public void scene_7_next() => PressNext();

    public override void hello() => HandOver(8);

    private static void PressClick() => Config.AudioSource_fun("click_4 (1)", true);

    private UIButton Button(UIButton? button, string field, string op) => button.Required(this, field, op);
}
