using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Autoplay.Farm;

/// <summary>
/// The field, phase by phase as a child plays it: cut the bag open, pour the fertilizer over the field, rake it in,
/// dig the six holes, cut the seed packet open, sow, fill the holes, water the plants, spray the bugs and put the
/// six cobs into the basket; then the next button.
/// </summary>
public sealed class FieldPlay : IFarmScenePlay
{
    /// <summary>Frames the pointer takes from one grain to the next while pouring or raking.</summary>
    private const int FramesPerGrain = 3;

    /// <summary>Sweeps over the whole field the child makes with the rake before it calls itself stuck.</summary>
    private const int MaxRakePasses = 12;

    public string Scene => "scene_1";

    public void Play(ChildHands hands)
    {
        Action<ChildHands>[] phases =
        [
            h => Cut(h, "fertilizerbag1", "fertilizerpiece"),
            Pour,
            Rake,
            .. Enumerable.Range(2, 6).Select(k => (Action<ChildHands>)(h => Strokes(h, $"tool_{k}"))),
            h => Cut(h, "seed_packet", "seed_packet_1"),
            Sow,
            .. Enumerable.Range(1, 6).Select(k => (Action<ChildHands>)(h => Strokes(h, $"filling_tool_{k}"))),
            Water,
            Spray,
            Harvest,
            h =>
            {
                if (h.WaitFor(() => h.ArrivedAtWorldX("nxt_btn", 4), "the next button arrives")) h.Press("nxt_btn");
            },
        ];
        foreach (var phase in phases)
        {
            if (hands.IsOver) return;
            phase(hands);
        }
    }

    /// <summary>Waits for the scissor and its target to have come in, and drags the scissor onto the corner.</summary>
    public static void Cut(ChildHands hands, string bag, string corner)
    {
        if (!hands.WaitFor(() => hands.ToolReady("scissor") && At(hands, "scissor", -3.16f, 1.46f) && At(hands, bag, x: 2.16f),
            $"the scissor's turn for {corner}")) return;
        var grip = hands.BeginDrag("scissor");
        if (hands.IsOver) return;
        hands.MoveToolTo(grip, hands.Runtime.Find(corner)!.Transform.Position, frames: 30);
        hands.WaitFor(() => !hands.StillHeld("scissor"), $"the scissor cuts {corner}");
        hands.Release();
    }

    /// <summary>Holds the bag's spout a little above the grains, row by row, until the spreading is done.</summary>
    public static void Pour(ChildHands hands)
    {
        if (!hands.WaitFor(() => hands.ToolReady("fertilizerbag1"), "the bag can be taken")) return;
        var grip = hands.BeginDrag("fertilizerbag1");
        var bag = grip.Tool;
        hands.Player.Advance(1);
        if (hands.IsOver) return;
        var spout = hands.Runtime.Find("fertilizer_particle")!.Transform.Position - bag.Transform.Position;
        foreach (var grain in Serpentine(Grains(hands)))
        {
            if (!hands.StillHeld("fertilizerbag1")) break;
            hands.MoveToolTo(grip, grain + new Vector3(0.2f, 0.5f, 0), FramesPerGrain, spout);
        }
        hands.WaitFor(() => !hands.StillHeld("fertilizerbag1"), "the spreading ends");
        hands.Release();
    }

    /// <summary>Sweeps the rake's head along the rows of grains, back and forth, until the working-in is done.</summary>
    public static void Rake(ChildHands hands)
    {
        if (!hands.WaitFor(() => hands.ToolReady("tool_1") && At(hands, "tool_1", y: 2.48f), "the rake's turn")) return;
        var grains = Serpentine(Grains(hands));
        var grip = hands.BeginDrag("tool_1");
        for (int pass = 1; hands.StillHeld("tool_1"); pass++)
        {
            if (pass > MaxRakePasses)
                throw new ContentFailure($"stuck in scene \"{hands.Player.Scene.Name}\" at step \"the working-in ends\": the bar \"Image_1\" " +
                    $"stands at {hands.Runtime.Find("Image_1")?.GetComponent<UIImage>()?.FillAmount:0.000} after {MaxRakePasses} sweeps");
            foreach (var grain in grains)
            {
                if (!hands.StillHeld("tool_1")) break;
                hands.MoveToolTo(grip, grain, FramesPerGrain);
            }
        }
        hands.Release();
    }

    /// <summary>Clicks a spade or a shovel for its three strokes, each once the tool is still and can be clicked.</summary>
    private static void Strokes(ChildHands hands, string tool)
    {
        for (int stroke = 1; stroke <= 3; stroke++)
        {
            if (!hands.WaitFor(() => hands.InView(tool) && Resting(hands, tool) && hands.Runtime.Find(tool)!.GetComponent<BoxCollider>() is { IsLive: true },
                $"{tool}, stroke {stroke}")) return;
            hands.Player.Click(tool);
        }
    }

    /// <summary>Holds the open packet over each spot in turn and lifts it off again, which sows the spot.</summary>
    public static void Sow(ChildHands hands)
    {
        if (!hands.WaitFor(() => hands.ToolReady("seed_packet"), "the packet can be taken")) return;
        var grip = hands.BeginDrag("seed_packet");
        for (int k = 1; k <= 6 && !hands.IsOver; k++)
        {
            hands.MoveToolTo(grip, hands.Runtime.Find($"seed_collider_{k}")!.Transform.Position, frames: 25);
            hands.Player.Steps(30);
        }
        hands.MoveToolTo(grip, new Vector3(5.5f, 3.5f, 0), frames: 25);
        hands.WaitFor(() => !hands.StillHeld("seed_packet"), "the sowing ends");
        hands.Release();
    }

    /// <summary>Pours over each plant until its bar is full, then on to the next, until the bucket is put away.</summary>
    public static void Water(ChildHands hands)
    {
        if (!hands.WaitFor(() => hands.ToolReady("water_bucket") && At(hands, "water_bucket", x: 2.75f), "the bucket's turn")) return;
        var grip = hands.BeginDrag("water_bucket");
        hands.Player.Advance(1);
        if (hands.IsOver) return;
        var rim = hands.Runtime.Find("water_particle")!.Transform.Position - grip.Tool.Transform.Position;
        var manager = GameManager.Instance;
        bool[] Done() => [manager.p1, manager.p2, manager.p3, manager.p4, manager.p5, manager.p6];
        for (int k = 1; k <= 6; k++)
        {
            if (!hands.StillHeld("water_bucket")) break;
            var plant = hands.Runtime.Find(k == 1 ? "plant_collider" : $"plant_collider_{k}")!;
            hands.MoveToolTo(grip, plant.Transform.Position + new Vector3(-0.2f, 0.8f, 0), 30, rim);
            int index = k - 1;
            hands.WaitFor(() => Done()[index] || !hands.StillHeld("water_bucket"), $"plant {k} grows");
        }
        hands.WaitFor(() => !hands.StillHeld("water_bucket"), "the watering ends");
        hands.Release();
    }

    /// <summary>Points the spray's nozzle at each bug in turn until it falls.</summary>
    public static void Spray(ChildHands hands)
    {
        if (!hands.WaitFor(() => hands.ToolReady("germ_killer") && hands.Arrived("germ_killer", -5.37f) && Resting(hands, "germ_killer"), "the spray's turn")) return;
        var grip = hands.BeginDrag("germ_killer");
        if (hands.IsOver) return;
        var nozzle = hands.Runtime.Find("spray_particle")!.Transform.Position - grip.Tool.Transform.Position;
        for (int k = 1; k <= 16; k++)
        {
            if (!hands.StillHeld("germ_killer")) break;
            var bug = hands.Runtime.Find($"bug_{k}")!;
            if (bug.Tag != "bugs") continue;
            hands.MoveToolTo(grip, bug.Transform.Position + new Vector3(0.5f, 0, 0), 20, nozzle);
            hands.WaitFor(() => bug.Tag != "bugs", $"bug {k} falls");
        }
        hands.WaitFor(() => !hands.StillHeld("germ_killer"), "the spraying ends");
        hands.Release();
    }

    /// <summary>Drops the six cobs into the basket one by one.</summary>
    private static void Harvest(ChildHands hands)
    {
        for (int k = 1; k <= 6; k++)
        {
            var corn = $"corn_{k}";
            if (!hands.WaitFor(() => hands.ToolReady(corn) && BasketIn(hands), $"{corn} can be picked")) return;
            var basket = hands.Runtime.Find("basket1")!.Transform.Position;
            var grip = hands.BeginDrag(corn);
            hands.MoveToolTo(grip, basket, frames: 30);
            hands.WaitFor(() => !hands.StillHeld(corn), $"{corn} is in the basket");
            hands.Release();
        }
    }

    public static bool Resting(ChildHands hands, string name) => hands.Runtime.Find(name) is { } o && Tween.Count(o) == 0;

    /// <summary>The basket has slid in to the local x the spray's last hit sends it to.</summary>
    public static bool BasketIn(ChildHands hands) => hands.Arrived("basket", 2.68f) && Resting(hands, "basket");

    /// <summary>The object has come to rest at the world x or y its scene moves it to.</summary>
    public static bool At(ChildHands hands, string name, float? x = null, float? y = null) =>
        hands.Runtime.Find(name) is { } o && Tween.Count(o) == 0
        && (x is not { } wx || MathF.Abs(o.Transform.Position.X - wx) < 0.05f)
        && (y is not { } wy || MathF.Abs(o.Transform.Position.Y - wy) < 0.05f);

    private static List<Vector3> Grains(ChildHands hands) =>
        [.. Enumerable.Range(0, 232).Select(k => hands.Runtime.Find($"fertilizer ({k})")!.Transform.Position)];

    /// <summary>Row by row, top first, each row the other way from the one before: the way a child sweeps a field.</summary>
    private static List<Vector3> Serpentine(List<Vector3> points)
    {
        var rows = points.GroupBy(p => MathF.Round(p.Y * 10)).OrderByDescending(g => g.Key).ToList();
        var path = new List<Vector3>();
        for (int r = 0; r < rows.Count; r++)
            path.AddRange(r % 2 == 0 ? rows[r].OrderBy(p => p.X) : rows[r].OrderByDescending(p => p.X));
        return path;
    }
}
