namespace Velmo.Engine;

/// <summary>A part of a scene object: a renderer, collider, script and so on.</summary>
public abstract class Component : ISweptMember
{
    private bool enabled = true;
    private int sweptIndex = -1;

    int ISweptMember.SweptIndex { get => sweptIndex; set => sweptIndex = value; }

    public SceneObject Owner { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled component keeps its state but takes no part in the frame.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled, on a live object that is active through the hierarchy.</summary>
    public bool IsLive => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public Runtime Runtime => Owner.Scene.Runtime;

    /// <summary>
    /// Joins the systems of the scene the owner belongs to (scripts, physics, animation, audio...); leaving is
    /// <see cref="Unregister"/>, called when the component is removed, its object destroyed or moved to another scene.
    /// </summary>
    internal virtual void Register(Scene scene) { }

    internal virtual void Unregister(Scene scene) { }

    protected virtual void OnEnabledChanged() { }

    /// <summary>The object became active or inactive through the hierarchy.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Whether <see cref="OnTransformChanged"/> matters to this kind of component.</summary>
    internal virtual bool WatchesTransform => false;

    internal virtual void OnTransformChanged() { }

    /// <summary>Adds this component's observable state to a scene hash.</summary>
    internal virtual void AddToHash(ref StateHasher hash) { }

    public override string ToString() => $"{GetType().Name} on \"{Owner?.Name}\"";
}
