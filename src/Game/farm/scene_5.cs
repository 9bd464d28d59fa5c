using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The burner: three items; the power button starts steam and sizzling, shows the burner half a second later, and the
/// item's six drops fade frame by frame until the first of them is gone, which ends the burn and frees the lever.
/// </summary>
public sealed class scene_5 : LeverScene
{
    private const int DropsPerItem = 6;

    // Made once: the burn looks its six drops up by name every frame.
    private static readonly string[] DropNames = [.. Enumerable.Range(1, 3 * DropsPerItem).Select(i => "drop" + i)];

    private static readonly (float, float)[] Windows = [(-15.47f, -15.0f), (-4.2f, -4.0f), (7.2f, 7.3f)];

    public MeshRenderer? rend;
    public int burn_count;

    protected override IReadOnlyList<(float Above, float Below)> Stations => Windows;

    protected override float BeltEnd => 15.4f;

    protected override TavrelAds.BannerPosition Banner => TavrelAds.BannerPosition.BottomLeft;

    protected override void Start()
    {
        base.Start();
        var burner = rend.Required(this, nameof(rend), "start");
        burner.SortingLayerName = "layer_5";
        burner.SortingOrder = 29;
    }

    protected override void Update()
    {
        DetectStations();
        Burn();
    }

    protected override void BringSkipButton()
    {
        if (burn_count == 2) SlideSkipButtonIn();
    }

    /// <summary>The burn flag of an item: <c>c</c>, <c>d</c> and <c>e</c> for items 1 to 3.</summary>
    private ref bool Burnt(int item)
    {
        switch (item)
        {
            case 1: return ref c;
            case 2: return ref d;
            default: return ref e;
        }
    }

    /// <summary>Fades the burning item's drops by 0.003 a frame; the first to fall below 0.05 completes the burn.</summary>
    private void Burn()
    {
        if (burn_count is < 1 or > 3) return;
        ref bool burnt = ref Burnt(burn_count);
        if (burnt) return;
        const string op = "burn";
        int first = (burn_count - 1) * DropsPerItem;
        for (int i = first; i < first + DropsPerItem; i++)
        {
            var drop = Require(DropNames[i], op).Require<SpriteRenderer>(op);
            drop.Color = new Color(1, 1, 1, drop.Color.A - 0.003f);
            if (drop.Color.A >= 0.05f) continue;
            Config.Particle_fun("effectsPartical", true);
            Config.Particle_fun("Spiral_02.1.2 Fairydust", true);
            Config.AudioSource_fun("click_5 (1)", true);
            Config.Particle_fun("Steam", false);
            Config.AudioSource_fun("sizzling_sound", false);
            burnt = true;
            rend.Required(this, nameof(rend), op).Owner.SetActive(false);
            ReadyForLever(op);
        }
    }

    public void on_btn_pressed()
    {
        Config.AudioSource_fun("click_4 (1)", true);
        Config.Particle_fun("Steam", true);
        Config.AudioSource_fun("sizzling_sound", true);
        burn_count++;
        StartSequence(lamina());
    }

    private IEnumerable<Wait> lamina()
    {
        PowerButtonOff(nameof(lamina));
        yield return Wait.For(0.5f);
        rend.Required(this, nameof(rend), nameof(lamina)).Owner.SetActive(true);
    }

    public void scene_5_next() => PressNext();

    public override void hello() => HandOver(6);
}
