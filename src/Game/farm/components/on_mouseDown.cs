/*
 * Turns a press on an object into a timed sequence picked by matching the object's name against
 * three tables: popcorn portions, digging tools and filling tools. A tool needs three presses;
 * dig_count and fill_count on GameManager say which stroke is due, so all tools of a kind share
 * one counter. After the third stroke the tool hides itself and brings in the tool named in its
 * row, which starts again from zero. The last digging tool brings the seed packet and scissor, the
 * last filling tool the plant frames and water bucket.
 */
using System.Numerics;
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// The farm's clickable objects: each click plays the click sound and then acts by the clicked object's name. The
/// field's digging tools dig a hole in three strokes and the filling tools fill one in three; the finale's popcorn
/// portions make a child cheer. Any other object only clicks. Hole progress lives in the shared record.
/// </summary>
public sealed class on_mouseDown : SceneScript
{
    /// <summary>A tool that comes in once the hole before it is done: its field on the field script, and its move.</summary>
    private sealed record NextTool(string Field, Func<scene_1, SceneObject?> Get, object[] Move);

    /// <summary>
    /// Muds is indexed by the stroke, so it needs three entries; a null Next marks the last hole.
    /// </summary>
    private sealed record DigHole(string Tool, string Particle, string Hole, string DeepHole, string[] Stones, string[] Muds, string Burst, NextTool? Next);

    /// <summary>
    /// DugMuds and Soils run in step: stroke k hides DugMuds[k] and then shows Soils[k], so both
    /// need three entries.
    /// </summary>
    private sealed record FillHole(string Tool, string[] DugMuds, string[] Soils, string Burst, NextTool? Next);

    /// <summary>
    /// Shoulder reads the field from the finale's script; ShoulderField only names it for the error
    /// raised when it is not set.
    /// </summary>
    private sealed record Portion(string Name, string ShoulderField, Func<scene_9, SceneObject?> Shoulder, string[] Cheers, string Hand);

    /// <summary>
    /// Appends the shared settings to a move, so Local("x", -1.9f, "time", 2f) becomes x, -1.9,
    /// time, 2, islocal, true, easetype, linear. World leaves islocal out, so choose the one that
    /// fits the coordinates given.
    /// </summary>
    private static object[] Local(params object[] move) => [.. move, "islocal", true, "easetype", "linear"];

    private static object[] World(params object[] move) => [.. move, "easetype", "linear"];

    private static readonly Portion[] Portions =
    [
        new("popcorn_1", nameof(scene_9.boy_shoulder), s => s.boy_shoulder, ["amazing (1)", "amazing (2)", "amazing (3)", "amazing (4)"], "hand_1"),
        new("popcorn_2", nameof(scene_9.girl_shoulder), s => s.girl_shoulder, ["awesome (1)", "awesome (2)", "awesome (3)", "awesome (4)"], "hand_2"),
    ];

    /// <summary>
    /// The chain of tools comes from each row's Next, not from the row order, because rows are
    /// looked up by Tool. A new hole therefore needs both its own row and a link from the row
    /// before it.
    /// </summary>
    private static readonly DigHole[] Digs =
    [
        new("tool_2", "digging_particle", "hole1", "hole11", ["stone1", "stone11"], ["mud1", "mud2", "mud3"], "Gud_1",
            new(nameof(scene_1.tool_3), s => s.tool_3, Local("x", -1.9f, "time", 2f))),
        new("tool_3", "digging_particle_1", "hole2", "hole22", ["stone2", "stone22"], ["mud21", "mud22", "mud23"], "Gud_2",
            new(nameof(scene_1.tool_4), s => s.tool_4, Local("x", -4.39f, "time", 2f))),
        new("tool_4", "digging_particle_2", "hole3", "hole33", ["stone3", "stone33"], ["mud31", "mud32", "mud33"], "Gud_3",
            new(nameof(scene_1.tool_5), s => s.tool_5, Local("position", new Vector3(0.4f, 0.9f, 0), "time", 2f))),
        new("tool_5", "digging_particle_3", "hole4", "hole44", ["stone4", "stone44"], ["mud41", "mud42", "mud43"], "Gud_4",
            new(nameof(scene_1.tool_6), s => s.tool_6, Local("x", -2.19f, "time", 2f))),
        new("tool_6", "digging_particle_4", "hole5", "hole55", ["stone5", "stone55"], ["mud51", "mud52", "mud53"], "Gud_5",
            new(nameof(scene_1.tool_7), s => s.tool_7, Local("position", new Vector3(-4, 0.82f, 0), "time", 2f))),
        new("tool_7", "digging_particle_5", "hole6", "hole66", ["stone6", "stone66"], ["mud61", "mud62", "mud63"], "Gud_6", null),
    ];

    /// <summary>
    /// DugMuds repeats the Muds of the digging row for the same hole, so a mud renamed there must
    /// be renamed here too.
    /// </summary>
    private static readonly FillHole[] Fills =
    [
        new("filling_tool_1", ["mud1", "mud2", "mud3"], ["mud4", "mud5", "mud6"], "Gud_1",
            new(nameof(scene_1.filling_tool_2), s => s.filling_tool_2, Local("x", 0.88f, "time", 1f))),
        new("filling_tool_2", ["mud21", "mud22", "mud23"], ["mud24", "mud25", "mud26"], "Gud_2",
            new(nameof(scene_1.filling_tool_3), s => s.filling_tool_3, World("x", -1.58f, "time", 1f))),
        new("filling_tool_3", ["mud31", "mud32", "mud33"], ["mud34", "mud35", "mud36"], "Gud_3",
            new(nameof(scene_1.filling_tool_4), s => s.filling_tool_4, World("position", new Vector3(2.55f, 1.44f, 0), "time", 1f))),
        new("filling_tool_4", ["mud41", "mud42", "mud43"], ["mud44", "mud45", "mud46"], "Gud_4",
            new(nameof(scene_1.filling_tool_5), s => s.filling_tool_5, World("x", 0.75f, "time", 1f))),
        new("filling_tool_5", ["mud51", "mud52", "mud53"], ["mud54", "mud55", "mud56"], "Gud_5",
            new(nameof(scene_1.filling_tool_6), s => s.filling_tool_6, World("x", 0.75f, "time", 1f))),
        new("filling_tool_6", ["mud61", "mud62", "mud63"], ["mud64", "mud65", "mud66"], "Gud_6", null),
    ];

    private static readonly string[] PlantColliders =
        ["plant_collider", "plant_collider_2", "plant_collider_3", "plant_collider_4", "plant_collider_5", "plant_collider_6"];

    protected override void OnPointerDown() => StartSequence(Click());

    private IEnumerable<Wait> Click()
    {
        Config.AudioSource_fun("click_4 (1)", true);
        var name = Owner.Name;
        // An object in none of the tables gets an empty sequence and so only clicks. The chosen
        // method is an iterator: nothing in it runs until the loop below draws its first step.
        var steps =
            Portions.FirstOrDefault(p => p.Name == name) is { } portion ? Cheer(portion)
            : Digs.FirstOrDefault(d => d.Tool == name) is { } dig ? Dig(dig)
            : Fills.FirstOrDefault(f => f.Tool == name) is { } fill ? Fill(fill)
            : [];
        foreach (var wait in steps) yield return wait;
    }

    private IEnumerable<Wait> Cheer(Portion row)
    {
        // Without its box the portion cannot be tapped again, and the missing box is also how the
        // other portion's tap knows that this one has been served.
        Destroy(Owner.Require<BoxCollider>("popcorn tap"));
        var finale = Require("scene_9", "popcorn tap").Require<scene_9>("popcorn tap");
        row.Shoulder(finale).Required(finale, row.ShoulderField, "popcorn tap").Require<Animator>("popcorn tap").Enabled = true;
        // With four cheers the delays are 3, 6, 9 and 12 seconds, all counted from the tap.
        for (int k = 0; k < row.Cheers.Length; k++)
            Require(row.Cheers[k], "popcorn tap").Require<AudioSource>("popcorn tap").PlayDelayed(3 * (k + 1));
        // The hand may be hidden already, so the search includes inactive objects, and a scene
        // without it is accepted.
        Owner.Scene.FindIncludingInactive(row.Hand)?.SetActive(false);
        // One hand at a time: the other child's hand comes once this one is served, if that child still waits.
        foreach (var other in Portions)
            if (other != row && Runtime.Find(other.Name)?.GetComponent<BoxCollider>() != null)
                Owner.Scene.FindIncludingInactive(other.Hand)?.SetActive(true);
        Config.AudioSource_fun("praise", true);
        // The button comes in 5 seconds after a tap on either portion, while later cheers are
        // still due.
        yield return Wait.For(5);
        Tween.MoveTo(Require("Button", "popcorn tap"), "x", 4f, "easetype", "easeInOutBounce");
    }

    private IEnumerable<Wait> Dig(DigHole row)
    {
        var gm = GameManager.Instance;
        // Blocks a second press during the stroke, which would otherwise start another sequence on
        // the same dig_count.
        Usable(false, "dig");
        Config.Animator_fun(row.Tool, true);
        Require("dig (1)", "dig").Require<AudioSource>("dig").PlayDelayed(0.5f);
        Config.Particle_fun(row.Particle, true);
        yield return Wait.For(0.7f);
        // dig_count still holds the number of finished strokes: 0 opens the hole, 1 brings the
        // deeper one to 0.7 of full scale, 2 brings it to full scale and shows the stones.
        switch (gm.dig_count)
        {
            case 0: Grow(row.Hole, Vector3.One); break;
            case 1: Grow(row.DeepHole, new Vector3(0.7f, 0.7f, 0.7f)); break;
            case 2:
                Grow(row.DeepHole, Vector3.One);
                foreach (var stone in row.Stones) Config.Sprite_fun(stone, true);
                break;
        }
        yield return Wait.For(1);
        Config.Animator_fun(row.Tool, false);
        // The count rises only after its mud is shown, so the third stroke uses Muds[2] and leaves
        // 3. The range check keeps the index inside the array.
        if (gm.dig_count is >= 0 and < 3)
        {
            Config.Sprite_fun(row.Muds[gm.dig_count], true);
            gm.dig_count++;
        }
        // Strokes one and two end here, with the tool usable again 2.7 seconds after the press
        // (0.7 + 1 + 1).
        if (gm.dig_count < 3)
        {
            yield return Wait.For(1);
            Usable(true, "dig");
            yield break;
        }
        HoleDone(row.Burst);
        if (row.Next is { } next)
        {
            // The reset is passed in so that it runs only once the next tool has been found and
            // shown.
            Hand(next, () => gm.dig_count = 0);
            yield break;
        }
        // Only the last tool gets here. It slides down instead of being hidden, and its box stays
        // off because Usable(true) is not called again.
        Tween.MoveTo(Owner, "y", -5.13f);
        gm.dig_count = 0;
        Config.AudioSource_fun("praise", true);
        Tween.MoveTo(Require("seed_packet", "last hole dug"), "x", 2.16f, "easetype", "easeInOutBounce", "time", 2f);
        var scissor = Require("scissor", "last hole dug");
        // The scissor may already carry a Drag, and a second one must not be added.
        if (scissor.GetComponent<Drag>() == null) scissor.AddComponent<Drag>();
        // A cut leaves the scissor at least one box (switched off if it was the last), which the next cut needs.
        var box = scissor.Require<BoxCollider>("last hole dug");
        box.IsTrigger = true;
        box.Enabled = true;
        Tween.MoveTo(scissor, "position", new Vector3(-3.16f, 1.46f, 0), "easetype", "easeInOutBounce", "time", 2f);
    }

    private IEnumerable<Wait> Fill(FillHole row)
    {
        var gm = GameManager.Instance;
        Usable(false, "fill");
        Config.Animator_fun(row.Tool, true);
        Config.AudioSource_fun("dig (1)", true);
        yield return Wait.For(0.5f);
        // Uses the same index as the soil shown half a second later, since fill_count rises only
        // after that: the first stroke hides DugMuds[0], then shows Soils[0].
        if (gm.fill_count is >= 0 and < 3) Config.Sprite_fun(row.DugMuds[gm.fill_count], false);
        yield return Wait.For(0.5f);
        Config.Animator_fun(row.Tool, false);
        if (gm.fill_count is >= 0 and < 3)
        {
            Config.Sprite_fun(row.Soils[gm.fill_count], true);
            gm.fill_count++;
        }
        // After strokes one and two the tool is usable again 2 seconds after the press.
        if (gm.fill_count < 3)
        {
            yield return Wait.For(1);
            Usable(true, "fill");
            yield break;
        }
        HoleDone(row.Burst);
        if (row.Next is { } next)
        {
            Hand(next, () => gm.fill_count = 0);
            yield break;
        }
        Config.AudioSource_fun("praise", true);
        var field = Field("last hole filled");
        // The frames are reached through the field script's references, which work for hidden
        // objects too; the name serves the error for an unset one.
        foreach (var (frame, name) in PlantFrames(field)) frame.Required(field, name, "last hole filled").Owner.SetActive(true);
        foreach (var plant in PlantColliders) Config.BoxCollider_fun(plant, true);
        yield return Wait.For(1);
        Owner.SetActive(false);
        Tween.MoveTo(Require("water_bucket", "last hole filled"), "x", 2.75f, "easetype", "easeInOutBounce", "time", 1f);
        // Set last, after the frames and plant colliders are on and the bucket has been sent in.
        gm.enter_loop = true;
    }

    /// <summary>A tool at work cannot be pressed: its box is off and its picture faded until its stroke is over.</summary>
    private void Usable(bool usable, string operation)
    {
        // The tool must have a box, while children without a sprite are skipped. Usable sets the
        // children's sprites to plain white, so any other tint on them is lost.
        Owner.Require<BoxCollider>(operation).Enabled = usable;
        foreach (var picture in Owner.Children)
            if (picture.GetComponent<SpriteRenderer>() is { } look) look.Color = usable ? Color.White : NotUsableYet.Tint;
    }

    /// <summary>A hole is done: its burst and the chime.</summary>
    private static void HoleDone(string burst)
    {
        Config.Particle_fun(burst, true);
        Config.AudioSource_fun("click_5 (1)", true);
    }

    /// <summary>
    /// This tool leaves and the next comes in. A hidden tool cannot be found by name, so it is shown through the
    /// field script's reference, then moved.
    /// </summary>
    private void Hand(NextTool next, Action resetCount)
    {
        // A missing reference stops the hand-over before the count is reset.
        Owner.SetActive(false);
        var field = Field("next tool");
        var tool = next.Get(field).Required(field, next.Field, "next tool");
        tool.SetActive(true);
        resetCount();
        Tween.MoveTo(tool, next.Move);
    }

    private static (UIImage?, string)[] PlantFrames(scene_1 f) =>
    [
        (f.outer_p1, nameof(f.outer_p1)), (f.outer_p2, nameof(f.outer_p2)), (f.outer_p3, nameof(f.outer_p3)),
        (f.outer_p4, nameof(f.outer_p4)), (f.outer_p5, nameof(f.outer_p5)), (f.outer_p6, nameof(f.outer_p6)),
    ];

    private scene_1 Field(string operation) => Require("scene_1", operation).Require<scene_1>(operation);

    /// <summary>
    /// The scale is a target, not a factor, so the deep hole goes to 0.7 and then to 1. The sprite
    /// must be active to be found by name.
    /// </summary>
    private void Grow(string sprite, Vector3 scale) =>
        Tween.ScaleTo(Require(sprite, "dig"), "scale", scale, "time", 0.2f, "easetype", "linear");
}
