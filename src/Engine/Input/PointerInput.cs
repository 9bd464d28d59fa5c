using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The single pointer and the back key. Hosts (the window, the test harness) set the raw state before a step; the
/// step turns edges into presses, drags and releases on what the frame's view has on top under the pointer: an
/// interactable UI button, else (unless the UI blocks it) a collider.
/// </summary>
public sealed class PointerInput
{
    private readonly Runtime runtime;
    private bool wasDown;
    private UIButton? pressedButton;
    private SceneObject? pressedObject;

    internal PointerInput(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 Position { get; set; }

    public bool IsDown { get; set; }

    /// <summary>The back key (Escape on the desktop) is held.</summary>
    public bool BackKeyHeld { get; set; }

    /// <summary>The object whose collider took the current press, while it is held.</summary>
    public SceneObject? Held => pressedObject;

    /// <summary>The pointer position in the world, through the main camera.</summary>
    public Vector3 WorldPosition => runtime.MainCamera?.ScreenToWorld(Position) ?? Vector3.Zero;

    /// <summary>Whether something under this screen point would take a press (for showing a hand cursor).</summary>
    public bool CanPressAt(Vector2 screenPoint) => runtime.View.TopmostAt(screenPoint).CanPress;

    internal void Process()
    {
        bool down = IsDown;
        if (down && !wasDown) Press();
        else if (down && pressedObject != null) Drag();
        else if (!down && wasDown) Release();
        wasDown = down;
    }

    private void Press()
    {
        var hit = runtime.View.TopmostAt(Position);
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
