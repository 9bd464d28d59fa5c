namespace Velmo.Engine;

/// <summary>
/// One loaded scene: its objects, a name and tag index, and the systems that own the scene's scripts, calls,
/// sequences, tweens, physics, particles, animators and sounds. Everything ends with the scene.
/// </summary>
public sealed class Scene
{
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);

    private readonly SweepPoint sweep = new();

    /// <param name="aside">Built ahead of its load on a worker: its objects are numbered apart until the load numbers them.</param>
    internal Scene(Runtime runtime, string name, bool aside = false)
    {
        Runtime = runtime;
        Name = name;
        if (aside) asideIds = 0;
        Scripts = new ScriptList(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Particles = new ParticleWorld(this);
        Animators = new AnimatorSystem(sweep);
        Audio = new AudioSystem(sweep);
        UI = new UISystem(sweep);
        Cameras = new SweptSet<Camera>(sweep);
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public bool IsUnloaded { get; internal set; }

    /// <summary>Game seconds this scene has been stepped; its calls and sequences fall due on this clock.</summary>
    public double Elapsed { get; internal set; }

    internal List<SceneObject> RootList { get; } = [];

    /// <summary>Shared by the sets of this scene's systems (see <see cref="SweptSet{T}"/>).</summary>
    internal SweepPoint Sweep => sweep;

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal ScriptList Scripts { get; }
    internal Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public ParticleWorld Particles { get; }
    internal AnimatorSystem Animators { get; }
    internal AudioSystem Audio { get; }
    public UISystem UI { get; }
    internal SweptSet<Camera> Cameras { get; }

    /// <summary>
    /// Every piece of art the scene's file names (sprites, images, particles, animation keys, script fields), and what
    /// scripts name for objects they will make later, so a renderer can make it before any of it is shown.
    /// </summary>
    public IReadOnlyCollection<Sprite> NamedArt => namedArt.Keys;

    /// <param name="onScreenCanvas">The size it is drawn at on a screen canvas, in canvas units; none: a world sprite at its own size.</param>
    public void NameArt(Sprite sprite, System.Numerics.Vector2? onScreenCanvas = null) => namedArt[sprite] = onScreenCanvas;

    /// <summary>The size on a screen canvas named art is drawn at; null for art drawn in the world at its own size.</summary>
    public System.Numerics.Vector2? ScreenCanvasSizeOf(Sprite sprite) => namedArt.GetValueOrDefault(sprite);

    /// <summary>Takes back art named for later that will not be shown after all, so nothing holds it ready.</summary>
    public void ForgetArt(Sprite sprite) => namedArt.Remove(sprite);

    private readonly Dictionary<Sprite, System.Numerics.Vector2?> namedArt = [];

    /// <summary>
    /// The objects and everything under them will not show on this visit (the cloths of other passes, the garment of
    /// the design not chosen): their art, and the art animations put on them, is taken back unless something that
    /// may show uses it too, so a window does not make it for the visit. Said again, it costs nothing.
    /// </summary>
    public void WillNotShow(params SceneObject[] objects)
    {
        bool added = false;
        foreach (var obj in objects) added |= notShown.Add(obj);
        if (!added) return;
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var unshown = new List<Sprite>();
        void Note(Sprite sprite, bool shows)
        {
            if (shows) shown.Add(sprite.Name);
            else unshown.Add(sprite);
        }
        foreach (var o in AllObjects)
        {
            bool shows = WillShow(o);
            foreach (var c in o.Components)
            {
                if (c is IDrawn { Art: { } art }) Note(art, shows);
                if (c is not Animator { Controller: { } controller }) continue;
                foreach (var track in controller.States.Values.SelectMany(s => s.Tracks))
                {
                    bool targetShows = AnimationTrack.Resolve(o, track.Path) is not { } target || WillShow(target);
                    foreach (var key in track.Keys)
                        if (key.Sprite is { } sprite) Note(sprite, targetShows);
                }
            }
        }
        foreach (var sprite in unshown)
            if (!shown.Contains(sprite.Name)) ForgetArt(sprite);
    }

    /// <summary>Whether the object may show on this visit: neither it nor an object above it will not (<see cref="WillNotShow"/>).</summary>
    public bool WillShow(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (notShown.Contains(o)) return false;
        return true;
    }

    private readonly HashSet<SceneObject> notShown = [];

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>Creates an object at the root or under a parent. Its scripts wake when it is active.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name, asideIds >= 0 ? asideIds++ : Runtime.NextObjectId());
        obj.InitialiseActive(active);
        obj.InitialiseParent(parent);
        Index(obj);
        IndexTag(obj);
        return obj;
    }

    /// <summary>
    /// Copies an object of this scene, with its components, children and script fields, as a new root object at a
    /// world position and rotation. References within the copied subtree point to the copy's own parts.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (original.Scene != this) throw new InvalidOperationException($"{original} belongs to scene \"{original.Scene.Name}\", not \"{Name}\"");
        return ObjectCopy.Of(original, position, rotation);
    }

    /// <summary>The first active object of this exact name, through the index; null when there is none.</summary>
    public SceneObject? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>All active objects carrying this tag.</summary>
    public IEnumerable<SceneObject> FindAllWithTag(string tag) =>
        byTag.TryGetValue(tag, out var list) ? list.Where(o => o.ActiveInHierarchy).ToArray() : [];

    /// <summary>Any object of this name, active or not (for loading and tests).</summary>
    public SceneObject? FindIncludingInactive(string name) =>
        byName.TryGetValue(name, out var list) && list.Count > 0 ? list[0] : null;

    /// <summary>Destroys the object and its subtree at once: no lookup finds it and no hook reaches it from now on.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DetachForDestroy();
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.ChildList.ToArray()) DestroyTree(child);
        obj.IsDestroyed = true;
        Unindex(obj);
        UnindexTag(obj);
        obj.OnDestroyed();
    }

    internal void Index(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (!byName.TryGetValue(obj.Name, out var list)) byName[obj.Name] = list = [];
        // Kept in creation order so the earliest-created active object wins a lookup.
        int at = list.Count;
        while (at > 0 && list[at - 1].Id > obj.Id) at--;
        list.Insert(at, obj);
    }

    internal void Unindex(SceneObject obj)
    {
        if (byName.TryGetValue(obj.Name, out var list)) list.Remove(obj);
    }

    internal void IndexTag(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (!byTag.TryGetValue(obj.Tag, out var list)) byTag[obj.Tag] = list = [];
        list.Add(obj);
    }

    internal void UnindexTag(SceneObject obj)
    {
        if (byTag.TryGetValue(obj.Tag, out var list)) list.Remove(obj);
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is SceneScript script) Scripts.WakeNew(script);
    }

    internal void OnActivated(SceneObject obj) => Scripts.WakeObject(obj);

    /// <summary>Moves objects between scenes (kept across loads), re-registering their components.</summary>
    internal void Adopt(SceneObject root)
    {
        var old = root.Scene;
        foreach (var o in root.SelfAndDescendants().ToArray())
        {
            foreach (var c in o.Components) c.Unregister(old);
            old.Unindex(o);
            old.UnindexTag(o);
            o.Scene = this;
            old.Tweens.HandOver(o, Tweens);
            Index(o);
            IndexTag(o);
            foreach (var c in o.Components) c.Register(this);
        }
    }

    /// <summary>The frame's one sweep point: what left a system during the frame leaves its list.</summary>
    internal void SweepDestroyed()
    {
        if (!sweep.Due) return;
        sweep.Due = false;
        Scripts.Sweep();
        Tweens.Sweep();
        Physics.Sweep();
        Particles.Sweep();
        Animators.Sweep();
        Audio.Sweep();
        UI.Sweep();
        Cameras.Sweep();
    }

    // The next number of an object built aside; negative once the scene's objects have the runtime's numbers.
    private long asideIds = -1;

    /// <summary>
    /// Gives the objects of a scene built aside the runtime's numbers: the numbers a build at its load would have
    /// given them (objects made and destroyed while building used theirs), so drawing, pressing and lookups keep
    /// the same order.
    /// </summary>
    internal void NumberInRuntime()
    {
        if (asideIds < 0) return;
        long first = Runtime.TakeObjectIds(asideIds);
        asideIds = -1;
        foreach (var obj in AllObjects) obj.Id += first;
    }

    internal void Unload()
    {
        foreach (var root in RootList.ToArray()) Destroy(root);
        Scheduler.Clear();
        Tweens.Clear();
        IsUnloaded = true;
        SweepDestroyed();
    }

    internal void AddToHash(ref StateHasher hash)
    {
        hash.Add(Name);
        foreach (var root in RootList) root.AddToHash(ref hash);
    }
}
