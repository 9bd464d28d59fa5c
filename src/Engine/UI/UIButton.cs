namespace Velmo.Engine;

/// <summary>An operation of one script, bound in the scene, with its optional int argument.</summary>
public sealed record ScriptBinding(SceneScript Script, Operation Operation, int? Argument)
{
    public void Invoke() => Operation.Invoke(Script, Argument);

    public override string ToString() => $"{Script.GetType().Name}.{Operation.Name} on \"{Script.Owner.Name}\"";
}

/// <summary>A button's event: operations bound in the scene, then listeners added at run time, in order.</summary>
public sealed class ButtonEvent
{
    private readonly List<ScriptBinding> bindings = [];
    private readonly List<Action> listeners = [];

    public IReadOnlyList<ScriptBinding> Bindings => bindings;

    public void Bind(ScriptBinding binding) => bindings.Add(binding);

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    internal void Raise(UIButton button, string hook)
    {
        foreach (var b in bindings.ToArray())
        {
            if (b.Script.IsDestroyed) continue;
            try { b.Invoke(); }
            catch (Exception e) { button.Runtime.Report(e, b.Script, hook); }
        }
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { button.Runtime.Report(e, button, hook); }
        }
    }
}

/// <summary>
/// A pressable UI element. Its hit area is the image or text on its object. Press-down fires at the press, release
/// at the release, and click at a release over the same button; a button that is not interactable ignores the pointer.
/// </summary>
public sealed class UIButton : Component
{
    public bool Interactable { get; set; } = true;

    public ButtonEvent OnClick { get; } = new();

    public ButtonEvent OnPressDown { get; } = new();

    public ButtonEvent OnRelease { get; } = new();

    /// <summary>Held down by the pointer right now (for drawing a pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public bool CanBePressed => Interactable && IsLive;

    internal override void AddToHash(ref StateHasher hash) { hash.Add(Interactable); hash.Add(IsPressed); }
}
