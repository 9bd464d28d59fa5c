using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;
using Velmo.Game.Autoplay.Farm;

namespace Velmo.Game.Autoplay;

/// <summary>
/// A sensible child who takes over whatever scene it finds, in whatever state another hand left it, and plays on to
/// the next scene: it closes what covers the scene (an advert, the grown-up check, the exit question), then does the
/// first job of the scene that can be done now, else taps what the hint hand shows, else waits. The machine scenes
/// have their own such children (<see cref="MachineChildren"/>). A scene it cannot leave within
/// <see cref="Limit"/> game seconds is a stuck child: a <see cref="ContentFailure"/> naming the scene.
/// </summary>
public sealed class TakeOverChild(GamePlayer player, int seed)
{
    /// <summary>Game seconds within which the child reaches a new scene from any state.</summary>
    public const float Limit = 300;

    private readonly ChildHands hands = new(player);
    private readonly GameRandom random = new(seed);

    private sealed record Job(string What, Func<bool> Ready, Action Do);

    private Runtime Runtime => player.Runtime;

    /// <summary>Plays from the scene as it stands until another scene is loaded.</summary>
    public void FinishScene()
    {
        double start = Runtime.Clock.Elapsed;
        LetGo();
        // A load the other hand asked for (the back key loads a frame later) lands before the child looks.
        player.Steps(2);
        var scene = player.Scene;
        if (MachineChildren.Scenes.Contains(scene.Name))
        {
            MachineChildren.For(scene.Name, hands).FinishScene();
            if (Runtime.Clock.Elapsed - start > Limit) throw Stuck(scene, "the machine's buttons");
            return;
        }
        var jobs = JobsFor(scene.Name);
        string last = "the take-over";
        while (player.Scene == scene)
        {
            if (Runtime.Clock.Elapsed - start > Limit) throw Stuck(scene, last);
            if (CloseWhatCovers()) continue;
            if (jobs.FirstOrDefault(j => j.Ready()) is { } job)
            {
                last = job.What;
                job.Do();
                continue;
            }
            if (HintedTap() is { } hinted)
            {
                last = $"the hinted {hinted}";
                player.Click(hinted);
                continue;
            }
            if (HintedDrag() is var (tool, place))
            {
                last = $"the hinted way of {tool}";
                Carry(tool, place, holdFrames: 60);
                continue;
            }
            player.Step();
        }
    }

    private static ContentFailure Stuck(Scene scene, string last) =>
        new($"stuck in scene \"{scene.Name}\": no other scene within {Limit} s of taking over (last: {last})");

    /// <summary>Lets go of the pointer and the back key, which another hand may have left held.</summary>
    private void LetGo()
    {
        if (Runtime.Input.IsDown) player.PointerUp();
        if (Runtime.Input.BackKeyHeld) player.HoldBackKey(false);
    }

    /// <summary>Closes an advert, the grown-up check or the exit question; true when it pressed something.</summary>
    private bool CloseWhatCovers()
    {
        if (Runtime.Find(AdDisplay.CloseButtonName) != null) return Tap(AdDisplay.CloseButtonName);
        if (Runtime.Scene.FindIncludingInactive(ParentalGate.ObjectName)?.GetComponent<ParentalGate>() is { IsAsking: true })
            return Tap("GateCancel");
        if (Runtime.Find("ExitPopBg") != null) return Tap("ExitNo");
        return false;
    }

    private bool Tap(string name)
    {
        if (!Tappable(name)) return false;
        player.Click(name);
        return true;
    }

    /// <summary>
    /// A press at the object's point reaches it (a button only while it works), and it is at rest unless it may
    /// keep moving (a next button breathes as long as it is shown).
    /// </summary>
    private bool Tappable(string name, bool resting = true) =>
        hands.Reachable(name) && Runtime.Find(name) is { } o && (!resting || Tween.Count(o) == 0)
        && (o.GetComponent<UIButton>() is not { } b || b.CanBePressed);

    /// <summary>What the hint hand taps on, when it shows a thing to press rather than a tool's way.</summary>
    private string? HintedTap()
    {
        var hint = Runtime.Find("IdleHint")?.GetComponent<IdleHint>();
        return hint?.Showing is { } target && target.GetComponent<HintTarget>() is { IsTool: false } && Tappable(target.Name) ? target.Name : null;
    }

    /// <summary>The tool and the place the hint hand shows a tool's way to, when the tool can be taken now.</summary>
    private (string Tool, SceneObject Place)? HintedDrag()
    {
        var hint = Runtime.Find("IdleHint")?.GetComponent<IdleHint>();
        return hint?.Showing is { } tool && tool.GetComponent<HintTarget>() is { Destination: { } place } && CanTake(tool.Name) ? (tool.Name, place) : null;
    }

    /// <summary>The tool can be picked up where it rests, nothing over it.</summary>
    private bool CanTake(string tool) => hands.ToolReady(tool) && hands.Reachable(tool) && Tween.Count(Runtime.Find(tool)!) == 0;

    private Job TapJob(string name, bool resting = true) => new($"press {name}", () => Tappable(name, resting), () => player.Click(name));

    private Job NextJob(string name, float x) => new($"press {name}", () => hands.Arrived(name, x) && Tappable(name, resting: false), () => player.Click(name));

    private Job WorldNextJob(string name) => new($"press {name}", () => hands.ArrivedAtWorldX(name, 4) && Tappable(name), () => player.Click(name));

    private List<Job> JobsFor(string scene)
    {
        var boutique = new BoutiqueChild(player, 0);
        return scene switch
        {
            "HomeScene" => [TapJob(random.Range(0, 2) == 0 ? "playbtn" : "farmbtn")],
            "SelectionScene" => [TapJob(random.Range(0, 2) == 0 ? "dress1" : "dress2")],
            "Scene1" => [NextJob("nxtbtn", 392), new("press btnObject", () => hands.Arrived("btnObject", 365) && Tappable("btnObject"), () => player.Click("btnObject"))],
            "Scene2" => [NextJob("nxtbtn", 392)],
            "Scene3" =>
            [
                NextJob("nxtbtn", 392),
                new("spray the cloth", () => hands.ToolReady("shower"), boutique.Spray),
                .. ((string[])["iron", "chawkObject", "cezorObject"]).Select(tool =>
                    new Job($"bring {tool} to the cloth", () => hands.ToolReady(tool), () => boutique.UseToolOnCloth(tool, $"the {tool}'s turn"))),
            ],
            "Scene4" => [NextJob("nxtbtn", 392), TapJob("onbtn")],
            "Scene5" or "Scene6" => [TapJob("nxtbtn", resting: false)],
            "main_scene" => [TapJob("Button")],
            "scene_1" => FieldJobs(),
            "scene_2" => TruckJobs(),
            "scene_9" => [WorldNextJob("Button"), TapJob("popcorn_1"), TapJob("popcorn_2")],
            _ => [],
        };
    }

    /// <summary>The field's phases, each from the moment its tool is ready; the clicked tools one stroke at a time.</summary>
    private List<Job> FieldJobs()
    {
        bool Stroke(string tool) => hands.InView(tool) && FieldPlay.Resting(hands, tool) && Runtime.Find(tool)!.GetComponent<BoxCollider>() is { IsLive: true };
        bool ScissorAt(string bag) => hands.ToolReady("scissor") && FieldPlay.At(hands, "scissor", -3.16f, 1.46f) && FieldPlay.At(hands, bag, x: 2.16f);
        return
        [
            WorldNextJob("nxt_btn"),
            new("cut the bag", () => ScissorAt("fertilizerbag1"), () => FieldPlay.Cut(hands, "fertilizerbag1", "fertilizerpiece")),
            new("cut the packet", () => ScissorAt("seed_packet"), () => FieldPlay.Cut(hands, "seed_packet", "seed_packet_1")),
            new("pour the fertilizer", () => hands.ToolReady("fertilizerbag1"), () => FieldPlay.Pour(hands)),
            new("rake", () => hands.ToolReady("tool_1") && FieldPlay.At(hands, "tool_1", y: 2.48f), () => FieldPlay.Rake(hands)),
            .. Enumerable.Range(2, 6).Select(k => $"tool_{k}").Concat(Enumerable.Range(1, 6).Select(k => $"filling_tool_{k}"))
                .Select(tool => new Job($"a stroke of {tool}", () => Stroke(tool), () => player.Click(tool))),
            new("sow", () => hands.ToolReady("seed_packet"), () => FieldPlay.Sow(hands)),
            new("water", () => hands.ToolReady("water_bucket") && FieldPlay.At(hands, "water_bucket", x: 2.75f), () => FieldPlay.Water(hands)),
            new("spray the bugs", () => hands.ToolReady("germ_killer") && hands.Arrived("germ_killer", -5.37f) && FieldPlay.Resting(hands, "germ_killer"),
                () => FieldPlay.Spray(hands)),
            .. Enumerable.Range(1, 6).Select(k => $"corn_{k}").Select(corn => new Job($"put {corn} in the basket",
                () => hands.ToolReady(corn) && FieldPlay.BasketIn(hands), () => Carry(corn, Runtime.Find("basket1")!))),
        ];
    }

    /// <summary>The crates onto the truck, then one long hold of the drive button, then the next button.</summary>
    private List<Job> TruckJobs() =>
    [
        WorldNextJob("nxt_btn"),
        .. ((string[])["crade_1", "crade_2", "crade_3"]).Select(crate =>
            new Job($"load {crate}", () => CanTake(crate), () => Carry(crate, Runtime.Find("truck")!))),
        new("drive", () => hands.ArrivedAtWorldX("Button", 4) && Tappable("Button"), () =>
        {
            player.PointerDown(player.ScreenPointOf("Button"));
            hands.WaitFor(() => Runtime.Find("Button") == null, "the road reaches its end");
            hands.Release();
        }),
    ];

    /// <summary>
    /// Drags a tool so that its working box lands on the place (the centre of its box, if it has one) and lets go once
    /// the tool is put down or, given <paramref name="holdFrames"/>, after holding it there that long.
    /// </summary>
    private void Carry(string tool, SceneObject place, int? holdFrames = null)
    {
        var to = place.GetComponent<BoxCollider>() is { } box ? place.Transform.TransformPoint(box.Center) : place.Transform.Position;
        var grip = hands.BeginDrag(tool);
        hands.MoveToolTo(grip, to, frames: 30);
        if (holdFrames is { } frames) player.Steps(frames);
        else hands.WaitFor(() => !hands.StillHeld(tool), $"{tool} is put down");
        hands.Release();
    }
}
