using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The lever conveyor the farm machines share. The up lever runs the belt "line" toward its end; the belt stops by
/// itself when it reaches a station (a window on its world x, each stopping it once); the down lever then takes the
/// item in (or, between stations, just stops the belt) and the machine gets its turn. Each scene states its stations,
/// the belt's end, its banner and its machine; everything else is here.
/// </summary>
public abstract class LeverScene : FarmStoryScene
{
    private static readonly string[] Bolts = [.. Enumerable.Range(1, 18).Select(i => "bolt_" + i)];

    public UIButton? lever_up;
    public UIButton? lever_down;
    public SceneObject? black_image;
    protected bool x;
    protected bool y;
    protected bool a;
    protected bool b;
    protected bool c;
    protected bool d;
    protected bool e;
    public int count;
    private bool beltEnded;

    /// <summary>The station windows in order, on the world x of "line", both bounds exclusive.</summary>
    protected abstract IReadOnlyList<(float Above, float Below)> Stations { get; }

    /// <summary>The world x the belt's move runs to.</summary>
    protected abstract float BeltEnd { get; }

    protected abstract TavrelAds.BannerPosition Banner { get; }

    /// <summary>Whether reaching a station counts the item (else taking it in with the down lever does).</summary>
    protected virtual bool CountsAtStation => false;

    protected override void Start()
    {
        SetCameraAspect();
        TavrelAds.instance?.ShowBanner(Banner);
        LeverDown("start").Owner.SetActive(false);
        BannerDropIn();
    }

    protected override void Update() => DetectStations();

    /// <summary>
    /// Stops the running belt at the first station whose window holds it and that has not stopped it yet. A belt the
    /// child has just paused is left alone: had the pause and the arrival fallen in one frame, the station would count
    /// as reached with the belt paused, and the next run would pass it by.
    /// </summary>
    protected void DetectStations()
    {
        var line = Require("line", "station detection");
        if (Tween.Count(line) == 0) return;
        float at = line.Transform.Position.X;
        for (int k = 0; k < Stations.Count; k++)
        {
            ref bool reached = ref StationFlag(k);
            var (above, below) = Stations[k];
            if (reached || at <= above || at >= below || (k == 0 && x)) continue;
            x = true;
            reached = true;
            if (CountsAtStation) count++;
            Tween.Stop(line);
            black_image.Required(this, nameof(black_image), "station detection").SetActive(true);
        }
    }

    private ref bool StationFlag(int station)
    {
        switch (station)
        {
            case 0: return ref y;
            case 1: return ref a;
            case 2: return ref b;
            case 3: return ref c;
            case 4: return ref d;
            default: return ref e;
        }
    }

    public virtual void lever_Up_pressed()
    {
        Config.AudioSource_fun("click_4 (1)", true);
        Config.AudioSource_fun("conveyer-belt (1)", true);
        BringSkipButton();
        black_image.Required(this, nameof(black_image), nameof(lever_Up_pressed)).SetActive(false);
        LeverUp(nameof(lever_Up_pressed)).Owner.SetActive(false);
        LeverDown(nameof(lever_Up_pressed)).Owner.SetActive(true);
        Tween.MoveTo(Require("line", nameof(lever_Up_pressed)), "x", BeltEnd, "speed", 3, "easetype", "linear",
            "onComplete", nameof(btn_in), "onCompleteTarget", Owner);
        SetBolts(true);
    }

    /// <summary>The skip button's step of the up lever; the scenes that bring it in here say when.</summary>
    protected virtual void BringSkipButton() { }

    protected static void SlideSkipButtonIn() =>
        Tween.MoveTo(Runtime.Current.Require("skip_btn", "skip button"), "x", 3.4f, "time", 1, "easetype", "easeInOutBounce");

    public void lever_down_pressed()
    {
        Config.AudioSource_fun("conveyer-belt (1)", false);
        Config.AudioSource_fun("click_4 (1)", true);
        if (x)
        {
            x = false;
            TakeIn();
            return;
        }
        LeverUp(nameof(lever_down_pressed)).Owner.SetActive(true);
        LeverDown(nameof(lever_down_pressed)).Owner.SetActive(false);
        Tween.Stop(Require("line", nameof(lever_down_pressed)));
        SetBolts(false);
    }

    /// <summary>The down lever at a station: the item is taken in and the machine's power button comes on 1 s later.</summary>
    protected virtual void TakeIn()
    {
        const string op = nameof(lever_down_pressed);
        if (!CountsAtStation) count++;
        LeverUp(op).Owner.SetActive(true);
        LeverDown(op).Owner.SetActive(false);
        black_image.Required(this, nameof(black_image), op).SetActive(false);
        LeverUpUsable(false, op);
        SetBolts(false);
        CallLater(nameof(on_btn_enabled), 1);
    }

    public void on_btn_enabled() => StepButton.Switch("on", true, nameof(on_btn_enabled));

    /// <summary>The first step of every machine run: its power button fades so it cannot start a second run.</summary>
    protected static void PowerButtonOff(string operation) => StepButton.Switch("on", false, operation);

    /// <summary>Completion call of the belt's move: it has reached its end.</summary>
    public virtual void btn_in()
    {
        // After the last item the levers still work, so the belt can be sent to its end again: the skip button has gone.
        if (!beltEnded) Require("skip_btn", nameof(btn_in)).SetActive(false);
        beltEnded = true;
        SlideNextButtonIn();
        SetBolts(false);
    }

    protected static void SlideNextButtonIn() =>
        Tween.MoveTo(Runtime.Current.Require("nxt_btn", "next button"), "x", 4, "time", 1, "easetype", "easeInOutBounce");

    protected static void SetBolts(bool turning)
    {
        foreach (var bolt in Bolts) Config.Animator_fun(bolt, turning);
    }

    /// <summary>The end of a machine run: praise, the hint shows and the up lever works again.</summary>
    protected void ReadyForLever(string operation)
    {
        Config.AudioSource_fun("praise", true);
        black_image.Required(this, nameof(black_image), operation).SetActive(true);
        LeverUpUsable(true, operation);
    }

    /// <summary>The up lever works, or is shown faded while the machine has its turn.</summary>
    protected void LeverUpUsable(bool on, string operation) => StepButton.Switch(LeverUp(operation), on, operation);

    protected UIButton LeverUp(string operation) => lever_up.Required(this, nameof(lever_up), operation);

    protected UIButton LeverDown(string operation) => lever_down.Required(this, nameof(lever_down), operation);
}
