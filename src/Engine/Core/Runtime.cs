using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmo.Engine;

/// <summary>Everything a runtime needs from its host: where scenes come from, the machine, the seed.</summary>
public sealed record RuntimeOptions
{
    public required ISceneSource Scenes { get; init; }
    public IPlatform Platform { get; init; } = new HeadlessPlatform();
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public ClipLibrary Clips { get; init; } = new();
    public int Seed { get; init; } = 1;
    /// <summary>
    /// Whether the game itself may end the program. Off in kiosk mode, where only an adult's exit (the window's close
    /// button, or the back key held long) ends it.
    /// </summary>
    public bool QuitAllowed { get; init; } = true;
    /// <summary>Pixel size of the screen or window the game is shown in.</summary>
    public Vector2 ScreenSize { get; init; } = new(1200, 800);
    public ErrorPolicy Errors { get; init; } = ErrorPolicy.LogAndGoOn;
    /// <summary>The parents' settings the run starts with.</summary>
    public ParentSettings Parents { get; init; } = new();
}

/// <summary>What a runtime does with a content or script error caught at a hook, call or sequence step.</summary>
public enum ErrorPolicy
{
    /// <summary>Log it, abandon the rest of that step and go on with the scene: the game's own way.</summary>
    LogAndGoOn,

    /// <summary>Log it and end the frame with a <see cref="ContentFailure"/>: play-throughs and the scripted child.</summary>
    Fail,
}

/// <summary>A strict run met a content or script error, or a step a player waited for never came.</summary>
public sealed class ContentFailure(string message) : Exception(message);

/// <summary>
/// One running game: the active scene, the objects kept across loads, the frame clock, input, randomness and the
/// log. It stands for one process of the game, so several can run side by side in tests; the game's class-level
/// fields live here for that reason (see <see cref="Engine.ClassField"/>).
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private readonly Dictionary<(Type Owner, string Name), object> classFields = [];
    private long nextObjectId;
    private string? pendingLoad;
    private string? asyncLoad;
    private int asyncFramesLeft;
    private bool loadAskedByPress;
    private bool inStep;
    private bool sceneLoadedOnce;
    // Filled at the start of each step and emptied at its end, so a frame allocates nothing to walk its scenes.
    private readonly Scene[] steppedScenes = new Scene[2];

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Scenes = options.Scenes;
        Platform = options.Platform;
        AudioOut = options.Audio;
        Clips = options.Clips;
        Random = new GameRandom(options.Seed);
        Log = new Log(() => Clock.Frame);
        Input = new PointerInput(this);
        View = new FrameView(this);
        ScreenSize = options.ScreenSize;
        Errors = options.Errors;
        Parents = new ParentControls(options.Parents);
        Persistent = new Scene(this, "(kept across loads)");
        Scene = new Scene(this, "(empty)");
        current = this;
    }

    /// <summary>The runtime stepping on this thread; game code with class-level operations reaches it here.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime is running on this thread");

    /// <summary>Runs work with a throwaway runtime without it taking the place of the one running on this thread.</summary>
    internal static T Aside<T>(Func<T> work)
    {
        var previous = current;
        try { return work(); }
        finally { current = previous; }
    }

    // Scenes built on workers ahead of their loads, by name; a load takes its own and lets the others go.
    private readonly Dictionary<string, Task<Scene>> builtAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds a scene on a worker ahead of its load: its objects and components, none of its scripts woken. The load
    /// of that name takes this scene as it is rather than building it again; its scripts that dress it from the scene
    /// before (<see cref="IDressedAhead"/>) do so there, with the active scene. <paramref name="look"/> runs on the
    /// worker once the scene is built and dressed and before the load can take it: the host lists the art it will show there.
    /// The build runs with no runtime on its thread, so a scene whose building would reach the running game (or
    /// that does not build) is built by its load instead, which reports any problem.
    /// </summary>
    public void BuildAhead(string name, Action<Scene>? look = null)
    {
        if (builtAhead.ContainsKey(name) || !Scenes.Has(name)) return;
        // The scene active now is the one before the load that takes this build: a load lets every other build go.
        string? previous = sceneLoadedOnce ? Scene.Name : null;
        builtAhead[name] = Task.Run(() => Aside(() =>
        {
            current = null;
            var scene = new Scene(this, name, aside: true);
            scene.Scripts.Building = true;
            Scenes.Build(name, scene);
            foreach (var dressed in scene.AllObjects.SelectMany(o => o.Components).OfType<IDressedAhead>().ToList())
            {
                // Dressing reads the game's shared state (the design chosen), which stays as it is while a hand-over
                // is on its way, and changes nothing outside its own scene.
                current = this;
                try { dressed.Dress(previous); }
                finally { current = null; }
            }
            look?.Invoke(scene);
            return scene;
        }));
    }

    /// <summary>The scene built ahead for this load, once its build is over; null when there is none or it failed.</summary>
    private Scene? TakeBuiltAhead(string name)
    {
        builtAhead.Remove(name, out var task);
        builtAhead.Clear();
        if (task == null) return null;
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    public RuntimeOptions Options { get; }
    public ISceneSource Scenes { get; }
    public IPlatform Platform { get; }
    public IAudioOutput AudioOut { get; }
    public ClipLibrary Clips { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public FrameClock Clock { get; } = new();
    public PointerInput Input { get; }

    /// <summary>The parents' settings of this run, changed from the parents' corner.</summary>
    public ParentControls Parents { get; }

    /// <summary>The frame in drawing order, which the pointer walks top-down.</summary>
    public FrameView View { get; }

    /// <summary>The active scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The name of the scene that was active before the active one was loaded; null for the first scene.</summary>
    public string? PreviousSceneName { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Persistent { get; }

    public Vector2 ScreenSize { get; set; }

    public bool QuitRequested { get; private set; }

    public ErrorPolicy Errors { get; set; }

    /// <summary>Counts content and script errors; tests fail on any.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Raised for every content or script error after it is logged.</summary>
    public event Action<LogEntry>? ErrorRaised;

    /// <summary>
    /// Raised at the start of every step, its frame counted and its delta time set, before the input is read: the
    /// place to record the input a step sees, or to set it from a recording.
    /// </summary>
    public event Action? StepStarting;

    /// <summary>Raised after a scene has been loaded and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when the game knows which scene it will load next (the loading hub, while its bar fills), so the host
    /// can prepare that scene's art ahead of the load.
    /// </summary>
    public event Action<string>? SceneExpected;

    /// <summary>Tells the host which scene comes next; a name the build does not have is ignored (its load will report it).</summary>
    public void ExpectScene(string name)
    {
        if (Scenes.Has(name)) SceneExpected?.Invoke(name);
    }

    /// <summary>
    /// Raised when a script knows a closed pop-up (an object under a pop-up canvas) will open soon, so the host can
    /// make its art ahead and hold it until it shows.
    /// </summary>
    public event Action<SceneObject>? PopUpExpected;

    /// <summary>Tells the host that this pop-up will open soon (<see cref="PopUpExpected"/>).</summary>
    public void ExpectPopUp(SceneObject popUp) => PopUpExpected?.Invoke(popUp);

    /// <summary>Raised when a script asks for a scene by name, before the name is checked; the host may end the run here.</summary>
    public event Action<string>? LoadRequested;

    /// <summary>
    /// The active scene was loaded since the last step's start hooks: it shows its objects as built, before its start
    /// hooks set them up, so a host draws no frame of it until a step has run them.
    /// </summary>
    public bool SceneStarting { get; private set; }

    /// <summary>The host has ended the run (<see cref="EndRun"/>): scene loads asked for from now on are ignored.</summary>
    public bool RunEnded { get; private set; }

    /// <summary>Ends the run for the host: the game goes on stepping, but loads no further scene.</summary>
    public void EndRun() => RunEnded = true;

    internal long NextObjectId() => nextObjectId++;

    /// <summary>Reserves a run of object numbers and gives the first.</summary>
    internal long TakeObjectIds(long count)
    {
        long first = nextObjectId;
        nextObjectId += count;
        return first;
    }

    /// <summary>
    /// The storage of a class-level field of the game's scripts, which lives as long as the process: made with its
    /// initial value on first use. A scene dressed ahead reads them from its worker (<see cref="IDressedAhead"/>).
    /// </summary>
    public ref T ClassField<T>(Type owner, string name, T initial)
    {
        object? box;
        lock (classFields)
            if (!classFields.TryGetValue((owner, name), out box)) classFields[(owner, name)] = box = new StrongBox<T>(initial);
        return ref ((StrongBox<T>)box).Value!;
    }

    public IEnumerable<Scene> LiveScenes { get { yield return Persistent; yield return Scene; } }

    /// <summary>
    /// While set (a full-screen overlay is up), only the kept objects are stepped: the active scene stands still,
    /// its clock, calls, tweens and hooks included.
    /// </summary>
    public bool HoldActiveScene { get; set; }

    /// <summary>The story a scene belongs to, or null.</summary>
    public SceneStory? StoryOf(string? scene)
    {
        foreach (var story in Scenes.Stories)
            if (story.Holds(scene)) return story;
        return null;
    }

    /// <summary>The story of this name; a name the content has not is a content error.</summary>
    public SceneStory Story(string name) =>
        Scenes.Stories.FirstOrDefault(s => s.Name == name) ?? throw new ContentError(name, "find the story", "no story in the project named");

    /// <summary>The sorting layers' names in drawing order.</summary>
    public IReadOnlyList<string> SortingLayers => Scenes.SortingLayers;

    /// <summary>The index of a sorting layer by name; an unknown name is a content error naming the object that asked.</summary>
    public int SortingLayerIndex(string name, string objectName)
    {
        var layers = SortingLayers;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i] == name) return i;
        throw new ContentError(objectName, $"sorting layer {name}", $"no sorting layer \"{name}\" (layers: {string.Join(", ", layers)}) for");
    }

    /// <summary>The active object of this exact name in the active scene or among the kept objects.</summary>
    public SceneObject? Find(string name) => Scene.Find(name) ?? Persistent.Find(name);

    public SceneObject Require(string name, string operation) =>
        Find(name) ?? throw new ContentError(name, operation, "no active object named");

    public IEnumerable<SceneObject> FindAllWithTag(string tag) => Scene.FindAllWithTag(tag).Concat(Persistent.FindAllWithTag(tag));

    /// <summary>The first enabled camera of the active scene, else of the kept objects.</summary>
    public Camera? MainCamera => LiveCamera(Scene) ?? LiveCamera(Persistent);

    private static Camera? LiveCamera(Scene scene)
    {
        var cameras = scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { IsLive: true } c) return c;
        return null;
    }

    /// <summary>Whether the game may end the program: not in kiosk mode, nor while a parent has locked the game.</summary>
    public bool CanQuit => Options.QuitAllowed && !Parents.Current.Locked;

    /// <summary>Asks the host to end the program; ignored where the game may not quit (kiosk mode).</summary>
    public void Quit()
    {
        if (CanQuit) QuitRequested = true;
    }

    /// <summary>Requests a scene load; it happens at the end of the current frame (or at once between frames).</summary>
    public void LoadScene(string name)
    {
        if (loadAskedByPress || !Accepts(name)) return;
        pendingLoad = name;
        if (!inStep) ApplyPendingLoad();
    }

    /// <summary>Like <see cref="LoadScene"/>, but the load completes one frame later; a later request replaces it.</summary>
    public void LoadSceneAsync(string name)
    {
        if (loadAskedByPress || !Accepts(name)) return;
        // Asking again for the scene already on its way does not restart the load.
        if (asyncLoad == name) return;
        asyncLoad = name;
        asyncFramesLeft = 1;
    }

    /// <summary>
    /// Like <see cref="LoadSceneAsync"/>, for a load the child asked for with a press (the back key, a home button):
    /// the child's press wins, so no load the scene asks for, before or after it, replaces it.
    /// </summary>
    public void LoadSceneForPress(string name)
    {
        if (loadAskedByPress || !Accepts(name)) return;
        pendingLoad = null;
        asyncLoad = name;
        asyncFramesLeft = 1;
        loadAskedByPress = true;
    }

    /// <summary>Whether a request for the scene is carried out; a scene not in the build is a content error.</summary>
    private bool Accepts(string name)
    {
        LoadRequested?.Invoke(name);
        if (RunEnded) return false;
        if (Scenes.Has(name)) return true;
        Report(new ContentError(name, "load scene", "no scene in the game named"), null, "load scene");
        return false;
    }

    /// <summary>Moves an object (as a root) into the kept scene so it survives loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        if (obj.Scene != Persistent) MoveToScene(obj, Persistent);
    }

    internal void MoveToScene(SceneObject root, Scene target)
    {
        if (root.Parent != null) throw new InvalidOperationException("only a root object moves between scenes");
        root.Scene.RootList.Remove(root);
        target.RootList.Add(root);
        target.Adopt(root);
    }

    private void ApplyPendingLoad()
    {
        var name = pendingLoad!;
        pendingLoad = null;
        loadAskedByPress = false;
        if (sceneLoadedOnce) PreviousSceneName = Scene.Name;
        sceneLoadedOnce = true;
        Scene.Unload();
        var scene = TakeBuiltAhead(name);
        if (scene != null) scene.NumberInRuntime();
        else
        {
            scene = new Scene(this, name);
            scene.Scripts.Building = true;
            Scenes.Build(name, scene);
        }
        Scene = scene;
        SceneStarting = true;
        scene.Scripts.WakeAll();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// One fixed step of the main loop. The order is part of the engine's contract:
    ///  1. clock: delta time, frame count, each stepped scene's own clock;
    ///  2. start hooks of scripts woken since the last frame (creation hooks ran when they woke);
    ///  3. input: pointer press, drag and release on colliders and UI buttons, the back key;
    ///  4. per-frame hooks;
    ///  5. calls by name and sequence steps that are due;
    ///  6. tweens (completion calls included);
    ///  7. animators;
    ///  8. physics: gravity, then trigger entered and left;
    ///  9. particles, then particle hits;
    /// 10. audio sources (playing state);
    /// 11. after-frame hooks;
    /// 12. destroyed objects leave the engine's lists; a scene load asked for during the frame happens.
    /// Kept objects run each phase before the active scene; a held active scene is not stepped.
    /// </summary>
    public void Step(float dt)
    {
        current = this;
        inStep = true;
        try
        {
            Clock.DeltaTime = dt;
            Clock.Frame++;
            Clock.Elapsed += dt;
            StepStarting?.Invoke();
            int stepped = 0;
            steppedScenes[stepped++] = Persistent;
            if (!HoldActiveScene) steppedScenes[stepped++] = Scene;
            var scenes = steppedScenes.AsSpan(0, stepped);
            foreach (var s in scenes) s.Elapsed += dt;

            foreach (var s in scenes) s.Scripts.RunStarts();
            SceneStarting = false;
            Input.Process();
            foreach (var s in scenes) s.Scripts.RunUpdates();
            foreach (var s in scenes) s.Scheduler.Run();
            foreach (var s in scenes) s.Tweens.Step(dt);
            foreach (var s in scenes) s.Animators.Step(dt);
            foreach (var s in scenes) s.Physics.Step(dt);
            foreach (var s in scenes) s.Particles.Step(dt);
            foreach (var s in scenes) s.Audio.Step(dt);
            foreach (var s in scenes) s.Scripts.RunLateUpdates();
            Persistent.SweepDestroyed();
            Scene.SweepDestroyed();

            if (asyncLoad != null && pendingLoad == null && asyncFramesLeft-- <= 0)
            {
                pendingLoad = asyncLoad;
                asyncLoad = null;
            }
            if (pendingLoad != null)
            {
                asyncLoad = null;
                ApplyPendingLoad();
            }
        }
        finally
        {
            inStep = false;
            Array.Clear(steppedScenes);
        }
    }

    /// <summary>Logs an error caught at a hook, call or sequence step; the scene goes on.</summary>
    internal void Report(Exception e, Component? where, string hook)
    {
        // Under the strict policy an error has already become a failure: it must end the frame, not be logged again.
        if (e is ContentFailure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        var place = where == null ? $"scene \"{Scene.Name}\"" : $"{where.GetType().Name}.{hook} on \"{where.Owner.Name}\" in scene \"{where.Owner.Scene.Name}\"";
        var kind = e is ContentError ? LogKind.ContentError : LogKind.ScriptError;
        var text = kind == LogKind.ContentError
            ? $"Content error: {e.Message} (in {place}); the rest of the step is abandoned"
            : $"Script error: {e.GetType().Name}: {e.Message} (in {place})";
        Log.Add(kind, text);
        ErrorCount++;
        ErrorRaised?.Invoke(Log.Entries[^1]);
        if (Errors == ErrorPolicy.Fail) throw new ContentFailure(text);
    }

    /// <summary>A hash of the observable state of every live scene, the frame count and the random generator.</summary>
    public ulong StateHash()
    {
        var h = new StateHasher();
        foreach (var s in LiveScenes) { s.AddToHash(ref h); s.Scheduler.AddToHash(ref h); }
        h.Add(Clock.Frame);
        Random.AddToHash(ref h);
        return h.Value;
    }
}
