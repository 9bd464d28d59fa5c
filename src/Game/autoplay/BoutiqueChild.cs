using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Autoplay;

/// <summary>
/// What the child picks in the designing scene: a colour button (0 to 5) and, per category (crown, bracelet,
/// necklace, pattern), an item from 1 to 3; null leaves that one unchosen.
/// </summary>
public sealed record BoutiqueChoices(int? Colour, int?[] Items)
{
    public static readonly BoutiqueChoices FirstOfEach = new(1, [1, 1, 1, 1]);
}

/// <summary>
/// A scripted child who plays the boutique story from the home scene back to it, pressing and dragging through the
/// same input path as a mouse (<see cref="ChildHands"/>). One child may play several trips in a row.
/// </summary>
public sealed class BoutiqueChild(GamePlayer h, int design, BoutiqueChoices? choices = null) : IScriptedChild
{
    private readonly BoutiqueChoices picks = choices ?? BoutiqueChoices.FirstOfEach;

    private readonly ChildHands hands = new(h);

    /// <summary>The story scenes the child went through, each with the game seconds until the next one (its loading screen included).</summary>
    public IReadOnlyList<(string Scene, double Seconds)> SceneTimes => hands.SceneTimes;

    public void PlayStory()
    {
        PlayToShow();
        LeaveShow();
    }

    /// <summary>From the home scene to the start of the show scene.</summary>
    public void PlayToShow()
    {
        // After a trip the child is already home.
        if (!hands.IsAt("HomeScene")) Arrive("HomeScene");
        Press("playbtn");
        Arrive("SelectionScene");
        Press(design == 0 ? "dress1" : "dress2");
        Arrive("Scene1");
        WaitFor(() => Arrived("btnObject", 365), "the walk-in button arrives");
        Press("btnObject");
        PressNextWhenItArrives();
        Arrive("Scene2");
        PressNextWhenItArrives();
        for (int pass = 0; pass < (design == 0 ? 2 : 1); pass++)
        {
            Arrive("Scene3");
            PrepareCloth();
            PressNextWhenItArrives();
        }
        Arrive("Scene4");
        Press("onbtn");
        PressNextWhenItArrives();
        Arrive("Scene5");
        Design();
        Press("nxtbtn");
        Arrive("Scene6");
    }

    /// <summary>Watches the car arrive and goes home.</summary>
    public void LeaveShow()
    {
        h.Advance(7);
        Press("nxtbtn");
        Arrive("HomeScene");
    }

    private void Arrive(string scene) => hands.Arrive(scene);

    // Scene3: the four tools in their turn.

    /// <summary>Plays one pass of the cutting table: spray, iron, chalk and scissors, each in its turn.</summary>
    public void PrepareCloth()
    {
        Spray();
        UseToolOnCloth("iron", "the iron's turn");
        UseToolOnCloth("chawkObject", "the chalk's turn");
        UseToolOnCloth("cezorObject", "the scissors' turn");
    }

    /// <summary>Sweeps the shower's nozzle over the drops in rows until the spraying ends.</summary>
    public void Spray()
    {
        if (!WaitFor(() => ToolReady("shower"), "the shower's turn")) return;
        var drops = h.Runtime.FindAllWithTag("drops").Select(d => d.Transform.Position).ToList();
        var path = drops.OrderByDescending(p => MathF.Round(p.Y * 2)).ThenBy(p => p.X).ToList();
        var nozzle = BeginDrag("shower");
        foreach (var drop in path)
        {
            if (!StillHeld("shower")) break;
            MoveToolTo(nozzle, drop, frames: 3);
        }
        WaitFor(() => !StillHeld("shower"), "the spraying ends");
        h.PointerUp();
    }

    /// <summary>Waits for the tool's turn and brings its working box onto the cloth.</summary>
    public void UseToolOnCloth(string tool, string step)
    {
        if (!WaitFor(() => ToolReady(tool), step)) return;
        var cloth = h.Runtime.FindAllWithTag("dress").FirstOrDefault(c => c.GetComponent<BoxCollider>() is { IsLive: true })
            ?? throw new ContentFailure($"{step}: no cloth to work on in scene \"{h.Scene.Name}\"");
        var target = cloth.Transform.TransformPoint(cloth.GetComponent<BoxCollider>()!.Center);
        var grip = BeginDrag(tool);
        MoveToolTo(grip, target, frames: 30);
        WaitFor(() => !StillHeld(tool), $"{step}: the {tool} touches the cloth");
        h.PointerUp();
    }

    // Scene5: the colour, then the item of each category that is chosen. The pattern category opens the panel of the
    // design (panel 3 for design 0, panel 4 for design 1); the items of panel p are "item p-1" to "item p-3".

    private void Design()
    {
        if (!WaitFor(() => h.Runtime.Find("colorbtn 0") != null, "the colour buttons")) return;
        if (picks.Colour is { } colour) Press($"colorbtn {colour}");
        for (int category = 0; category < 4; category++)
        {
            if (picks.Items[category] is not { } pick) continue;
            Press($"category {category}");
            int panel = category == 3 ? 3 + design : category;
            var item = $"item {panel}-{pick}";
            WaitFor(() => h.Runtime.Find(item) != null, $"the items of category {category}");
            Press(item);
        }
    }

    // Shared steps.

    private void PressNextWhenItArrives()
    {
        WaitFor(() => Arrived("nxtbtn", 392), "the next button arrives");
        Press("nxtbtn");
    }

    private bool Arrived(string name, float x) => hands.Arrived(name, x);

    private void Press(string name) => hands.Press(name);

    private bool WaitFor(Func<bool> condition, string what) => hands.WaitFor(condition, what);

    private bool ToolReady(string name) => hands.ToolReady(name);

    private bool StillHeld(string name) => hands.StillHeld(name);

    private ChildHands.Grip BeginDrag(string name) => hands.BeginDrag(name);

    private void MoveToolTo(ChildHands.Grip grip, Vector3 target, int frames) => hands.MoveToolTo(grip, target, frames);
}
