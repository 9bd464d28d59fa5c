using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The adult check shown before anything leaves the game: the grown-up presses and holds a button for a few
/// seconds. Passed, the waiting request goes on; cancelled, the scene is left as it was. Each request asks again.
/// The gate is a scene object, switched off until a request comes.
/// </summary>
public sealed class ParentalGate : SceneScript
{
    /// <summary>The name of the gate's object in a scene that opens web addresses.</summary>
    public const string ObjectName = "ParentalGate";

    public float holdSeconds = 3;

    /// <summary>The button the adult holds.</summary>
    public UIButton? holdButton;

    /// <summary>Fills while the button is held.</summary>
    public UIImage? progress;

    private Action? waiting;
    private float held;

    public bool IsAsking => waiting != null && Owner.ActiveInHierarchy;

    /// <summary>Shows the gate; the action runs only once an adult has held the button long enough.</summary>
    public void Ask(Action onPassed)
    {
        waiting = onPassed;
        held = 0;
        Progress("ask").FillAmount = 0;
        Owner.SetActive(true);
    }

    protected override void Update()
    {
        if (waiting == null) return;
        var button = holdButton.Required(this, nameof(holdButton), "parental gate");
        held = button.IsPressed ? held + DeltaTime : 0;
        Progress("parental gate").FillAmount = held / holdSeconds;
        if (held < holdSeconds) return;
        var passed = waiting;
        Close();
        passed();
    }

    /// <summary>Bound to the gate's cancel button.</summary>
    public void cancel() => Close();

    private void Close()
    {
        waiting = null;
        held = 0;
        Owner.SetActive(false);
    }

    private UIImage Progress(string operation) => progress.Required(this, nameof(progress), operation);
}

/// <summary>
/// Puts the parental gate of the active scene in front of every web address the game opens. The address and the
/// logs are those of the request; only the opening waits for the adult.
/// </summary>
public sealed class GatedPlatform(IPlatform inner) : IPlatform
{
    public bool IsReachable => inner.IsReachable;

    public bool OpenUrl(string url)
    {
        var runtime = Runtime.Current;
        var gate = runtime.Scene.FindIncludingInactive(ParentalGate.ObjectName)?.GetComponent<ParentalGate>()
            ?? throw new ContentError(ParentalGate.ObjectName, $"open {url}", "no parental gate in the scene:");
        gate.Ask(() => inner.OpenUrl(url));
        return true;
    }
}
