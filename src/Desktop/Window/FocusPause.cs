namespace Velmo.Desktop.Window;

public enum FocusChange { None, Pause, Resume }

/// <summary>
/// Pauses when the window loses focus and goes on when it gets it back. A window that starts without focus (opened
/// behind another, or on a virtual screen with no window manager) runs: it has not lost anything.
/// </summary>
public sealed class FocusPause(bool focusedAtStart)
{
    private bool focused = focusedAtStart;

    public bool Paused { get; private set; }

    public FocusChange Update(bool focusedNow)
    {
        if (focusedNow == focused) return FocusChange.None;
        focused = focusedNow;
        Paused = !focusedNow;
        return focusedNow ? FocusChange.Resume : FocusChange.Pause;
    }
}
