using System.Numerics;
using Velmo.Engine;

namespace Velmo.Desktop.Drawing;

/// <summary>
/// Where the letterboxed view sits on the screen (render pixels, y down), and how world and screen-canvas points
/// map into it. The same arithmetic as <see cref="Camera.WorldToScreen"/>, as matrices for whole quads (see <see cref="DrawnMath.Through"/>).
/// </summary>
public readonly struct ViewMapping
{
    public ViewMapping(Vector2 screen, Camera? camera)
    {
        float aspect = camera?.Aspect ?? Canvas.ReferenceSize.X / Canvas.ReferenceSize.Y;
        var (x, y, w, h) = Camera.Viewport(screen, aspect);
        Viewport = new(x, y, w, h);
        var view = camera?.ViewSize ?? new Vector2(2 * 5 * aspect, 2 * 5);
        var eye = camera?.Owner.Transform.Position ?? Vector3.Zero;
        PixelsPerUnit = h / view.Y;
        // world (x, y) -> screen: centre of the viewport plus the offset from the camera, y flipped.
        World = new Matrix3x2(w / view.X, 0, 0, -h / view.Y, x + w / 2 - eye.X * w / view.X, y + h / 2 + eye.Y * h / view.Y);
        PixelsPerCanvasUnit = h / Canvas.ReferenceSize.Y;
        ScreenCanvas = new Matrix3x2(w / Canvas.ReferenceSize.X, 0, 0, -h / Canvas.ReferenceSize.Y, x + w / 2, y + h / 2);
    }

    /// <summary>The view's rectangle on the screen: x, y, width, height.</summary>
    public Vector4 Viewport { get; }

    public float PixelsPerUnit { get; }

    public float PixelsPerCanvasUnit { get; }

    public Matrix3x2 World { get; }

    public Matrix3x2 ScreenCanvas { get; }
}
