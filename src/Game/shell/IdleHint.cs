using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The hint hand: once the child has pressed nothing for <see cref="quietSeconds"/> while a <see cref="HintTarget"/>
/// of the scene waits (or at once, for a target shown on its arrival), the hand taps on it (or holds it down, for a thing that works while held), or shows a tool's
/// way to where it is dragged and over the area it works. The next press sends the
/// hand away and starts the quiet time again. While a hint of the scene's own points at something, the hand stays
/// away, so one hand points at a time. The
/// hand is an image on this object's screen canvas, its pivot at the fingertip.
/// </summary>
public sealed class IdleHint : SceneScript
{
    private const float TapSeconds = 0.8f;
    private const float TapReach = 18;
    private const float DragSeconds = 1.6f;
    private const float DragRest = 0.5f;
    private const float SweepRowSeconds = 0.8f;
    private const float PressSeconds = 0.25f;
    private const float StopSeconds = 0.4f;

    /// <summary>The quiet time before the hand shows a target shown on its arrival again, once the child has let go.</summary>
    private const float NextJobSeconds = 1.5f;

    public float quietSeconds = 6;

    public UIImage? hand;

    private readonly List<HintTarget> targets = [];
    private readonly List<ISceneHint> sceneHints = [];
    private readonly HashSet<HintTarget> arrived = [];
    private readonly List<(Vector2 From, Vector2 To, float Seconds)> way = [];
    private float wayFrom;
    private float waySeconds;
    private HintTarget? current;
    private int next;
    private float quiet;
    private float shown;

    public bool IsShowing => current != null;

    /// <summary>The target the hand shows now, if any.</summary>
    public SceneObject? Showing => current?.Owner;

    protected override void Start()
    {
        // Stable: equal orders keep their place in the scene.
        targets.AddRange(Owner.Scene.AllObjects.SelectMany(o => o.GetComponents<HintTarget>()).OrderBy(t => t.order));
        sceneHints.AddRange(Owner.Scene.AllObjects.SelectMany(o => o.GetComponents<ISceneHint>()));
        Hand("hide the hint hand").Owner.SetActive(false);
    }

    protected override void Update()
    {
        var image = Hand("show the hint hand");
        if (Runtime.Input.PressHeld || current is { } shownNow && !Waits(shownNow)) Leave(image);
        if (current == null)
        {
            var waiting = NextWaiting();
            if (waiting == null)
            {
                quiet = 0;
                return;
            }
            quiet += DeltaTime;
            var arriving = Arriving();
            if (quiet < (waiting.showOnArrival ? NextJobSeconds : quietSeconds) && arriving == null) return;
            current = arriving ?? waiting;
            shown = 0;
            way.Clear();
            image.Owner.SetActive(true);
        }
        shown += DeltaTime;
        image.Owner.Transform.LocalPosition = new Vector3(HandAt(image, current), 0);
    }

    /// <summary>The hand goes; the next time it comes it shows the next waiting target, so a choice of several is toured.</summary>
    private void Leave(UIImage image)
    {
        if (current != null) next = targets.IndexOf(current) + 1;
        current = null;
        quiet = 0;
        image.Owner.SetActive(false);
    }

    private HintTarget? NextWaiting()
    {
        for (int k = 0; k < targets.Count; k++)
        {
            var t = targets[(next + k) % targets.Count];
            if (Waits(t)) return t;
        }
        return null;
    }

    /// <summary>A target shown on its arrival that has just come to wait at rest, if any; each is shown once per arrival.</summary>
    private HintTarget? Arriving()
    {
        HintTarget? arriving = null;
        foreach (var t in targets)
        {
            if (!t.showOnArrival) continue;
            if (!Waits(t) || Tween.Count(t.Owner) > 0) arrived.Remove(t);
            else if (arrived.Add(t)) arriving ??= t;
        }
        return arriving;
    }

    private bool Waits(HintTarget target) => !target.IsDestroyed && target.IsWaiting && !SceneHintShows();

    /// <summary>Whether a hint of the scene's own points at something now: then it is the one hand.</summary>
    private bool SceneHintShows()
    {
        foreach (var h in sceneHints)
            if (h is not Component { IsDestroyed: true } && h.Pointing != null) return true;
        return false;
    }

    /// <summary>
    /// The fingertip's place on this canvas: pressing and lifting over a button (or pressing and staying down for a
    /// held one), along the way for a tool, then to and fro over the area of a tool that works one.
    /// </summary>
    private Vector2 HandAt(UIImage image, HintTarget target)
    {
        var from = CanvasPointOf(image, target.Owner);
        var up = new Vector2(1, -1) * TapReach;
        if (target.Destination is { } to)
        {
            // One way for one showing, so the hand does not jump when a place on it moves or is done meanwhile.
            float rest = Math.Max(DragRest, target.holdSeconds);
            if (way.Count == 0 || shown - wayFrom >= waySeconds + rest)
            {
                wayFrom = way.Count == 0 ? 0 : shown;
                way.Clear();
                way.AddRange(Way(image, target, from, to));
                waySeconds = way.Sum(leg => leg.Seconds);
            }
            float at = shown - wayFrom;
            foreach (var (a, b, seconds) in way)
            {
                if (at <= seconds)
                {
                    float t = at / seconds;
                    return Vector2.Lerp(a, b, t * t * (3 - 2 * t));
                }
                at -= seconds;
            }
            return way[^1].To;
        }
        if (target.holdSeconds > 0)
        {
            float at = shown % (target.holdSeconds + 2 * PressSeconds + DragRest);
            float lift = at < PressSeconds ? 1 - at / PressSeconds
                : at < PressSeconds + target.holdSeconds ? 0
                : Math.Min(1, (at - PressSeconds - target.holdSeconds) / PressSeconds);
            return from + up * lift;
        }
        return from + up * (0.5f + 0.5f * MathF.Cos(shown / TapSeconds * 2 * MathF.PI));
    }

    /// <summary>The legs of a tool's way: to its place, then to each further place with a stop at each, or along the rows of the area it works.</summary>
    private List<(Vector2 From, Vector2 To, float Seconds)> Way(UIImage image, HintTarget target, Vector2 from, SceneObject to)
    {
        var place = target.reach == Vector2.Zero ? CanvasPointOf(image, to) : CanvasPointOf(image, to, target.reach);
        if (target.through.Count > 0)
        {
            var stops = new List<(Vector2, Vector2, float)> { (from, place, DragSeconds), (place, place, StopSeconds) };
            foreach (var next in target.through)
            {
                if (next == to || next.GetComponent<BoxCollider>() is not { IsLive: true }) continue;
                var (a, b) = (stops[^1].Item2, CanvasPointOf(image, next));
                stops.Add((a, b, StopSeconds * 2));
                stops.Add((b, b, StopSeconds));
            }
            return stops;
        }
        if (target.sweep == Vector2.Zero) return [(from, place, DragSeconds)];
        var corners = new List<Vector2>();
        int rows = Math.Max(1, target.sweepRows);
        for (int row = 0; row < rows; row++)
        {
            float y = rows == 1 ? 0 : target.sweep.Y / 2 - row * target.sweep.Y / (rows - 1);
            float left = -target.sweep.X / 2, right = target.sweep.X / 2;
            if (row % 2 == 1) (left, right) = (right, left);
            corners.Add(CanvasPointOf(image, to, new Vector2(left, y)));
            corners.Add(CanvasPointOf(image, to, new Vector2(right, y)));
        }
        var way = new List<(Vector2, Vector2, float)> { (from, corners[0], DragSeconds) };
        for (int k = 1; k < corners.Count; k++)
            way.Add((corners[k - 1], corners[k], k % 2 == 1 ? SweepRowSeconds : SweepRowSeconds / 3));
        return way;
    }

    /// <summary>A thing's place on the hand's canvas, or of a point at a world offset from it.</summary>
    private Vector2 CanvasPointOf(UIImage image, SceneObject obj, Vector2? offset = null)
    {
        var canvas = image.Canvas ?? throw new ContentError(image.Owner.Name, "show the hint hand", "no canvas above");
        var screen = (offset is { } by && Runtime.MainCamera is { } camera
            ? camera.WorldToScreen(obj.Transform.Position + new Vector3(by, 0))
            : Runtime.Input.ScreenPointOf(obj)) ?? Vector2.Zero;
        var onCanvas = canvas.ScreenToCanvas(screen) ?? Vector2.Zero;
        var parent = image.Owner.Parent?.Transform.InverseTransformPoint(new Vector3(onCanvas, 0)) ?? new Vector3(onCanvas, 0);
        return new Vector2(parent.X, parent.Y);
    }

    private UIImage Hand(string operation) => hand.Required(this, nameof(hand), operation);
}
