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

    private readonly List<WorldItem> items = [];

    public IReadOnlyList<WorldItem> Items => items;

    public void Collect(Runtime runtime)
    {
        items.Clear();
        foreach (var scene in runtime.LiveScenes)
            foreach (var root in scene.Roots) Walk(root);
        items.Sort(Order);
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case SpriteRenderer { Enabled: true, IsDestroyed: false, Sprite: not null } r:
                    items.Add(new WorldItem(r.SortingLayer, r.SortingOrder, obj.Transform.Position.Z, obj.Id, r));
                    break;
                case ParticleSystem { Enabled: true, IsDestroyed: false, ParticleCount: > 0 } p:
                    items.Add(new WorldItem(p.Settings.SortingLayer, p.Settings.SortingOrder, obj.Transform.Position.Z, obj.Id, p));
                    break;
            }
        }
        foreach (var child in obj.Children) Walk(child);
    }

    /// <summary>Live canvases in drawing order: world ones, then screen ones; kept objects over the active scene's.</summary>
    public static IEnumerable<Canvas> Canvases(Runtime runtime)
    {
        var active = runtime.Scene.UI.Canvases.ToArray();
        var kept = runtime.Persistent.UI.Canvases.ToArray();
        foreach (var mode in new[] { CanvasMode.World, CanvasMode.Screen })
        {
            foreach (var c in active) if (c.Mode == mode) yield return c;
            foreach (var c in kept) if (c.Mode == mode) yield return c;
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
