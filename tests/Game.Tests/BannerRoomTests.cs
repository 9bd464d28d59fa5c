using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Farm;

namespace Velmo.Game.Tests;

/// <summary>
/// A banner swallows the taps that land on it, so nothing a child presses, drags or is shown comes near one: every
/// few frames of each story played through, each control, tool and hint target in view keeps its room from every
/// banner shown.
/// </summary>
public class BannerRoomTests
{
    /// <summary>Units of the 1200 × 800 view (the player's screen is that size, so a unit is a pixel).</summary>
    private const float Room = 40;

    public static TheoryData<string, string> StoriesPlayed => new() { { "boutique", "0" }, { "boutique", "1" }, { "farm", "" } };

    [Theory]
    [MemberData(nameof(StoriesPlayed))]
    public void Nothing_a_child_presses_drags_or_is_shown_comes_within_40_units_of_a_banner(string story, string design)
    {
        var played = Stories.Named(story)!;
        // Both stories start from the home page, where the adverts are set up.
        var h = GameContent.Start("HomeScene");
        var crowded = new SortedSet<string>(StringComparer.Ordinal);
        h.Runtime.StepStarting += () =>
        {
            if (h.Runtime.Clock.Frame % 6 == 0) Look(h, crowded);
        };
        // A child may sit on the home page long after its banner has come in.
        h.Advance(4);
        if (played.StartScene != "HomeScene")
        {
            var hands = new Autoplay.ChildHands(h);
            hands.Press("farmbtn");
            hands.WaitFor(() => h.Scene.Name == played.StartScene, "the farm's title");
        }
        played.ChildFor(h, design == "" ? new Dictionary<string, string>() : new() { ["design"] = design }).PlayStory();
        Assert.True(crowded.Count == 0, string.Join("\n", crowded));
    }

    private static void Look(GamePlayer h, SortedSet<string> crowded)
    {
        var banners = h.Runtime.Persistent.AllObjects.Where(o => o.Name == "ad banner" && o.ActiveInHierarchy).Select(o => RectOf(h, o)).ToList();
        if (banners.Count == 0) return;
        var view = new Rect(Vector2.Zero, h.Runtime.ScreenSize);
        foreach (var obj in h.Runtime.LiveScenes.SelectMany(Shown))
        {
            if (RectOf(h, obj) is not { } rect || !rect.Overlaps(view)) continue;
            foreach (var banner in banners)
            {
                float gap = rect.Gap(banner!.Value);
                if (gap < Room) crowded.Add($"{h.Scene.Name}: \"{obj.Name}\" lies {gap:0} units from a banner");
            }
        }
    }

    /// <summary>What a child presses or drags, and where the hints point.</summary>
    private static IEnumerable<SceneObject> Shown(Scene scene)
    {
        foreach (var o in scene.AllObjects)
        {
            if (!o.ActiveInHierarchy || o.Name.StartsWith("ad ", StringComparison.Ordinal)) continue;
            // Usable or not yet: a child sees a button or a tool either way, and presses it.
            bool pressed = o.GetComponent<UIButton>() != null && o.GetComponent<UIImage>() is { Color.A: > 0 };
            bool tool = o.GetComponent<BoxCollider>() != null && (o.GetComponent<Drag>() != null || o.GetComponent<on_mouseDown>() != null
                || o.GetComponent<TapAnswer>() != null || o.GetComponent<NotYetWiggle>() != null);
            var hint = o.GetComponent<HintTarget>();
            if (pressed || tool || hint is { IsWaiting: true }) yield return o;
            if (hint is { IsWaiting: true, Destination: { } to }) yield return to;
        }
    }

    /// <summary>The screen rectangle around an object's UI element, else its collider, else its point.</summary>
    private static Rect? RectOf(GamePlayer h, SceneObject o)
    {
        var input = h.Runtime.Input;
        Vector2? ToScreen(Vector3 p, UIElement? ui) => ui?.Canvas is { Mode: CanvasMode.Screen }
            ? input.CanvasToScreen(new Vector2(p.X, p.Y))
            : h.Runtime.MainCamera?.WorldToScreen(p);
        IEnumerable<Vector3> corners;
        UIElement? element = o.GetComponent<UIElement>() is { Canvas: not null } e ? e : null;
        if (element != null)
        {
            var min = -element.Pivot * element.Size;
            var max = min + element.Size;
            corners = [new(min.X, min.Y, 0), new(max.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0)];
            corners = corners.Select(c => o.Transform.TransformPoint(c));
        }
        else if (o.GetComponent<BoxCollider>() is { } box)
        {
            var b = box.WorldBox();
            corners = new[] { b.A, b.B, b.C, b.D }.Select(c => new Vector3(c, 0));
        }
        else corners = [o.Transform.Position];
        var points = corners.Select(c => ToScreen(c, element)).ToList();
        if (points.Any(p => p == null)) return null;
        var min2 = points.Aggregate(new Vector2(float.MaxValue), (m, p) => Vector2.Min(m, p!.Value));
        var max2 = points.Aggregate(new Vector2(float.MinValue), (m, p) => Vector2.Max(m, p!.Value));
        return new Rect(min2, max2);
    }

    private readonly record struct Rect(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Rect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

        public float Gap(Rect o)
        {
            var d = Vector2.Max(Vector2.Zero, Vector2.Max(o.Min - Max, Min - o.Max));
            return d.Length();
        }
    }
}
