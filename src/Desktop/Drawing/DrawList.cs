using Velmo.Engine;

namespace Velmo.Desktop.Drawing;

/// <summary>One thing drawn in the world: a sprite or a particle system, with the keys it is sorted by.</summary>
public readonly record struct WorldItem(int Layer, int Order, float Z, long Id, Component Source);

/// <summary>
/// What the world shows this frame, in drawing order: sprites and particle systems by sorting layer (the index
/// into the project's ordered list), then sorting order, then distance from the camera (farther first), then
/// creation. Drawing only reads the engine's state.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<WorldItem> Order = (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Id.CompareTo(b.Id);
        if (c != 0) return c;
        return (a.Source is ParticleSystem ? 1 : 0).CompareTo(b.Source is ParticleSystem ? 1 : 0);
    };

    private static readonly CanvasMode[] CanvasModes = [CanvasMode.World, CanvasMode.Screen];

    // Reused every frame, so collecting what to draw allocates nothing once the lists have grown.
    private readonly List<WorldItem> items = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> activeCanvases = [];
    private readonly List<Canvas> keptCanvases = [];

    public IReadOnlyList<WorldItem> Items => items;

    /// <summary>Live canvases in drawing order: world ones, then screen ones; kept objects over the active scene's.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Collect(Runtime runtime)
    {
        items.Clear();
        WalkRoots(runtime.Persistent);
        WalkRoots(runtime.Scene);
        items.Sort(Order);
        CollectCanvases(runtime);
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
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, IsDestroyed: false, Sprite: not null } r:
                    items.Add(new WorldItem(r.SortingLayer, r.SortingOrder, obj.Transform.Position.Z, obj.Id, r));
                    break;
                case ParticleSystem { Enabled: true, IsDestroyed: false, ParticleCount: > 0 } p:
                    items.Add(new WorldItem(p.Settings.SortingLayer, p.Settings.SortingOrder, obj.Transform.Position.Z, obj.Id, p));
                    break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private void CollectCanvases(Runtime runtime)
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

    /// <summary>Every piece of art a scene refers to through its renderers, images and particles, active or not.</summary>
    public static IEnumerable<string> ArtOf(Scene scene)
    {
        foreach (var obj in scene.AllObjects)
            foreach (var c in obj.Components)
            {
                var sprite = c switch
                {
                    SpriteRenderer r => r.Sprite,
                    UIImage i => i.Sprite,
                    ParticleSystem p => p.Settings.Sprite,
                    _ => null,
                };
                if (sprite != null) yield return sprite.Name;
            }
    }
}
