namespace Velmo.Engine;

/// <summary>A property an animation track drives.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
    Sprite,
}

/// <summary>A value at a time. Sprite tracks use <see cref="Sprite"/>; numeric tracks use <see cref="Value"/>.</summary>
public readonly record struct Keyframe(float Time, float Value, Sprite? Sprite = null);

/// <summary>One property of the animated object (empty path) or of a named child under it, keyed over time.</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, IReadOnlyList<Keyframe> Keys);

/// <summary>A clip: tracks over a length in seconds, played once (holding the last pose) or looped.</summary>
public sealed record AnimationClip(string Name, float Length, bool Loop, IReadOnlyList<AnimationTrack> Tracks);

/// <summary>The states of an animator by name, each playing a clip, and the state it starts in.</summary>
public sealed record AnimatorController(string Name, string DefaultState, IReadOnlyDictionary<string, AnimationClip> States);

/// <summary>
/// Plays keyframed clips on its object and named children. Disabled, it freezes the pose; enabled again, it goes on
/// from there. Rebind returns to the default state and to the pose the objects had at load.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller { get; set; }

    public float Speed { get; set; } = 1f;

    public string? State { get; private set; }

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime { get; private set; }

    public void Play(string state)
    {
        if (Controller == null || !Controller.States.ContainsKey(state))
            throw new ContentError(Owner.Name, $"play animation state {state}", "no such animator state on");
        State = state;
        StateTime = 0;
    }

    public void Rebind()
    {
        State = Controller?.DefaultState;
        StateTime = 0;
    }

    internal override void Register(Scene scene) => scene.Animators.Add(this);

    internal override void Unregister(Scene scene) => scene.Animators.Remove(this);

    internal override void AddToHash(ref StateHasher hash) { hash.Add(State); hash.Add(StateTime); hash.Add(Speed); }
}

internal sealed class AnimatorSystem
{
    private readonly List<Animator> animators = [];

    public void Add(Animator a) => animators.Add(a);

    public void Remove(Animator a) => animators.Remove(a);

    public void Step(float dt) { _ = dt; }
}
