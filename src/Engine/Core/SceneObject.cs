namespace Velmo.Engine;

/// <summary>A named node of a running scene: transform, active flag, tag, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private string name;
    private string tag = "Untagged";
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its ancestors' flags, so reading it needs no
    /// walk up the tree.
    /// </summary>
    private bool activeInHierarchy = true;

    internal SceneObject(Scene scene, string name, long id)
    {
        Scene = scene;
        this.name = name;
        Id = id;
        Transform = new Transform(this);
    }

    /// <summary>Creation order within the runtime; stable tie-breaker for drawing and hashing.</summary>
    public long Id { get; internal set; }

    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildList => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; internal set; }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            // Unindex finds the list by the current name, so it must run before the assignment;
            // otherwise the old name would keep a stale entry.
            Scene.Unindex(this);
            name = value;
            Scene.Index(this);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            Scene.UnindexTag(this);
            tag = value;
            Scene.IndexTag(this);
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Destruction leaves the cached flag as it was, so IsDestroyed is tested here as well.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Number of components in this subtree that follow their object's transform (colliders), so a transform change
    /// walks the components only where one listens.
    /// </summary>
    internal int WatchersBelow { get; set; }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        // A root has no parent to hold it back, so it counts as having an active one.
        UpdateActiveInHierarchy(Parent?.ActiveInHierarchy ?? true);
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && activeSelf;
        // Descendants depend on this object only through this value, so an unchanged value ends
        // the walk. An object switched off itself stays false when its parent is activated, and
        // its subtree hears nothing.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        foreach (var c in components) c.OnActiveChanged(now);
        if (now) Scene.OnActivated(this);
        foreach (var child in children) child.UpdateActiveInHierarchy(now);
    }

    /// <summary>Re-parents the object; by default its world position, rotation and scale stay as they are.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent; meeting this object means a cycle. With A over B over C,
        // moving A under C visits C, B, then A and throws.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"\"{name}\" cannot become a child of its own descendant \"{parent!.name}\"");
        if (parent != null && parent.Scene != Scene) Scene.Runtime.MoveToScene(this, parent.Scene);

        // Read before the links change, while the world values still follow from the old parent.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (Parent != null) Parent.children.Remove(this); else Scene.RootList.Remove(this);
        // The whole subtree's count moves with it: with two watchers below, each old ancestor
        // loses 2 and each new one gains 2.
        AdjustWatcherCount(Parent, -WatchersBelow);
        Parent = parent;
        if (parent != null) parent.children.Add(this); else Scene.RootList.Add(this);
        AdjustWatcherCount(parent, WatchersBelow);
        Transform.MarkDirty();

        if (keepWorld)
        {
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            // Local scale is world scale divided by the parent's, per axis: world 6 under parent 2
            // gives 3.
            Transform.LocalScale = new(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            Transform.Rotation = worldRot;
            Transform.Position = worldPos;
        }
        // Comes last so that activation hooks see the new parent and the final placement.
        UpdateActiveInHierarchy(parent?.ActiveInHierarchy ?? true);
    }

    /// <summary>
    /// A parent scale of zero has no inverse, so the world value is kept instead of becoming
    /// infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static void AdjustWatcherCount(SceneObject? from, int delta)
    {
        for (var p = from; p != null && delta != 0; p = p.Parent) p.WatchersBelow += delta;
    }

    internal void OnTransformChanged()
    {
        if (WatchersBelow == 0) return;
        foreach (var c in components) c.OnTransformChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so a caller that adds or removes components while
    /// looping must copy the result first.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The component, or a content error naming this object and the operation that needed it.</summary>
    public T Require<T>(string operation) where T : class =>
        GetComponent<T>() ?? throw new ContentError(name, operation, $"no {typeof(T).Name} on");

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // RemoveComponent leaves Owner set, so a removed component cannot be added again, here or
        // elsewhere.
        if (component.Owner != null) throw new InvalidOperationException($"{component} already belongs to an object");
        component.Owner = this;
        components.Add(component);
        if (component.WatchesTransform) AdjustWatcherCount(this, 1);
        component.Register(Scene);
        // Runs after the component is owned, listed and registered, so a script woken here can
        // already be found on its object.
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>Whether a script on the object hears trigger contacts (enabled or not: it may be switched on).</summary>
    internal bool HearsTriggers
    {
        get
        {
            foreach (var c in components)
                if (c is SceneScript { IsDestroyed: false, HearsTriggers: true }) return true;
            return false;
        }
    }

    /// <summary>Removes a component at once: no hook reaches it from now on.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this || component.IsDestroyed) return;
        component.IsDestroyed = true;
        component.Unregister(Scene);
        components.Remove(component);
        if (component.WatchesTransform) AdjustWatcherCount(this, -1);
    }

    /// <summary>A direct or indirect child with this exact name, active or not.</summary>
    public SceneObject? FindChild(string childName)
    {
        // Depth first: the first child's whole subtree is searched before the second child, so a
        // deep match there beats a later direct child.
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            if (c.FindChild(childName) is { } found) return found;
        }
        return null;
    }

    /// <summary>Walks this object and its subtree, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    internal void InitialiseParent(SceneObject? parent)
    {
        Parent = parent;
        // Sets the flag directly, without activation hooks; activeSelf must already hold its
        // starting value.
        activeInHierarchy = activeSelf && (parent?.ActiveInHierarchy ?? true);
        if (parent != null) { parent.children.Add(this); AdjustWatcherCount(parent, WatchersBelow); }
        else Scene.RootList.Add(this);
    }

    internal void InitialiseActive(bool active)
    {
        activeSelf = active;
        activeInHierarchy = active && (Parent?.ActiveInHierarchy ?? true);
    }

    internal void DetachForDestroy()
    {
        // Only the top of a destroyed subtree is detached; its descendants stay linked to each
        // other.
        if (Parent != null) { Parent.children.Remove(this); AdjustWatcherCount(Parent, -WatchersBelow); }
        else Scene.RootList.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Components are marked but stay listed, and no watcher count changes, because
    /// DetachForDestroy already took the subtree's total off the surviving ancestors.
    /// </summary>
    internal void OnDestroyed()
    {
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.Unregister(Scene);
        }
    }

    /// <summary>
    /// The tag of things that show the machine rather than the game (the sign for a missing sound device): they are
    /// left out of the state hash, so a run hashes the same on a machine with sound and on one without.
    /// </summary>
    public const string MachineTag = "Machine";

    internal void AddToHash(ref StateHasher hash)
    {
        if (tag == MachineTag) return;
        hash.Add(name); hash.Add(tag); hash.Add(activeSelf);
        hash.Add(Transform.LocalPosition); hash.Add(Transform.LocalEulerAngles); hash.Add(Transform.LocalScale);
        foreach (var c in components)
        {
            hash.Add(c.GetType().Name); hash.Add(c.Enabled);
            c.AddToHash(ref hash);
        }
        foreach (var child in children) child.AddToHash(ref hash);
    }

    public override string ToString() => $"\"{name}\"";
}
