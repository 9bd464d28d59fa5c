using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The farm's dragged tools and containers: a collider entering the object's trigger starts a sequence chosen by the
/// object's own name and the entering object's name or tag; a collider leaving ends the steaming and the sowing;
/// every frame the shared record's washing and harvest counters are watched.
/// </summary>
public sealed class on_trigger : SceneScript
{
    private const string Tool = "tool_1";
    private const string Scissor = "scissor";
    private const string SeedPacket = "seed_packet";
    private const string Truck = "truck";
    private const string Basket = "basket1";
    private const string Fertilizer = "fertilizer";

    /// <summary>The tag of a grain the rake has worked in, so that it counts once.</summary>
    private const string WorkedIn = "worked in";

    /// <summary>Grains on the field, counted at the rake's first touch.</summary>
    private int grainsToWork;

    /// <summary>A corner the scissor cuts: whether its cut has the scissor sound, and what becomes draggable after it.</summary>
    private sealed record Cut(string Corner, bool Sound, string Freed, bool FreedIsTrigger);

    private sealed record Crate(string Name, string Loaded, string? Next);

    private enum Axis { X, Y }

    /// <param name="Side">The arm's number, which the names of its own dirt end with ("dirt 2-3" is item 2's top dirt, arm 3's).</param>
    private sealed record Brush(string Name, string Arm, float Angle, string Carrier, Axis Along, float Target, string Switch, string Side);

    private static readonly Cut[] Cuts =
    [
        new("fertilizerpiece", Sound: true, Freed: "fertilizerbag1", FreedIsTrigger: false),
        new("seed_packet_1", Sound: false, Freed: SeedPacket, FreedIsTrigger: true),
    ];

    private static readonly Crate[] Crates =
    [
        new("crade_1", "crade_11", "crade_2"),
        new("crade_2", "crade_22", "crade_3"),
        new("crade_3", "crade_33", null),
    ];

    private static readonly Brush[] Brushes =
    [
        new("brush_1", "rub_brush_arm_1", -40, "rub_arm_1", Axis.X, 12.2f, "arm1_on", "1"),
        new("brush_2", "rub_brush_arm_2", -40, "rub_arm_2", Axis.X, -12.2f, "arm2_on", "2"),
        new("brush_3", "rub_brush_arm_3", 50, "rub_arm_3", Axis.Y, 8.2f, "arm3_on", "3"),
    ];

    /// <summary>The washing counter's values that close a cycle; each must be seen by a watch before it moves on.</summary>
    private static readonly int[] CycleEnds = [3, 7, 11];

    protected override void OnTriggerEnter(BoxCollider other) => StartSequence(Entered(other.Owner));

    private IEnumerable<Wait> Entered(SceneObject other)
    {
        var steps = Owner.Name switch
        {
            Tool => WorkIn(other),
            Scissor => Cuts.FirstOrDefault(c => c.Corner == other.Name) is { } cut ? CutOpen(cut, other) : [],
            SeedPacket => Sow(other),
            Truck => Crates.FirstOrDefault(c => c.Name == other.Name) is { } crate ? Load(crate, other) : [],
            Basket => Harvest(other),
            _ => Brushes.FirstOrDefault(b => b.Name == Owner.Name) is { } brush ? Scrub(brush, other) : [],
        };
        foreach (var wait in steps) yield return wait;
    }

    /// <summary>
    /// A grain the rake touches is worked in once: it fades into the soil by itself, so each touch shows where it
    /// landed, and the bar fills by its share of the grains on the field.
    /// </summary>
    private IEnumerable<Wait> WorkIn(SceneObject grain)
    {
        if (grain.Tag != Fertilizer) yield break;
        if (grainsToWork == 0) grainsToWork = Owner.Scene.FindAllWithTag(Fertilizer).Count() + Owner.Scene.FindAllWithTag(WorkedIn).Count();
        grain.Tag = WorkedIn;
        Config.Particle_fun("Steam", true);
        Require("Image_1", "work in").Require<UIImage>("work in").FillAmount += 1f / grainsToWork;
        var sprite = grain.Require<SpriteRenderer>("work in");
        float from = sprite.Color.A;
        for (float left = scene_1.GrainFadeSeconds; left > 0; left -= DeltaTime)
        {
            sprite.Color = new Color(1, 1, 1, Math.Min(sprite.Color.A, from * left / scene_1.GrainFadeSeconds));
            yield return Wait.NextFrame;
        }
        sprite.Color = new Color(1, 1, 1, 0);
    }

    private IEnumerable<Wait> CutOpen(Cut cut, SceneObject corner)
    {
        if (Owner.GetComponent<Drag>() is { } drag) Destroy(drag);
        DropOneBox();
        Config.Animator_fun(Scissor, true);
        if (cut.Sound) Config.AudioSource_fun("Scissors (1)", true);
        Tween.MoveTo(Owner, "position", new Vector3(-0.134f, 1.018f, 0), "islocal", true, "easetype", "linear", "delay", 0.5f);
        Tween.MoveTo(Owner, "position", new Vector3(0.28f, 1.63f, 0), "islocal", true, "easetype", "linear", "time", 3f, "delay", 1f);
        yield return Wait.For(2.5f);
        corner.SetActive(false);
        Config.Animator_fun(Scissor, false);
        if (cut.Sound) Config.AudioSource_fun("Scissors (1)", false);
        yield return Wait.For(1);
        Tween.MoveTo(Owner, "position", new Vector3(-8.429f, 0.76f, 0), "easetype", "linear");
        var freed = Require(cut.Freed, "cut");
        if (freed.GetComponent<Drag>() == null) freed.AddComponent<Drag>();
        if (cut.FreedIsTrigger) freed.Require<BoxCollider>("cut").IsTrigger = true;
    }

    /// <summary>
    /// The cut takes one of the scissor's boxes away, so it cannot be pressed while it cuts. Its last box is only
    /// switched off instead, so the next cut still has one when the scissor is handed back.
    /// </summary>
    private void DropOneBox()
    {
        var boxes = Owner.GetComponents<BoxCollider>().ToArray();
        if (boxes.Length == 0) throw new ContentError(Owner.Name, "cut", "no BoxCollider on");
        if (boxes.Length > 1) Destroy(boxes[0]);
        else boxes[0].Enabled = false;
    }

    private IEnumerable<Wait> Sow(SceneObject spot)
    {
        if (spot.Tag != "seed_collider") yield break;
        Config.AudioSource_fun("click_3 (1)", true);
        Config.Particle_fun("seed_particle", true);
        Tween.RotateTo(Require(SeedPacket, "sow"), "z", 45f, "easetype", "linear", "time", 1f);
    }

    private IEnumerable<Wait> Load(Crate crate, SceneObject entering)
    {
        Config.Particle_fun("Hit_03", true);
        entering.SetActive(false);
        Config.Sprite_fun(crate.Loaded, true);
        if (crate.Next is { } next)
        {
            Config.BoxCollider_fun(next, true);
            Config.Animator_fun(next, true);
            yield break;
        }
        Config.AudioSource_fun("praise", true);
        Tween.MoveTo(Require("truck_front", "load"), "y", 0.5f, "islocal", true, "easetype", "linear", "time", 2f);
        Tween.MoveTo(Require("Button", "load"), "x", 4f, "easetype", "easeInOutBounce", "time", 1f);
    }

    private IEnumerable<Wait> Harvest(SceneObject corn)
    {
        if (corn.Tag != "corns") yield break;
        if (corn.GetComponent<Drag>() is { } drag) Destroy(drag);
        Destroy(corn.Require<BoxCollider>("harvest"));
        Config.Animator_fun(corn.Name, false);
        GameManager.Instance.corn_count++;
        // The cobs fill the basket's places in the order they come, so the child sees every one; a basket without
        // places takes them all at its middle.
        var places = Owner.Children;
        var place = places.Count == 0 ? transform : places[(GameManager.Instance.corn_count - 1) % places.Count].Transform;
        corn.Transform.Position = place.Position;
        corn.Transform.Rotation = place.Rotation;
    }

    private IEnumerable<Wait> Scrub(Brush brush, SceneObject dirt)
    {
        // A brush that grazes another arm's dirt leaves it: cleaning it would take this arm back and leave the other
        // out over a clean spot, with no switch and no lever to press.
        if (dirt.Tag != "dirt" || !dirt.Name.EndsWith(brush.Side, StringComparison.Ordinal)) yield break;
        // A dirt object finishes its arm once: one that is already done is not faded, retracted or counted again.
        var box = dirt.Require<BoxCollider>("scrub");
        if (!box.Enabled) yield break;
        float alpha = Fade(dirt, "scrub");
        if (alpha >= 0.05f) yield break;
        box.Enabled = false;
        Tween.Stop(Owner);
        Config.AudioSource_fun("shovel digging (1)", false);
        Config.Animator_fun(brush.Arm, false);
        yield return Wait.For(0.1f);
        Tween.RotateTo(Require(brush.Arm, "scrub"), "z", brush.Angle, "easetype", "linear", "time", 2f);
        yield return Wait.For(2);
        Tween.MoveTo(Require(brush.Carrier, "scrub"), brush.Along == Axis.X ? "x" : "y", brush.Target, "easetype", "linear", "time", 2f);
        yield return Wait.For(1);
        StepButton.Switch(brush.Switch, true, "scrub");
        dirt.SetActive(false);
        // Two arms finishing in one frame must not carry the count past a cycle's end before a watch has seen it.
        while (CycleEnds.Contains(GameManager.Instance.wash_count)) yield return Wait.NextFrame;
        GameManager.Instance.wash_count++;
    }

    /// <summary>Sets the sprite to white with its alpha lowered by 0.1; returns the new alpha.</summary>
    private static float Fade(SceneObject obj, string operation)
    {
        var sprite = obj.Require<SpriteRenderer>(operation);
        float alpha = sprite.Color.A - 0.1f;
        sprite.Color = new Color(1, 1, 1, alpha);
        return alpha;
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        var leaving = other.Owner;
        if (leaving.Tag is Fertilizer or WorkedIn) Config.Particle_fun("Steam", false);
        if (Owner.Name != SeedPacket || leaving.Tag != "seed_collider") return;
        Config.Particle_fun("seed_particle", false);
        leaving.Tag = "Untagged";
        Tween.RotateTo(Require(SeedPacket, "sown"), "z", 0f, "easetype", "linear", "speed", 1000f);
        Config.AudioSource_fun("click_3 (1)", false);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        switch (gm.wash_count)
        {
            case 3: CloseWashingCycle(gm, "first wash done", last: false); break;
            case 7:
                Tween.MoveTo(Require("skip_btn", "second wash done"), "x", 3.4f, "easetype", "easeInOutBounce", "time", 1f);
                CloseWashingCycle(gm, "second wash done", last: false);
                break;
            case 11: CloseWashingCycle(gm, "third wash done", last: true); break;
        }
        if (gm.corn_count == 6)
        {
            gm.corn_count = 0;
            Config.AudioSource_fun("praise", true);
            Tween.MoveTo(Require("nxt_btn", "harvest done"), "x", 4f, "easetype", "easeInOutBounce", "time", 1f);
        }
    }

    /// <summary>
    /// An item is washed: sparkles, the chime, the shower off, and the count moved off the watched value. After the
    /// first two the lever is shown and unlocked; after the last the next button comes instead of the skip button.
    /// </summary>
    private void CloseWashingCycle(GameManager gm, string operation, bool last)
    {
        Config.Particle_fun("effectsPartical", true);
        Config.Particle_fun("Spiral_02.1.2 Fairydust", true);
        Config.AudioSource_fun("click_5 (1)", true);
        Config.AudioSource_fun("shower_sound", false);
        Config.AudioSource_fun("praise", true);
        gm.wash_count++;
        if (last)
        {
            Tween.MoveTo(Require("nxt_btn", operation), "x", 4f, "easetype", "easeInOutBounce", "time", 1f);
            Require("skip_btn", operation).SetActive(false);
            return;
        }
        Config.Particle_fun("shower_particle", false);
        LeverHint(operation).SetActive(true);
        StepButton.Switch("lever_up", true, operation);
    }

    /// <summary>The washing scene's lever hint, reached through its script.</summary>
    private SceneObject LeverHint(string operation)
    {
        var washing = Require("scene_4", operation).Require<scene_4>(operation);
        return washing.black_image.Required(washing, nameof(washing.black_image), operation);
    }
}
