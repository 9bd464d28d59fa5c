using System.Numerics;
using Velmo.Engine.Loading;

namespace Velmo.Engine.Playing;

/// <summary>How a player made from scene content runs.</summary>
public sealed record PlayOptions
{
    public int Seed { get; init; } = 1;

    public HeadlessPlatform Platform { get; init; } = new();

    /// <summary>The scene to load first; by default the project's start scene.</summary>
    public string? StartScene { get; init; }

    /// <summary>Strict by default: any content or script error fails the step at once.</summary>
    public ErrorPolicy Errors { get; init; } = ErrorPolicy.Fail;

    /// <summary>Runs in the new runtime before the start scene loads: the place to set up the game's shared state.</summary>
    public Action<Runtime>? Prepare { get; init; }
}

/// <summary>Whether a run goes on after a step: a host says <see cref="Over"/> once its run has ended.</summary>
public enum StepStatus
{
    Going,
    Over,
}

/// <summary>
/// Plays a runtime as a child would, for tests and the scripted child: steps frames, and presses, drags and
/// releases through the same input path as the window (screen points from the camera, then hit testing).
/// By default the runtime is strict: any content or script error fails at once with the logged text.
/// </summary>
public sealed class GamePlayer
{
    public const float FrameTime = 1f / 60f;

    private readonly Func<float, StepStatus> step;

    public GamePlayer(RuntimeOptions options, string startScene, ErrorPolicy errors = ErrorPolicy.Fail, Action<Runtime>? prepare = null)
        : this(new Runtime(options), errors)
    {
        prepare?.Invoke(Runtime);
        Runtime.LoadScene(startScene);
    }

    /// <summary>
    /// Drives a runtime someone else made and loaded, such as a host's during a scripted autoplay;
    /// <paramref name="step"/> replaces the plain runtime step (the host steps, checks its ends and shows the frame).
    /// </summary>
    public GamePlayer(Runtime runtime, ErrorPolicy errors = ErrorPolicy.Fail, Func<float, StepStatus>? step = null)
    {
        Runtime = runtime;
        Runtime.Errors = errors;
        this.step = step ?? (dt =>
        {
            runtime.Step(dt);
            return StepStatus.Going;
        });
    }

    /// <summary>Loads the start scene of a scene library into a new headless runtime.</summary>
    public static GamePlayer FromLibrary(SceneLibrary library, PlayOptions? options = null)
    {
        options ??= new PlayOptions();
        var runtime = new RuntimeOptions { Scenes = library, Clips = library.Clips, Platform = options.Platform, Seed = options.Seed };
        return new GamePlayer(runtime, options.StartScene ?? library.StartScene, options.Errors, options.Prepare) { Library = library };
    }

    /// <summary>Scenes written inline (name → YAML), with the art, sounds and script types they use.</summary>
    public static GamePlayer FromText(SceneTexts texts, ScriptTypes scripts, ArtCatalog? art = null, ClipLibrary? clips = null, PlayOptions? options = null) =>
        FromLibrary(SceneLibrary.FromText(texts, art, clips, scripts), options);

    /// <summary>One scene written inline, started at once.</summary>
    public static GamePlayer FromYaml(string sceneName, string yaml, params Type[] scripts) =>
        FromText(SceneTexts.Of((sceneName, yaml)), ScriptTypes.Of(scripts));

    /// <summary>The game's content folder (scenes/ and art/ under <paramref name="contentRoot"/>).</summary>
    public static GamePlayer FromContent(string contentRoot, ScriptTypes scripts, ClipLibrary clips, PlayOptions? options = null) =>
        FromLibrary(new SceneLibrary(contentRoot, new ArtCatalog(Path.Combine(contentRoot, "art")), clips, scripts), options);

    public Runtime Runtime { get; }

    /// <summary>The library the scenes come from, when the player was made from scene content.</summary>
    public SceneLibrary? Library { get; private init; }

    public Scene Scene => Runtime.Scene;

    public IEnumerable<string> Log => Runtime.Log.Texts;

    /// <summary>Content and script errors logged so far (with strict mode off, the ones that did not fail a step).</summary>
    public IEnumerable<LogEntry> Errors => Runtime.Log.Errors;

    public HeadlessPlatform? Platform => Runtime.Platform as HeadlessPlatform;

    /// <summary>
    /// The run this player plays in is over (its host ended it): no step is taken any more, every move is left
    /// undone and every wait returns at once, so a scripted child comes to its end by itself.
    /// </summary>
    public bool IsOver { get; private set; }

    public StepStatus Step(float dt = FrameTime)
    {
        if (IsOver) return StepStatus.Over;
        if (step(dt) == StepStatus.Over) IsOver = true;
        return IsOver ? StepStatus.Over : StepStatus.Going;
    }

    public void Steps(int frames, float dt = FrameTime)
    {
        for (int i = 0; i < frames && !IsOver; i++) Step(dt);
    }

    /// <summary>Advances game time by whole frames covering the given seconds.</summary>
    public void Advance(float seconds, float dt = FrameTime) => Steps((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps until the condition holds, failing after the given game seconds.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition() || IsOver) return;
            Step();
        }
        if (!condition() && !IsOver) throw new ContentFailure($"{what}: not reached in {maxSeconds} s (scene \"{Scene.Name}\")");
    }

    public SceneObject Object(string name) =>
        Runtime.Find(name) ?? throw new ContentFailure($"no active object \"{name}\" in scene \"{Scene.Name}\"");

    /// <summary>The screen point (pixels) over the centre of an object's collider, UI element or position.</summary>
    public Vector2 ScreenPointOf(string name) =>
        Runtime.Input.ScreenPointOf(Object(name)) ?? throw new ContentFailure($"no camera in scene \"{Scene.Name}\"");

    public Vector2 WorldToScreen(Vector3 world) => Camera().WorldToScreen(world);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Runtime.Input.CanvasToScreen(canvasPoint);

    private Camera Camera() => Runtime.MainCamera ?? throw new ContentFailure($"no camera in scene \"{Scene.Name}\"");

    /// <summary>Puts the pointer down at a screen point and steps one frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        if (IsOver) return;
        Runtime.Input.Position = screen;
        Runtime.Input.IsDown = true;
        Step();
    }

    /// <summary>Moves the held pointer to a screen point over a number of frames.</summary>
    public void PointerMove(Vector2 screen, int frames = 1)
    {
        if (IsOver) return;
        var from = Runtime.Input.Position;
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Input.Position = Vector2.Lerp(from, screen, i / (float)frames);
            Step();
        }
    }

    public void PointerUp()
    {
        if (IsOver) return;
        Runtime.Input.IsDown = false;
        Step();
    }

    /// <summary>Presses on an object by name (collider or UI), holds for a frame, and releases.</summary>
    public void Click(string name)
    {
        if (IsOver) return;
        PointerDown(ScreenPointOf(name));
        Step();
        PointerUp();
    }

    /// <summary>Presses a UI button by name, failing if it is not interactable.</summary>
    public void PressButton(string name)
    {
        if (IsOver) return;
        var button = Object(name).GetComponent<UIButton>() ?? throw new ContentFailure($"\"{name}\" has no button");
        if (!button.CanBePressed) throw new ContentFailure($"button \"{name}\" is not interactable");
        Click(name);
    }

    /// <summary>Presses on an object, drags it to a world point over some frames, holds there, and optionally releases.</summary>
    public void Drag(string name, Vector3 toWorld, int frames = 20, int holdFrames = 1, bool release = true)
    {
        if (IsOver) return;
        PointerDown(ScreenPointOf(name));
        PointerMove(WorldToScreen(toWorld), frames);
        Steps(holdFrames);
        if (release) PointerUp();
    }

    public void HoldBackKey(bool held = true)
    {
        if (IsOver) return;
        Runtime.Input.BackKeyHeld = held;
        Step();
    }

    public ulong StateHash() => Runtime.StateHash();
}
