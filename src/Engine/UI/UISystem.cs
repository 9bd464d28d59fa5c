using System.Numerics;

namespace Velmo.Engine;

/// <summary>The canvases of a scene, their drawing order and hit testing.</summary>
public sealed class UISystem
{
    private readonly List<Canvas> canvases = [];

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Live canvases, lowest first: world canvases, then screen canvases, each by sorting order.</summary>
    public IEnumerable<Canvas> Canvases =>
        canvases.Where(c => c.IsLive).OrderBy(c => c.Mode == CanvasMode.Screen ? 1 : 0).ThenBy(c => c.SortingOrder).ThenBy(c => c.Owner.Id);

    /// <summary>The live UI elements of a canvas in drawing order (parents before children, siblings in order).</summary>
    public static IEnumerable<UIElement> ElementsInOrder(Canvas canvas)
    {
        foreach (var o in canvas.Owner.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is UIElement e && e.IsLive) yield return e;
        }
    }

    /// <summary>
    /// What the pointer hits in the UI at a screen point: the topmost raycast target decides. One that belongs to an
    /// interactable button gives that button; one of a button that ignores the pointer lets it through to what lies
    /// below; any other (a panel, an overlay) blocks it.
    /// </summary>
    public UIHit HitAt(Vector2 screenPoint)
    {
        foreach (var canvas in Canvases.Reverse())
        {
            if (canvas.ScreenToCanvas(screenPoint) is not { } p) continue;
            foreach (var e in ElementsInOrder(canvas).Reverse())
            {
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
