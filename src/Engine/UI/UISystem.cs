using System.Numerics;

namespace Velmo.Engine;

/// <summary>The canvases of a scene, their drawing order and hit testing.</summary>
public sealed class UISystem
{
    private readonly List<Canvas> canvases = [];
    // Reused by hit testing, which the window does every frame for the cursor.
    private readonly List<Canvas> hitCanvases = [];
    private readonly List<UIElement> hitElements = [];

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// Fills the list with the live canvases, lowest first: world canvases, then screen canvases, each by sorting
    /// order, then by creation of their objects.
    /// </summary>
    public void LiveCanvasesInOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsLive) continue;
            int at = into.Count;
            while (at > 0 && DrawOrder(into[at - 1], c) > 0) at--;
            into.Insert(at, c);
        }
    }

    private static int DrawOrder(Canvas x, Canvas y)
    {
        int c = (x.Mode == CanvasMode.Screen).CompareTo(y.Mode == CanvasMode.Screen);
        if (c != 0) return c;
        c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : x.Owner.Id.CompareTo(y.Owner.Id);
    }

    /// <summary>
    /// Fills the list with the live UI elements of a canvas in drawing order (parents before children, siblings in
    /// order).
    /// </summary>
    public static void ElementsInOrder(Canvas canvas, List<UIElement> into)
    {
        into.Clear();
        AddElements(canvas.Owner, into);
    }

    private static void AddElements(SceneObject obj, List<UIElement> into)
    {
        if (obj.ActiveInHierarchy)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UIElement { IsLive: true } e) into.Add(e);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) AddElements(children[i], into);
    }

    /// <summary>
    /// What the pointer hits in the UI at a screen point: the topmost raycast target decides. One that belongs to an
    /// interactable button gives that button; one of a button that ignores the pointer lets it through to what lies
    /// below; any other (a panel, an overlay) blocks it.
    /// </summary>
    public UIHit HitAt(Vector2 screenPoint)
    {
        LiveCanvasesInOrder(hitCanvases);
        for (int i = hitCanvases.Count - 1; i >= 0; i--)
        {
            if (hitCanvases[i].ScreenToCanvas(screenPoint) is not { } p) continue;
            ElementsInOrder(hitCanvases[i], hitElements);
            for (int j = hitElements.Count - 1; j >= 0; j--)
            {
                var e = hitElements[j];
                if (!e.RaycastTarget || !e.Contains(p)) continue;
                var b = ButtonOf(e);
                if (b == null) return new UIHit(true, null);
                if (b.CanBePressed) return new UIHit(true, b);
            }
        }
        return default;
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

/// <summary>Whether the UI took a press, and the button it went to (none when a panel blocked it).</summary>
public readonly record struct UIHit(bool Hit, UIButton? Button);
