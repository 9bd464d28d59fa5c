namespace Velmo.Engine;

/// <summary>
/// A behaviour attached to a scene object. Hooks run on the main loop in the order written in <see cref="Runtime.Step"/>.
/// Public methods without parameters, or with one int, are operations that the scene can bind by name.
/// </summary>
public abstract class SceneScript : Component
{
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }

    public SceneObject gameObject => Owner;

    public Transform transform => Owner.Transform;

    /// <summary>When the object is created (or first becomes active), before any start hook.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Once, before the script's first per-frame hook.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>After every other per-frame step of the frame.</summary>
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(BoxCollider other) { }

    protected internal virtual void OnTriggerExit(BoxCollider other) { }

    /// <summary>Particles of this object's particle system touched the collider of <paramref name="other"/> this frame.</summary>
    protected internal virtual void OnParticleHit(SceneObject other) { }

    /// <summary>The pointer was pressed on this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>Every frame while the pointer stays held after a press on this object.</summary>
    protected internal virtual void OnPointerDrag() { }

    protected internal virtual void OnPointerUp() { }

    internal override void Register(Scene scene)
    {
        scene.Scripts.Join(this);
        // The object's colliders now have a side that hears contacts: they look for them again.
        if (HearsTriggers)
            foreach (var c in Owner.Components)
                if (c is BoxCollider box) scene.Physics.MarkMoved(box);
    }

    private bool? hearsTriggers;

    /// <summary>Whether the class overrides a trigger hook; contacts are made only where a side has such a script.</summary>
    internal bool HearsTriggers => hearsTriggers ??= ScriptRegistry.Table(GetType()).HearsTriggers;

    internal override void Unregister(Scene scene) => scene.Scripts.Leave(this);

    // Helpers for the game's scripts; all of them go through the runtime this script runs in.

    protected float DeltaTime => Runtime.Clock.DeltaTime;

    /// <summary>The active object of this exact name, or null.</summary>
    protected SceneObject? Find(string name) => Runtime.Find(name);

    /// <summary>The active object of this exact name, or a content error naming it and the operation.</summary>
    protected SceneObject Require(string name, string operation) => Runtime.Require(name, operation);

    protected void Log(string text) => Runtime.Log.Write(text);

    /// <summary>The main camera, or a content error naming the operation that needed it.</summary>
    protected Camera MainCamera(string operation) =>
        Runtime.MainCamera ?? throw new ContentError("Main Camera", operation, "no camera in the scene for");

    /// <summary>An entry of a list set in the scene, or a content error naming the field and the index.</summary>
    protected T ItemAt<T>(IReadOnlyList<T> list, int index, string field) =>
        index >= 0 && index < list.Count && list[index] is { } item
            ? item
            : throw new ContentError(Owner.Name, $"{field}[{index}]", $"{GetType().Name}.{field} has no entry {index} on");

    /// <summary>Calls an operation of this script by name after a delay in seconds; ends with the object and scene.</summary>
    protected void CallLater(string operation, float delay) => Owner.Scene.Scheduler.Call(this, operation, delay);

    protected bool IsCallPending(string operation) => Owner.Scene.Scheduler.IsPending(this, operation);

    protected void CancelCalls(string? operation = null) => Owner.Scene.Scheduler.Cancel(this, operation);

    /// <summary>Starts a sequence; its first step runs now, later steps after the waits it yields.</summary>
    protected SequenceHandle StartSequence(IEnumerable<Wait> routine) => Owner.Scene.Scheduler.Start(this, routine);

    protected void StopSequence(SequenceHandle handle) => Owner.Scene.Scheduler.Stop(handle);

    protected void StopAllSequences() => Owner.Scene.Scheduler.StopAll(this);

    /// <summary>A copy of an object (components, children, script fields) as a new root at a world position and rotation.</summary>
    protected SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        original.Scene.Instantiate(original, position, rotation);

    /// <summary>Destroys an object at once.</summary>
    protected void Destroy(SceneObject obj) => obj.Scene.Destroy(obj);

    /// <summary>Removes a component (a script or any other) from its object at once.</summary>
    protected static void Destroy(Component component) => component.Owner.RemoveComponent(component);
}
