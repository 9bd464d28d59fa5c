using System.Numerics;

namespace Velmo.Engine;

public enum CanvasMode { Screen, World }

/// <summary>
/// A root of UI. A screen canvas is 1200 × 800 units with the origin at the centre and y up, scaled into the
/// letterboxed view and drawn over the world; a world canvas is placed by its object's transform like any sprite.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1200, 800);

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>Canvases with a higher order draw over (and are hit before) lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// A pop-up, shown now and then over the scene: what it holds while closed (inactive) is not made ahead with its
    /// scene, but when it opens, and let go when it closes, so a window holds its art only while it shows.
    /// </summary>
    public bool PopUp { get; set; }

    internal override void Register(Scene scene) => scene.UI.Add(this);

    internal override void Unregister(Scene scene) => scene.UI.Remove(this);

    /// <summary>A screen point (pixels, y down) in this canvas's space: canvas units for a screen canvas, world for a world one.</summary>
    public Vector2? ScreenToCanvas(Vector2 screenPoint)
    {
        if (Mode == CanvasMode.World)
            return Runtime.MainCamera is { } cam ? AsVector2(cam.ScreenToWorld(screenPoint)) : null;
        var aspect = Runtime.MainCamera?.Aspect ?? ReferenceSize.X / ReferenceSize.Y;
        var (x, y, w, h) = Camera.Viewport(Runtime.ScreenSize, aspect);
        return new Vector2((screenPoint.X - x) / w * ReferenceSize.X - ReferenceSize.X / 2, ReferenceSize.Y / 2 - (screenPoint.Y - y) / h * ReferenceSize.Y);
    }

    private static Vector2 AsVector2(Vector3 v) => new(v.X, v.Y);
}
