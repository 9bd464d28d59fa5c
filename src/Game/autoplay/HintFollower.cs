using System.Globalization;
using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Autoplay;

/// <summary>
/// What a hint hand was seen to show: a tap, a drag along a way from one point to another, or a press held for a
/// while. <see cref="Frames"/> is how long the press is held: for a drag, at the end of its way.
/// </summary>
public sealed record ShownHint(ShownHint.Kind Gesture, Vector2 From, Vector2 To, int Frames)
{
    public enum Kind { Tap, Drag, Hold }

    /// <summary>The fingertip's way frame by frame, for a drag.</summary>
    public IReadOnlyList<Vector2> Way { get; init; } = [];

    public override string ToString() => Gesture switch
    {
        Kind.Drag => $"a drag from {At(From)} to {At(To)}",
        Kind.Hold => $"a press held {(Frames * GamePlayer.FrameTime).ToString("0.0", CultureInfo.InvariantCulture)} s at {At(From)}",
        _ => $"a tap at {At(From)}",
    };

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0}) px");
}

/// <summary>
/// A child who knows nothing of the scenes: it sees only the frame as drawn. It waits, quiet, until a hand shows
/// what to do; watches the hand for a moment; does what it showed (taps where a tapping hand taps, drags from where a
/// moving hand starts to where it ends, holds while a hand holds); and does it again while each time still moves
/// something that stood still and the picture it presses on is still the one the hand showed. Scene names serve only
/// its clock: the time spent in each scene, and the story's end on coming back to the scene it is told is home.
/// A scene it does not leave within <see cref="Limit"/> game seconds is a stuck child: a
/// <see cref="ContentFailure"/> naming the scene and the last hint.
/// </summary>
public sealed class HintFollower(GamePlayer player, string homeScene) : IScriptedChild
{
    /// <summary>Game seconds within which the child leaves any scene.</summary>
    public const float Limit = 600;

    /// <summary>Watching a hand this long sees a whole tap or hold; a drag is watched until the hand jumps back to its start.</summary>
    private const int WatchFrames = 100;
    private const int LongestWatch = 1500;
    private const int FewestFrames = 20;
    private const int RestFrames = 12;
    private const int MostRestChecks = 10;
    private const int MostRepeats = 10;

    private readonly DrawnFrame frame = new(player.Runtime);
    private readonly List<(string Scene, double Seconds)> times = [];
    private Scene? scene;
    private double sceneStart;
    private ShownHint? last;

    public IReadOnlyList<(string Scene, double Seconds)> SceneTimes => times;

    private Runtime Runtime => player.Runtime;

    private bool home;

    /// <summary>The child is done: it came back home, or the run it plays in is over.</summary>
    private bool Done => home || player.IsOver;

    public void PlayStory()
    {
        scene = player.Scene;
        sceneStart = Runtime.Clock.Elapsed;
        home = false;
        while (!Done)
            if (Watch() is var (hint, restless)) Follow(hint, restless);
        Runtime.Input.IsDown = false;
    }

    private void Step()
    {
        if (Done) return;
        player.Step();
        Keep();
    }

    /// <summary>Keeps the clock: a new scene starts its time, home ends the story, and a scene kept too long is a stuck child.</summary>
    private void Keep()
    {
        if (player.Scene != scene)
        {
            times.Add((scene!.Name, Runtime.Clock.Elapsed - sceneStart));
            scene = player.Scene;
            sceneStart = Runtime.Clock.Elapsed;
            last = null;
            home = scene.Name == homeScene;
        }
        if (Runtime.Clock.Elapsed - sceneStart > Limit)
            throw new ContentFailure($"stuck in scene \"{scene.Name}\": no other scene within {Limit} s (last hint: {last?.ToString() ?? "none shown"})");
    }

    private void Steps(int frames)
    {
        for (int i = 0; i < frames && !Done; i++) Step();
    }

    /// <summary>
    /// Waits for a hand and watches it through one showing: until it jumps back to where it began, or long enough to
    /// see a whole tap or hold. Null when it went before it showed enough, or the scene changed.
    /// </summary>
    private (ShownHint, HashSet<Component>)? Watch()
    {
        DrawnHand hand;
        // A hand already out when the child looks up may be half-way through its showing.
        bool fromItsStart = false;
        while (true)
        {
            if (Done) return null;
            frame.Look();
            var hands = frame.Hands();
            if (hands.Count > 0)
            {
                hand = hands[^1];
                break;
            }
            fromItsStart = true;
            Step();
        }
        var watchedIn = scene;
        var tips = new List<Vector2>();
        var middles = new List<Vector2>();
        var restless = new HashSet<Component>();
        var earlier = frame.Items();
        float jump = frame.ViewHeight * 0.05f;
        for (int i = 0; i < LongestWatch && scene == watchedIn && !Done; i++)
        {
            frame.Look();
            if (frame.Hands().FirstOrDefault(h => h.Picture == hand.Picture) is not { Picture: not null } seen) break;
            // A jump back to the start ends one showing: a whole one is read; one seen only from its middle is
            // watched again from its start.
            if (tips.Count > 0 && Vector2.Distance(seen.Tip, tips[^1]) > jump)
            {
                if (fromItsStart && tips.Count >= FewestFrames && Extent(tips) > DragReach) break;
                tips.Clear();
                middles.Clear();
                fromItsStart = true;
            }
            // A hand that has lifted and now stays down is holding: it is watched until it lifts again.
            if (tips.Count >= WatchFrames && Extent(tips) < DragReach && !Holding(tips)) break;
            tips.Add(seen.Tip);
            middles.Add(seen.Middle);
            if (i % RestFrames == 0)
            {
                var now = frame.Items();
                restless.UnionWith(Differing(earlier, now));
                earlier = now;
            }
            Step();
        }
        if (scene != watchedIn || tips.Count < FewestFrames || Done) return null;
        return (Read(tips, middles), restless);
    }

    /// <summary>A fingertip that travels further than this shows a drag, not a tap.</summary>
    private float DragReach => frame.ViewHeight * 0.08f;

    private bool Holding(List<Vector2> tips)
    {
        float near = frame.ViewHeight * 0.01f;
        int still = 0;
        while (still < tips.Count && Vector2.Distance(tips[^(still + 1)], tips[^1]) <= near) still++;
        return still >= 10 && still < tips.Count;
    }

    private static float Extent(List<Vector2> points) => points.Max(p => Vector2.Distance(p, points[0]));

    /// <summary>
    /// What the watched fingertip did. A long way travelled is a drag along that way, from its start to where the hand
    /// comes to rest; else the hand presses at the point it reaches furthest in the direction its finger points, and
    /// a hand that stays there a while before lifting holds.
    /// </summary>
    private ShownHint Read(List<Vector2> tips, List<Vector2> middles)
    {
        float near = frame.ViewHeight * 0.01f;
        if (Extent(tips) > DragReach)
        {
            int rests = tips.Count;
            while (rests > 1 && Vector2.Distance(tips[rests - 2], tips[^1]) <= near) rests--;
            return new ShownHint(ShownHint.Kind.Drag, tips[0], tips[^1], tips.Count - rests) { Way = tips[..rests] };
        }
        var pointing = Vector2.Zero;
        for (int i = 0; i < tips.Count; i++) pointing += tips[i] - middles[i];
        var press = tips.MaxBy(t => Vector2.Dot(t, pointing));
        int longest = 0, run = 0;
        foreach (var t in tips)
        {
            run = Vector2.Distance(t, press) <= near ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        bool lifts = tips.Any(t => Vector2.Distance(t, press) > near);
        return lifts && longest >= 40
            ? new ShownHint(ShownHint.Kind.Hold, press, press, longest)
            : new ShownHint(ShownHint.Kind.Tap, press, press, 1);
    }

    /// <summary>
    /// Does what the hand showed, and again while each time changes something that does not change by itself and the
    /// same picture waits under the finger. Before each time and after it the child waits for the picture to come to
    /// rest, so it sees what its press did.
    /// </summary>
    private void Follow(ShownHint hint, HashSet<Component> restless)
    {
        last = hint;
        var followedIn = scene;
        frame.Look();
        var pressed = frame.PictureAt(hint.From);
        Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"hint follower at {Runtime.Clock.Elapsed:0.0} s: {hint} on {pressed ?? "nothing drawn"}"));
        for (int k = 0; k < MostRepeats && scene == followedIn && !Done; k++)
        {
            var before = AtRest(restless);
            Do(hint);
            var after = AtRest(restless);
            if (scene != followedIn || !Changed(before, after, restless)) return;
            frame.Look();
            if (frame.PictureAt(hint.From) != pressed) return;
            for (int i = 0; i < MostRestChecks && frame.FadedAt(hint.From); i++)
            {
                Steps(RestFrames);
                frame.Look();
            }
        }
    }

    /// <summary>
    /// Steps until nothing but the restless pictures changes for a moment. What still changes after a few seconds
    /// changes by itself (a tool that pulses to be taken next): it joins the restless ones.
    /// </summary>
    private Dictionary<Component, DrawnLook> AtRest(HashSet<Component> restless)
    {
        frame.Look();
        var look = frame.Items();
        for (int i = 0; i < MostRestChecks && !Done; i++)
        {
            Steps(RestFrames);
            frame.Look();
            var now = frame.Items();
            var changing = Differing(look, now);
            look = now;
            if (!changing.Any(k => !restless.Contains(k))) return now;
            if (i == MostRestChecks - 1) restless.UnionWith(changing);
        }
        return look;
    }

    private void Do(ShownHint hint)
    {
        player.PointerDown(hint.From);
        Keep();
        if (Done) return;
        switch (hint.Gesture)
        {
            case ShownHint.Kind.Drag:
                foreach (var point in hint.Way.Skip(1)) player.PointerMove(point);
                player.Steps(Math.Max(hint.Frames, 10));
                break;
            case ShownHint.Kind.Hold:
                player.Steps(hint.Frames);
                break;
            default:
                player.Step();
                break;
        }
        player.PointerUp();
        Keep();
    }

    /// <summary>The pictures whose look differs from one frame's look to another's.</summary>
    private HashSet<Component> Differing(Dictionary<Component, DrawnLook> a, Dictionary<Component, DrawnLook> b)
    {
        float near = frame.ViewHeight * 0.005f;
        var differing = new HashSet<Component>();
        foreach (var key in a.Keys.Union(b.Keys))
        {
            if (!a.TryGetValue(key, out var x) || !b.TryGetValue(key, out var y)
                || x.Art != y.Art || Vector2.Distance(x.At, y.At) > near || Math.Abs(x.Width - y.Width) > near / 4
                || Math.Abs(x.Fill - y.Fill) > 0.005f || Math.Abs(x.Colour.A - y.Colour.A) > 0.05f
                || Math.Abs(x.Colour.R - y.Colour.R) + Math.Abs(x.Colour.G - y.Colour.G) + Math.Abs(x.Colour.B - y.Colour.B) > 0.1f)
                differing.Add(key);
        }
        return differing;
    }

    private bool Changed(Dictionary<Component, DrawnLook> a, Dictionary<Component, DrawnLook> b, HashSet<Component> restless) =>
        Differing(a, b).Any(k => !restless.Contains(k));
}
