using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Autoplay;

/// <summary>
/// What every scripted child does with its hands, through the same input path as a mouse: waits for something (closing
/// any full-screen ad by its close button after a look at it), presses, picks a tool up and moves it so that its working box
/// lands on a point. It also keeps the time spent in each scene. When a thing it waits for does not come it stops
/// with a <see cref="ContentFailure"/> naming the scene and the step. Once the run it plays in is over
/// (<see cref="IsOver"/>) every wait returns false at once and nothing is held any more.
/// </summary>
public sealed class ChildHands(GamePlayer player)
{
    /// <summary>Game seconds the child waits for any one thing before it calls itself stuck.</summary>
    public const float Patience = 90;

    private readonly List<(string Scene, double Seconds)> times = [];
    private double sceneStart;
    private string currentScene = "";
    private Scene? arrivedIn;

    public GamePlayer Player => player;

    public Runtime Runtime => player.Runtime;

    /// <summary>The host has ended the run: the child plays no further.</summary>
    public bool IsOver => player.IsOver;

    /// <summary>The scenes gone through, each with the game seconds until the next one (its loading screen included).</summary>
    public IReadOnlyList<(string Scene, double Seconds)> SceneTimes => times;

    /// <summary>Whether the child has arrived in this scene and is still in the same instance of it.</summary>
    public bool IsAt(string scene) => player.Scene == arrivedIn && player.Scene.Name == scene;

    /// <summary>Waits for the scene to come; a scene that reloads itself is a new arrival, so a new instance is waited for.</summary>
    public void Arrive(string scene)
    {
        if (!WaitFor(() => player.Scene != arrivedIn && player.Scene.Name == scene, $"reach {scene}")) return;
        arrivedIn = player.Scene;
        if (currentScene.Length > 0) times.Add((currentScene, Runtime.Clock.Elapsed - sceneStart));
        currentScene = scene;
        sceneStart = Runtime.Clock.Elapsed;
    }

    /// <summary>
    /// Waits, closing any ad, until the condition holds: true then, false when the run is over first; stuck after
    /// <paramref name="patience"/> game seconds (default <see cref="Patience"/>).
    /// </summary>
    public bool WaitFor(Func<bool> condition, string what, float patience = Patience)
    {
        int frames = (int)(patience / GamePlayer.FrameTime);
        for (int i = 0; i < frames && !IsOver; i++)
        {
            CloseAnyAd();
            if (condition()) return true;
            player.Step();
        }
        if (IsOver) return false;
        throw new ContentFailure($"stuck in scene \"{player.Scene.Name}\" at step \"{what}\"");
    }

    /// <summary>Waits until the object is there (and, for a button, usable), then presses and releases it.</summary>
    public void Press(string name)
    {
        WaitFor(() => Runtime.Find(name) is { } o && (o.GetComponent<UIButton>() is not { } b || b.CanBePressed), $"press {name}");
        player.Click(name);
    }

    /// <summary>Whether the object stands at local x (within half a unit).</summary>
    public bool Arrived(string name, float x) =>
        Runtime.Find(name) is { } o && MathF.Abs(o.Transform.LocalPosition.X - x) < 0.5f;

    /// <summary>Whether the object stands at world x, its tweens done.</summary>
    public bool ArrivedAtWorldX(string name, float x) =>
        Runtime.Find(name) is { } o && MathF.Abs(o.Transform.Position.X - x) < 0.05f && Tween.Count(o) == 0;

    /// <summary>The object is active and the point a press on it would use lies in the view.</summary>
    public bool InView(string name) =>
        Runtime.Find(name) is { } o && Runtime.Input.ScreenPointOf(o) is { } point && Runtime.Input.InView(point);

    /// <summary>The tool can be picked up: its collider is on and it carries its drag behaviour.</summary>
    public bool ToolReady(string name) =>
        Runtime.Find(name) is { } tool && tool.GetComponent<BoxCollider>() is { IsLive: true } && tool.GetComponent<Drag>() != null;

    /// <summary>The pointer is down and the tool still follows it.</summary>
    public bool StillHeld(string name) => !IsOver && Runtime.Find(name)?.GetComponent<Drag>() != null && Runtime.Input.IsDown;

    /// <summary>A held tool: where the pointer took it, and where its working box lies from its position.</summary>
    public sealed record Grip(SceneObject Tool, Vector3 PointerToObject, Vector3 ObjectToCollider);

    /// <summary>A press at the object's point would reach it: it is in view and nothing lies over it there.</summary>
    public bool Reachable(string name) =>
        Runtime.Find(name) is { } o && Runtime.Input.ScreenPointOf(o) is { } point && Runtime.Input.InView(point)
        && Runtime.Input.TargetAt(point) == o;

    /// <summary>Presses on the tool's collider, once nothing lies over it, and keeps the pointer down.</summary>
    public Grip BeginDrag(string name)
    {
        WaitFor(() => Reachable(name), $"reach {name}");
        var tool = player.Object(name);
        player.PointerDown(player.ScreenPointOf(name));
        var pointer = Runtime.Input.WorldPosition;
        var collider = tool.Require<BoxCollider>("autoplay drag");
        var colliderCentre = tool.Transform.TransformPoint(collider.Center);
        return new Grip(tool, tool.Transform.Position - pointer, colliderCentre - tool.Transform.Position);
    }

    /// <summary>Moves the held pointer so that the tool's working box (or another point of it) lands on a world point.</summary>
    public void MoveToolTo(Grip grip, Vector3 target, int frames, Vector3? point = null)
    {
        var objectAt = target - (point ?? grip.ObjectToCollider);
        var pointer = objectAt - grip.PointerToObject;
        player.PointerMove(player.WorldToScreen(pointer with { Z = 0 }), frames);
    }

    /// <summary>Lets go of whatever is held.</summary>
    public void Release() => player.PointerUp();

    /// <summary>A child looks at a poster for a moment before pressing its close button.</summary>
    private void CloseAnyAd()
    {
        // Only a shown poster is looked at: asking for the ad services would start them, and a watching child must
        // leave the game as it is, or a replay of its input would not meet the same game.
        if (Runtime.Find(AdDisplay.CloseButtonName) == null) return;
        var display = AdServices.Current.Display;
        if (display.IsOverlayShown && display.OverlaySecondsLeft <= AdServices.Current.Policy.ShowLength - 1)
            player.Click(AdDisplay.CloseButtonName);
    }
}
