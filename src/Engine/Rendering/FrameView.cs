using System.Numerics;

namespace Velmo.Engine;

/// <summary>One thing drawn in the world (an <see cref="IWorldDrawn"/>: a sprite, a mesh, a particle system) or pressed in it (a collider), with the keys it is ordered by.</summary>
public readonly record struct WorldItem(int Layer, int Order, float Z, long Id, Component Source);

/// <summary>What the pointer meets at a screen point: the UI (a button, or a panel that blocks), else a collider in the world.</summary>
public readonly record struct PointerHit(bool OnUI, UIButton? Button, BoxCollider? Collider)
{
    /// <summary>Whether a press here would go anywhere (for showing a hand cursor).</summary>
    public bool CanPress => Button != null || (!OnUI && Collider != null);
}

/// <summary>
/// The frame as it is seen, in one order: world items by sorting layer (the index into the project's ordered list),
/// then sorting order, then distance from the camera (farther first), then creation; world canvases over them, then
/// screen canvases, kept objects' canvases over the active scene's in each. The window draws it bottom-up and the
/// pointer walks it top-down, so what is pressed is what is drawn on top. Only the view of the camera takes presses:
/// a point in the letterbox bars meets nothing.
/// </summary>
public sealed class FrameView(Runtime runtime)
{
    /// <summary>The frame's order, and for two colliders of one object the one added later on top.</summary>
    private static int Order(in WorldItem a, in WorldItem b)
    {
        int c = WorldOrder.Compare(a, b);
        return c != 0 || a.Source is not BoxCollider x || b.Source is not BoxCollider y ? c : x.Serial.CompareTo(y.Serial);
    }

    private static readonly CanvasMode[] CanvasModes = [CanvasMode.World, CanvasMode.Screen];

    // Reused every frame, so collecting and hit testing allocate nothing once the lists have grown.
    private readonly List<WorldItem> items = [];
    private readonly WorldOrder order = new();
    // This frame's walk and the last one's: when they match, the order sorted last frame still holds.
    private List<WorldItem> walked = [];
    private List<WorldItem> lastWalk = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> activeCanvases = [];
    private readonly List<Canvas> keptCanvases = [];
    private readonly List<UIElement> elements = [];
    private readonly List<BoxCollider> colliders = [];

    /// <summary>World items in drawing order, as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<WorldItem> Items => items;

    /// <summary>Live canvases in drawing order, as of the last <see cref="Collect"/> or hit test.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Gathers what the frame shows: the world's drawn components that show something, in order, and the live canvases. The
    /// order is sorted again only when what is shown or a key it is sorted by has changed since the last frame.
    /// </summary>
    public void Collect()
    {
        walked.Clear();
        WalkRoots(runtime.Persistent);
        WalkRoots(runtime.Scene);
        if (!SameItems(walked, lastWalk)) order.Sort(walked, items);
        (walked, lastWalk) = (lastWalk, walked);
        CollectCanvases();
    }

    private static bool SameItems(List<WorldItem> a, List<WorldItem> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (!ReferenceEquals(x.Source, y.Source) || x.Layer != y.Layer || x.Order != y.Order || !x.Z.Equals(y.Z)) return false;
        }
        return true;
    }

    private void WalkRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IWorldDrawn { Shows: true } d)
                walked.Add(new WorldItem(d.SortingLayer, d.SortingOrder, obj.Transform.Position.Z, obj.Id, components[i]));
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private void CollectCanvases()
    {
        canvases.Clear();
        runtime.Scene.UI.LiveCanvasesInOrder(activeCanvases);
        runtime.Persistent.UI.LiveCanvasesInOrder(keptCanvases);
        foreach (var mode in CanvasModes)
        {
            foreach (var c in activeCanvases) if (c.Mode == mode) canvases.Add(c);
            foreach (var c in keptCanvases) if (c.Mode == mode) canvases.Add(c);
        }
    }

    /// <summary>
    /// The topmost thing under a screen point. In the UI the topmost raycast target decides: one of an interactable
    /// button gives that button, one of a button that ignores the pointer lets it through to what lies below, any
    /// other (a panel, an overlay) blocks it. Below the UI, the collider of the object drawn on top; a collider whose
    /// object shows nothing lies under every drawn one.
    /// </summary>
    public PointerHit TopmostAt(Vector2 screenPoint)
    {
        if (!InView(screenPoint)) return default;
        CollectCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].ScreenToCanvas(screenPoint) is not { } p) continue;
            UISystem.ElementsInOrder(canvases[i], elements);
            for (int j = elements.Count - 1; j >= 0; j--)
            {
                var e = elements[j];
                if (!e.RaycastTarget || !e.Contains(p)) continue;
                var b = ButtonOf(e);
                if (b == null) return new PointerHit(true, null, null);
                if (b.CanBePressed) return new PointerHit(true, b, null);
            }
        }
        return new PointerHit(false, null, ColliderAt(screenPoint));
    }

    /// <summary>Whether a screen point lies in the drawn view, not in the bars that letterbox it.</summary>
    public bool InView(Vector2 screenPoint)
    {
        var (min, max) = ViewCorners();
        return screenPoint.X >= min.X && screenPoint.X <= max.X && screenPoint.Y >= min.Y && screenPoint.Y <= max.Y;
    }

    /// <summary>The corners of the drawn view on the screen (pixels, y down): top left, bottom right.</summary>
    public (Vector2 Min, Vector2 Max) ViewCorners()
    {
        var (x, y, w, h) = Camera.Viewport(runtime.ScreenSize, runtime.MainCamera?.Aspect ?? Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y);
        return (new Vector2(x, y), new Vector2(x + w, y + h));
    }

    private BoxCollider? ColliderAt(Vector2 screenPoint)
    {
        if (runtime.MainCamera is not { } cam) return null;
        var world = cam.ScreenToWorld(screenPoint);
        var point = new Vector2(world.X, world.Y);
        colliders.Clear();
        runtime.Persistent.Physics.CollectAt(point, colliders);
        runtime.Scene.Physics.CollectAt(point, colliders);
        BoxCollider? best = null;
        WorldItem bestKey = default;
        foreach (var c in colliders)
        {
            var key = KeyOf(c);
            if (best == null || Order(key, bestKey) > 0) { best = c; bestKey = key; }
        }
        return best;
    }

    /// <summary>
    /// A collider takes its place in the order from what is drawn on its object: the topmost of its own pictures
    /// the walk would find (sprite or mesh; not what it gives off, as particles).
    /// </summary>
    private static WorldItem KeyOf(BoxCollider c)
    {
        var obj = c.Owner;
        int layer = int.MinValue, order = int.MinValue;
        var components = obj.Components;
        if (obj.ActiveInHierarchy)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IWorldDrawn { IsOwnPicture: true, Shows: true } d && (d.SortingLayer, d.SortingOrder).CompareTo((layer, order)) > 0)
                    (layer, order) = (d.SortingLayer, d.SortingOrder);
        return new WorldItem(layer, order, obj.Transform.Position.Z, obj.Id, c);
    }

    private static UIButton? ButtonOf(UIElement e)
    {
        for (var o = e.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<UIButton>() is { } b) return b;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }
}
