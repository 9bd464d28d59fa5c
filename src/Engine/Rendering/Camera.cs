using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// An orthographic camera. The view is 2 × <see cref="OrthographicSize"/> high and <see cref="Aspect"/> times that
/// wide; the screen shows it letterboxed, so the whole view is always visible at its own aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public float Aspect { get; set; } = 1.5f;

    public Color Background { get; set; } = new(0.56f, 0.83f, 1f, 1f);

    public Vector2 ViewSize => new(2 * OrthographicSize * Aspect, 2 * OrthographicSize);

    internal override void Register(Scene scene) => scene.Cameras.Add(this);

    internal override void Unregister(Scene scene) => scene.Cameras.Remove(this);

    /// <summary>The rectangle of the screen (x, y, width, height in pixels, y down) that shows the view.</summary>
    public static (float X, float Y, float W, float H) Viewport(Vector2 screen, float aspect)
    {
        float w = screen.X, h = screen.X / aspect;
        if (h > screen.Y) { h = screen.Y; w = h * aspect; }
        return ((screen.X - w) / 2, (screen.Y - h) / 2, w, h);
    }

    /// <summary>A screen point (pixels, y down) to the world; depth is the world z given back.</summary>
    public Vector3 ScreenToWorld(Vector2 screenPoint, float depth = 0)
    {
        var (x, y, w, h) = Viewport(Runtime.ScreenSize, Aspect);
        float nx = (screenPoint.X - x) / w - 0.5f, ny = 0.5f - (screenPoint.Y - y) / h;
        var view = ViewSize;
        var p = Owner.Transform.Position;
        return new Vector3(p.X + nx * view.X, p.Y + ny * view.Y, depth);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var (x, y, w, h) = Viewport(Runtime.ScreenSize, Aspect);
        var view = ViewSize;
        var p = Owner.Transform.Position;
        return new Vector2(x + ((world.X - p.X) / view.X + 0.5f) * w, y + (0.5f - (world.Y - p.Y) / view.Y) * h);
    }

    internal override void AddToHash(ref StateHasher hash) { hash.Add(OrthographicSize); hash.Add(Aspect); }
}
