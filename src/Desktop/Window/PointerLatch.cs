namespace Velmo.Desktop.Window;

/// <summary>
/// Holds a press for at least one step. The window is polled once a frame and steps run only when due, so a quick
/// tap can go down and up between two steps; the engine still sees it down for one step and up on the next.
/// </summary>
public sealed class PointerLatch
{
    private bool held;
    private bool pressedUnseen;

    /// <summary>The button's state at this frame's poll, and whether it went down since the last poll.</summary>
    public void Observe(bool down, bool pressedSincePoll)
    {
        held = down;
        if (pressedSincePoll) pressedUnseen = true;
    }

    /// <summary>The state the next step sees.</summary>
    public bool TakeForStep()
    {
        bool down = held || pressedUnseen;
        pressedUnseen = false;
        return down;
    }
}
