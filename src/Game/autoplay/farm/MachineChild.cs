using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Autoplay.Farm;

/// <summary>
/// A scripted child for one farm machine scene. It looks at the scene as a child would: it presses the first thing its
/// rules say can be pressed now, and when nothing can, it waits. It finishes the scene from wherever it stands, so it
/// can take over after any other player. It is stuck when nothing it may press comes within <see cref="Patience"/>
/// game seconds; the failure names the scene and what it waited for.
/// </summary>
public abstract class MachineChild(GamePlayer player)
{
    /// <summary>Game seconds the child waits for anything to press; no machine makes a child wait this long.</summary>
    public const float Patience = 60;

    /// <summary>Game seconds a machine scene may take under the child's presses; a scene still going then never ends.</summary>
    public const float SceneBudget = 300;

    protected GamePlayer Player { get; } = player;

    /// <summary>The presses the child knows, in the order it prefers them; the first that can be made now is made.</summary>
    protected abstract IEnumerable<(string Button, Func<bool> When)> Rules { get; }

    /// <summary>Plays the scene until the scene that follows it is loaded, or only until a press <paramref name="stopAfter"/> picks.</summary>
    public void FinishScene(Func<string, bool>? stopAfter = null)
    {
        var scene = Player.Scene;
        string last = "the scene's first press";
        double until = Player.Runtime.Clock.Elapsed + SceneBudget;
        while (Player.Scene == scene)
        {
            if (Player.Runtime.Clock.Elapsed > until)
                throw new ContentFailure($"stuck in scene \"{scene.Name}\" at step \"the scene ends\": still going {SceneBudget} s after the child took over (last press: {last})");
            int frames = (int)(Patience / GamePlayer.FrameTime);
            string? press = null;
            for (int i = 0; i < frames && Player.Scene == scene; i++)
            {
                CloseAnyAd();
                press = Rules.FirstOrDefault(r => CanPress(r.Button) && r.When()).Button;
                if (press != null) break;
                Player.Step();
            }
            if (Player.Scene != scene) return;
            if (press == null)
                throw new ContentFailure($"stuck in scene \"{scene.Name}\" at step \"what follows {last}\"");
            Player.Click(press);
            last = press;
            if (stopAfter?.Invoke(press) == true) return;
            if (press == "nxt_btn") Player.RunUntil(() => Player.Scene != scene, Patience, $"scene \"{scene.Name}\" hands over");
        }
    }

    /// <summary>The button is shown and usable, and a press at its centre reaches it.</summary>
    protected bool CanPress(string name)
    {
        if (Player.Runtime.Find(name) is not { } obj || obj.GetComponent<UIButton>() is not { CanBePressed: true }) return false;
        var input = Player.Runtime.Input;
        return input.ScreenPointOf(obj) is { } point && input.TargetAt(point) == obj;
    }

    protected bool Shown(string name) => Player.Runtime.Find(name) != null;

    /// <summary>The button has come to rest at world x.</summary>
    protected bool ArrivedAt(string name, float x) =>
        Player.Runtime.Find(name) is { } o && MathF.Abs(o.Transform.Position.X - x) < 0.01f;

    private void CloseAnyAd()
    {
        if (Player.Runtime.Find(AdDisplay.CloseButtonName) != null) Player.Click(AdDisplay.CloseButtonName);
    }
}

/// <summary>
/// The child at a lever machine: the next button once it has come in; the machine's own buttons whenever they work;
/// the down lever when the lever hint shows (an item waits at the machine); the up lever whenever it works.
/// </summary>
public sealed class LeverChild(GamePlayer player, params string[] machineButtons) : MachineChild(player)
{
    protected override IEnumerable<(string Button, Func<bool> When)> Rules
    {
        get
        {
            yield return ("nxt_btn", () => ArrivedAt("nxt_btn", 4));
            foreach (var button in machineButtons) yield return (button, () => true);
            yield return ("lever_down", () => Shown("black_image"));
            yield return ("lever_up", () => true);
        }
    }
}

/// <summary>The child in the popcorn kitchen: the next button once it has come in, else the one step button that works.</summary>
public sealed class KitchenChild(GamePlayer player) : MachineChild(player)
{
    private static readonly string[] Steps =
        ["valve_1", "pepper_on", "pepper_off", "salt_on", "salt_off", "oil_on", "fire_btn", "stand_on", "valve_2"];

    protected override IEnumerable<(string Button, Func<bool> When)> Rules
    {
        get
        {
            yield return ("nxt_btn", () => ArrivedAt("nxt_btn", 4));
            foreach (var step in Steps) yield return (step, () => true);
        }
    }
}

/// <summary>The scripted children of the machine scenes, by scene name.</summary>
public static class MachineChildren
{
    public static MachineChild? For(string scene, GamePlayer player) => scene switch
    {
        "scene_3" => new LeverChild(player, "on"),
        "scene_4" => new LeverChild(player, "on", "arm1_on", "arm2_on", "arm3_on"),
        "scene_5" => new LeverChild(player, "on"),
        "scene_6" => new LeverChild(player, "arm_on", "on"),
        "scene_7" => new KitchenChild(player),
        "scene_8" => new LeverChild(player, "stamp_1_up", "stamp_2_up"),
        _ => null,
    };
}
