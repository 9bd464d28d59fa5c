namespace Velmo.Engine;

/// <summary>The canvases of a scene and their drawing order.</summary>
public sealed class UISystem
{
    private readonly SweptSet<Canvas> canvases;

    internal UISystem(SweepPoint sweep) => canvases = new(sweep);

    internal void Add(Canvas c) => canvases.Add(c);

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void Sweep() => canvases.Sweep();

    /// <summary>
    /// Fills the list with the live canvases, lowest first: world canvases, then screen canvases, each by sorting
    /// order, then by creation of their objects.
    /// </summary>
    public void LiveCanvasesInOrder(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is not { IsLive: true } c) continue;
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
}
