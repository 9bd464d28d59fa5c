using Velmo.Engine;

namespace Velmo.Game.Autoplay.Farm;

/// <summary>
/// The scripted child at one farm machine scene. It looks at the scene as a child would: it presses the first thing
/// its rules say can be pressed now, and when nothing can, it waits. It finishes the scene from wherever it stands, so
/// it can take over after any other player. It is stuck when nothing it may press comes within
/// <see cref="Patience"/> game seconds, or when the scene is still going <see cref="SceneBudget"/> seconds on; the
/// failure names the scene and what it waited for.
/// </summary>
public abstract class MachineChild(ChildHands hands)
{
    /// <summary>Game seconds the child waits for anything to press; no machine makes a child wait this long.</summary>
    public const float Patience = 60;

    /// <summary>Game seconds a machine scene may take under the child's presses; a scene still going then never ends.</summary>
    public const float SceneBudget = 300;

    protected ChildHands Hands { get; } = hands;

    /// <summary>The presses the child knows, in the order it prefers them; the first that can be made now is made.</summary>
    protected abstract IEnumerable<(string Button, Func<bool> When)> Rules { get; }

    /// <summary>Plays the scene until the scene that follows it is loaded, or only until a press <paramref name="stopAfter"/> picks.</summary>
    public void FinishScene(Func<string, bool>? stopAfter = null)
    {
        var player = Hands.Player;
        var scene = player.Scene;
        string last = "the scene's first press";
        double until = player.Runtime.Clock.Elapsed + SceneBudget;
        while (player.Scene == scene)
        {
            if (player.Runtime.Clock.Elapsed > until)
                throw new ContentFailure($"stuck in scene \"{scene.Name}\" at step \"the scene ends\": still going {SceneBudget} s after the child took over (last press: {last})");
            string? press = null;
            Hands.WaitFor(() => player.Scene != scene || (press = NextPress()) != null, $"what follows {last}", Patience);
            if (press == null) return;
            player.Click(press);
            last = press;
            if (stopAfter?.Invoke(press) == true) return;
            if (press == "nxt_btn") Hands.WaitFor(() => player.Scene != scene, $"scene \"{scene.Name}\" hands over");
        }
    }

    private string? NextPress()
    {
        foreach (var (button, when) in Rules)
            if (CanPress(button) && when()) return button;
        return null;
    }

    /// <summary>The button is shown and usable, and a press at its centre reaches it.</summary>
    protected bool CanPress(string name) =>
        Hands.Runtime.Find(name)?.GetComponent<UIButton>() is { CanBePressed: true } && Hands.Reachable(name);

    protected bool Shown(string name) => Hands.Runtime.Find(name) != null;
}

/// <summary>
/// The child at a lever machine: the next button once it has come in; the machine's own buttons whenever they work;
/// the down lever when the lever hint shows (an item waits at the machine); the up lever whenever it works.
/// </summary>
public sealed class LeverChild(ChildHands hands, params string[] machineButtons) : MachineChild(hands)
{
    protected override IEnumerable<(string Button, Func<bool> When)> Rules
    {
        get
        {
            yield return ("nxt_btn", () => Hands.ArrivedAtWorldX("nxt_btn", 4));
            foreach (var button in machineButtons) yield return (button, () => true);
            yield return ("lever_down", () => Shown("black_image"));
            yield return ("lever_up", () => true);
        }
    }
}

/// <summary>The child in the popcorn kitchen: the next button once it has come in, else the one step button that works.</summary>
public sealed class KitchenChild(ChildHands hands) : MachineChild(hands)
{
    private static readonly string[] Steps =
        ["valve_1", "pepper_on", "pepper_off", "salt_on", "salt_off", "oil_on", "fire_btn", "stand_on", "valve_2"];

    protected override IEnumerable<(string Button, Func<bool> When)> Rules
    {
        get
        {
            yield return ("nxt_btn", () => Hands.ArrivedAtWorldX("nxt_btn", 4));
            foreach (var step in Steps) yield return (step, () => true);
        }
    }
}

/// <summary>A machine scene in the farm story's play: its scripted child finishes it.</summary>
public sealed class MachinePlay(string scene) : IFarmScenePlay
{
    public string Scene => scene;

    public void Play(ChildHands hands) => MachineChildren.For(scene, hands).FinishScene();
}

/// <summary>The scripted children of the machine scenes: what each presses besides its levers.</summary>
public static class MachineChildren
{
    private static readonly Dictionary<string, Func<ChildHands, MachineChild>> Children = new(StringComparer.Ordinal)
    {
        ["scene_3"] = hands => new LeverChild(hands, "on"),
        ["scene_4"] = hands => new LeverChild(hands, "on", "arm1_on", "arm2_on", "arm3_on"),
        ["scene_5"] = hands => new LeverChild(hands, "on"),
        ["scene_6"] = hands => new LeverChild(hands, "arm_on", "on"),
        ["scene_7"] = hands => new KitchenChild(hands),
        ["scene_8"] = hands => new LeverChild(hands, "stamp_1_up", "stamp_2_up"),
    };

    /// <summary>The machine scenes, whatever their place in the story.</summary>
    public static IReadOnlyCollection<string> Scenes => Children.Keys;

    public static MachineChild For(string scene, ChildHands hands) =>
        Children.TryGetValue(scene, out var child) ? child(hands) : throw new ArgumentException($"\"{scene}\" is no machine scene", nameof(scene));
}
