using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The single pointer and the back key. Hosts (the window, the test harness) set the raw state before a step; the
/// step turns edges into presses, drags and releases on what the frame's view has on top under the pointer: an
/// interactable UI button, else (unless the UI blocks it) a collider. A drag that leaves the view is held at its edge,
/// so the tool stays where the child can see it.
/// </summary>
public sealed class PointerInput
{
    private readonly Runtime runtime;
    private bool wasDown;
    private bool backWasHeld;
    private UIButton? pressedButton;
    private SceneObject? pressedObject;

    internal PointerInput(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 Position { get; set; }

    public bool IsDown { get; set; }

    /// <summary>The back key (Escape on the desktop) is held.</summary>
    public bool BackKeyHeld { get; set; }

    /// <summary>
    /// The back key went down in this step. A press acts once however long it is held, and a scene loaded by it
    /// sees no press until the key has been let go.
    /// </summary>
    public bool BackKeyPressed { get; private set; }

    /// <summary>A press began in this step inside the view.</summary>
    public bool PressBegan { get; private set; }

    /// <summary>A press that began inside the view is held down (whatever it went to).</summary>
    public bool PressHeld { get; private set; }

    /// <summary>The press that began in this step went to a UI button or was stopped by a UI panel.</summary>
    public bool PressHitUI { get; private set; }

    /// <summary>The object whose collider took the current press, while it is held.</summary>
    public SceneObject? Held => pressedObject;

    /// <summary>The pointer position in the world, through the main camera.</summary>
    public Vector3 WorldPosition => runtime.MainCamera?.ScreenToWorld(Position) ?? Vector3.Zero;

    /// <summary>Whether something under this screen point would take a press (for showing a hand cursor).</summary>
    public bool CanPressAt(Vector2 screenPoint) => runtime.View.TopmostAt(screenPoint).CanPress;

    /// <summary>Whether a screen point lies in the drawn view, not in the bars that letterbox it.</summary>
    public bool InView(Vector2 screenPoint) => runtime.View.InView(screenPoint);

    /// <summary>The object a press at this screen point would go to: a UI button's, else a collider's; null for none.</summary>
    public SceneObject? TargetAt(Vector2 screenPoint)
    {
        var hit = runtime.View.TopmostAt(screenPoint);
        return hit.OnUI ? hit.Button?.Owner : hit.Collider?.Owner;
    }

    /// <summary>
    /// Where a press on an object lands, in screen pixels: the centre of its UI element, else of its collider, else
    /// its position; null without a camera for a world object.
    /// </summary>
    public Vector2? ScreenPointOf(SceneObject obj)
    {
        if (obj.GetComponent<UIElement>() is { Canvas: { } canvas } ui)
        {
            var centre = obj.Transform.TransformPoint(new Vector3((0.5f - ui.Pivot.X) * ui.Size.X, (0.5f - ui.Pivot.Y) * ui.Size.Y, 0));
            if (canvas.Mode == CanvasMode.Screen) return CanvasToScreen(new Vector2(centre.X, centre.Y));
            return runtime.MainCamera?.WorldToScreen(centre);
        }
        var world = obj.GetComponent<BoxCollider>() is { } box ? obj.Transform.TransformPoint(box.Center) : obj.Transform.Position;
        return runtime.MainCamera?.WorldToScreen(world);
    }

    /// <summary>A point of the screen canvas (1200 × 800 units, origin centre, y up) in screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var (min, max) = runtime.View.ViewCorners();
        return new Vector2(min.X + (canvasPoint.X / Canvas.ReferenceSize.X + 0.5f) * (max.X - min.X),
            min.Y + (0.5f - canvasPoint.Y / Canvas.ReferenceSize.Y) * (max.Y - min.Y));
    }

    internal void Process()
    {
        BackKeyPressed = BackKeyHeld && !backWasHeld;
        backWasHeld = BackKeyHeld;
        bool down = IsDown;
        PressBegan = false;
        PressHitUI = false;
        if (down && !wasDown) Press();
        else if (down && pressedObject != null)
        {
            var (min, max) = runtime.View.ViewCorners();
            Position = Vector2.Clamp(Position, min, max);
            Drag();
        }
        else if (!down && wasDown)
        {
            PressHeld = false;
            Release();
        }
        wasDown = down;
    }

    private void Press()
    {
        // A press that starts in the bars is no press at all, for as long as it is held.
        if (!InView(Position)) return;
        PressBegan = true;
        PressHeld = true;
        var hit = runtime.View.TopmostAt(Position);
        PressHitUI = hit.OnUI;
        if (hit.Button is { } button)
        {
            pressedButton = button;
            button.IsPressed = true;
            button.OnPressDown.Raise(button, "press-down");
            return;
        }
        if (hit.Collider is { } collider)
        {
            pressedObject = collider.Owner;
            ScriptList.Notify(pressedObject, "pointer pressed", static s => s.OnPointerDown());
        }
    }

    private void Drag()
    {
        if (pressedObject is { IsDestroyed: false } obj) ScriptList.Notify(obj, "pointer dragged", static s => s.OnPointerDrag());
        else pressedObject = null;
    }

    private void Release()
    {
        if (pressedButton is { } button)
        {
            pressedButton = null;
            button.IsPressed = false;
            // A button hidden or switched off while held has left the game: its release would act on a state moved on.
            if (!button.IsLive) return;
            button.OnRelease.Raise(button, "release");
            if (button.CanBePressed && runtime.View.TopmostAt(Position).Button == button) button.OnClick.Raise(button, "click");
            return;
        }
        if (pressedObject is { } obj)
        {
            pressedObject = null;
            ScriptList.Notify(obj, "pointer released", static s => s.OnPointerUp());
        }
    }
}
