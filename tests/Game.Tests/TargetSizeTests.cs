/*
 * Starts each scene of the library, measures its buttons and pointer-taking colliders, and gathers
 * the ones that are too small into a single failure message. Buttons are measured in canvas units
 * through ButtonSize, colliders in world units, and reflection on the script types tells which
 * objects take the pointer.
 */
using System.Reflection;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>
/// Everything a child presses or drags is big enough for a small hand: at least 72 units each way on the 1200 × 800
/// canvas, and at least 0.9 world units for things in the world.
/// </summary>
public class TargetSizeTests
{
    /// <summary>
    /// The two minimums also fix the exchange rate used for world canvases: 72 / 0.9 = 80 canvas
    /// units to one world unit.
    /// </summary>
    private const float CanvasMinimum = 72;
    private const float WorldMinimum = 0.9f;

    [Fact]
    public void Every_pressable_or_draggable_thing_in_every_scene_is_big_enough()
    {
        var library = GameContent.Library();
        // Without this an empty library would pass, as the loop would check nothing.
        Assert.NotEmpty(library.SceneNames);
        var tooSmall = new List<string>();
        foreach (var sceneName in library.SceneNames)
        {
            // Script errors are logged rather than fatal, so one failing scene does not hide the
            // sizes in the others.
            var h = GamePlayer.FromLibrary(library, new PlayOptions { StartScene = sceneName, Errors = ErrorPolicy.LogAndGoOn });
            foreach (var obj in h.Scene.AllObjects)
            {
                if (obj.GetComponent<UIButton>() != null && ButtonSize(obj) is { } size && (size.X < CanvasMinimum || size.Y < CanvasMinimum))
                    tooSmall.Add($"{sceneName}: button \"{obj.Name}\" is {size.X:0} × {size.Y:0} canvas units");
                if (TakesPointer(obj) && obj.GetComponent<BoxCollider>() is { } box)
                {
                    // A mirrored object has a negative scale, hence the absolute values below: 0.5
                    // wide at scale -2 counts as 1.
                    var world = box.Size * obj.Transform.LossyScale;
                    if (MathF.Abs(world.X) < WorldMinimum || MathF.Abs(world.Y) < WorldMinimum)
                        tooSmall.Add($"{sceneName}: \"{obj.Name}\" can be pressed through a {MathF.Abs(world.X):0.00} × {MathF.Abs(world.Y):0.00} collider");
                }
            }
        }
        Assert.True(tooSmall.Count == 0, "Targets too small for a child:\n" + string.Join("\n", tooSmall));
    }

    /// <summary>The button's picture as the child sees it: its size through every scale up to the canvas.</summary>
    private static System.Numerics.Vector2? ButtonSize(SceneObject button)
    {
        // Null makes the caller's size pattern fail, so a button without a graphic or canvas is
        // not measured.
        if (button.GetComponent<UIElement>() is not { } graphic || graphic.Canvas is not { } canvas) return null;
        // Dividing by the canvas's scale cancels it: 0.02 on a 0.01 canvas leaves 2, so a width of
        // 40 counts as 80.
        var scale = button.Transform.LossyScale / canvas.Owner.Transform.LossyScale;
        var size = graphic.Size * new System.Numerics.Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // On a world canvas, a width of 100 at canvas scale 0.01 is 1 world unit and becomes 80.
        // The canvas's X scale serves both axes.
        return canvas.Mode == CanvasMode.World ? size * canvas.Owner.Transform.LossyScale.X * (CanvasMinimum / WorldMinimum) : size;
    }

    private static bool TakesPointer(SceneObject obj) => obj.Components.OfType<SceneScript>().Any(s => Overrides(s.GetType()));

    /// <summary>
    /// A hook still declared by SceneScript was not overridden. The names must match the base
    /// methods, because a name that is not found yields null and counts as an override.
    /// </summary>
    private static bool Overrides(Type script) =>
        new[] { "OnPointerDown", "OnPointerDrag", "OnPointerUp" }.Any(hook =>
            script.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(SceneScript));
}
