using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The hint hand: once the child has pressed nothing for <see cref="quietSeconds"/> while a <see cref="HintTarget"/>
/// of the scene waits, the hand taps on it, or shows a tool's way to where it is dragged. The next press sends the
/// hand away and starts the quiet time again. A thing the scene's own hint already shows is left to that hint. The
/// hand is an image on this object's screen canvas, its pivot at the fingertip.
/// </summary>
public sealed class IdleHint : SceneScript
{
    private const float TapSeconds = 0.8f;
    private const float TapReach = 18;
    private const float DragSeconds = 1.6f;
    private const float DragRest = 0.5f;

    public float quietSeconds = 6;

    public UIImage? hand;

    private readonly List<HintTarget> targets = [];
    private readonly List<ISceneHint> sceneHints = [];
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
            if (quiet < quietSeconds) return;
            current = waiting;
            shown = 0;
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

    private bool Waits(HintTarget target) => !target.IsDestroyed && target.IsWaiting && !ShownByTheScene(target.Owner);

    private bool ShownByTheScene(SceneObject target)
    {
        foreach (var h in sceneHints)
            if (h is not Component { IsDestroyed: true } && h.Pointing == target) return true;
        return false;
    }

    /// <summary>The fingertip's place on this canvas: pressing and lifting over a button, along the way for a tool.</summary>
    private Vector2 HandAt(UIImage image, HintTarget target)
    {
        var from = CanvasPointOf(image, target.Owner);
        if (target.dragTo is { } to)
        {
            float t = Math.Min(1, shown % (DragSeconds + DragRest) / DragSeconds);
            float eased = t * t * (3 - 2 * t);
            return Vector2.Lerp(from, CanvasPointOf(image, to), eased);
        }
        float lift = 0.5f + 0.5f * MathF.Cos(shown / TapSeconds * 2 * MathF.PI);
        return from + new Vector2(1, -1) * TapReach * lift;
    }

    private Vector2 CanvasPointOf(UIImage image, SceneObject obj)
    {
        var canvas = image.Canvas ?? throw new ContentError(image.Owner.Name, "show the hint hand", "no canvas above");
        var screen = Runtime.Input.ScreenPointOf(obj) ?? Vector2.Zero;
        var onCanvas = canvas.ScreenToCanvas(screen) ?? Vector2.Zero;
        var parent = image.Owner.Parent?.Transform.InverseTransformPoint(new Vector3(onCanvas, 0)) ?? new Vector3(onCanvas, 0);
        return new Vector2(parent.X, parent.Y);
    }

    private UIImage Hand(string operation) => hand.Required(this, nameof(hand), operation);
}
