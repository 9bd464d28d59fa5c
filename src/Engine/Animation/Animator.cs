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

/// <summary>A value at a time. Sprite tracks use <see cref="Sprite"/> (null: no sprite); numeric tracks use <see cref="Value"/>.</summary>
public readonly record struct Keyframe(float Time, float Value, Sprite? Sprite = null);

/// <summary>
/// One property of the animated object (empty path), of a named descendant of it, or (a path starting with "/") of
/// any object of the scene by name — so a tool that moves can reveal marks that stay where they are drawn. Keyed over
/// time in increasing order. Numeric values are linear between keys; sprites switch at their keys.
/// </summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, IReadOnlyList<Keyframe> Keys)
{
    /// <summary>The object a path names, seen from the animated object; null when there is none.</summary>
    public static SceneObject? Resolve(SceneObject animated, string path) =>
        path.StartsWith('/') ? animated.Scene.FindIncludingInactive(path[1..]) : animated.FindChild(path);
}

/// <summary>A clip: tracks over a length in seconds, played once (holding the last pose) or looped.</summary>
public sealed record AnimationClip(string Name, float Length, bool Loop, IReadOnlyList<AnimationTrack> Tracks);

/// <summary>The states of an animator by name, each playing a clip, and the state it starts in.</summary>
public sealed record AnimatorController(string Name, string DefaultState, IReadOnlyDictionary<string, AnimationClip> States);

/// <summary>
/// Plays keyframed clips on its object and named descendants, in local space. It binds on its first frame (or at the
/// first <see cref="Rebind"/>): tracks find their objects once, and the pose of every animated property is kept.
/// Disabled, it freezes the pose; enabled again, it goes on from there. Rebind returns to the default state and to the
/// pose kept at binding.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private Dictionary<string, BoundTrack[]>? boundStates;
    private BoundTrack[] current = [];
    private AnimationClip? currentClip;
    private PoseValue[] bindPose = [];
    private bool bindFailed;

    // The frame the state was entered in: that frame shows the clip's start, as a tween started in a hook shows its start.
    private long enteredFrame = -1;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            boundStates = null;
            bindFailed = false;
            current = [];
            currentClip = null;
            State = value?.DefaultState;
            StateTime = 0;
        }
    }

    public float Speed { get; set; } = 1f;

    public string? State { get; private set; }

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime { get; private set; }

    /// <summary>Plays a state from its start, even when it is the state already playing.</summary>
    public void Play(string state)
    {
        if (Controller == null || !Controller.States.ContainsKey(state))
            throw new ContentError(Owner.Name, $"play animation state {state}", "no such animator state on");
        Enter(state);
    }

    /// <summary>Puts the animated objects back in the pose they had at binding and starts the default state again.</summary>
    public void Rebind()
    {
        if (controller == null) return;
        if (boundStates == null) Bind();
        foreach (var p in bindPose) p.Restore();
        Enter(controller.DefaultState);
    }

    private void Enter(string state)
    {
        State = state;
        StateTime = 0;
        enteredFrame = Runtime.Clock.Frame;
        SelectClip();
    }

    private void SelectClip()
    {
        if (boundStates == null || State == null) return;
        current = boundStates[State];
        currentClip = controller!.States[State];
    }

    internal void Step(float dt)
    {
        if (controller == null || bindFailed || !IsLive) return;
        if (boundStates == null) Bind();
        var clip = currentClip!;
        if (enteredFrame != Runtime.Clock.Frame) StateTime = Advance(clip, StateTime + dt * Speed);
        foreach (var track in current) track.Apply(StateTime);
    }

    private static float Advance(AnimationClip clip, float time)
    {
        if (!clip.Loop || clip.Length <= 0) return Math.Clamp(time, 0, MathF.Max(0, clip.Length));
        time %= clip.Length;
        return time < 0 ? time + clip.Length : time;
    }

    /// <summary>Finds every track's object once and keeps the pose; a failure leaves the animator idle, reported once.</summary>
    private void Bind()
    {
        var c = controller!;
        bindFailed = true;
        string operation = $"bind animation \"{c.Name}\"";
        if (!c.States.ContainsKey(c.DefaultState))
            throw new ContentError(Owner.Name, operation, $"no default state \"{c.DefaultState}\" in the controller of");

        var states = new Dictionary<string, BoundTrack[]>(StringComparer.Ordinal);
        var pose = new Dictionary<(SceneObject, AnimatedProperty), PoseValue>();
        foreach (var (stateName, clip) in c.States)
        {
            var tracks = new BoundTrack[clip.Tracks.Count];
            for (int i = 0; i < tracks.Length; i++)
            {
                var track = clip.Tracks[i];
                var target = string.IsNullOrEmpty(track.Path)
                    ? Owner
                    : AnimationTrack.Resolve(Owner, track.Path) ?? throw new ContentError(Owner.Name, operation, $"state \"{stateName}\" animates \"{track.Path}\", which is not found from");
                CheckKeys(track, target, stateName, operation);
                var renderer = track.Property >= AnimatedProperty.ColorR ? target.Require<SpriteRenderer>(operation) : null;
                tracks[i] = new BoundTrack(target.Transform, renderer, track.Property, track.Keys);
                pose.TryAdd((target, track.Property), PoseValue.Capture(target.Transform, renderer, track.Property));
            }
            states[stateName] = tracks;
        }

        boundStates = states;
        bindPose = [.. pose.Values];
        bindFailed = false;
        SelectClip();
    }

    private static void CheckKeys(AnimationTrack track, SceneObject target, string stateName, string operation)
    {
        if (track.Keys.Count == 0)
            throw new ContentError(target.Name, operation, $"state \"{stateName}\" has a {track.Property} track without keys on");
        for (int k = 1; k < track.Keys.Count; k++)
            if (track.Keys[k].Time < track.Keys[k - 1].Time)
                throw new ContentError(target.Name, operation, $"state \"{stateName}\" has {track.Property} keys out of time order on");
    }

    internal override void Register(Scene scene) => scene.Animators.Add(this);

    internal override void Unregister(Scene scene) => scene.Animators.Remove(this);

    internal override void AddToHash(ref StateHasher hash) { hash.Add(State); hash.Add(StateTime); hash.Add(Speed); }

    /// <summary>A track with its object found.</summary>
    private readonly record struct BoundTrack(Transform Transform, SpriteRenderer? Renderer, AnimatedProperty Property, IReadOnlyList<Keyframe> Keys)
    {
        public void Apply(float time)
        {
            if (Property == AnimatedProperty.Sprite) Renderer!.Sprite = SpriteAt(time);
            else Set(Transform, Renderer, Property, ValueAt(time));
        }

        private float ValueAt(float time)
        {
            int i = LastKeyAtOrBefore(time);
            if (i < 0) return Keys[0].Value;
            if (i == Keys.Count - 1) return Keys[i].Value;
            var a = Keys[i];
            var b = Keys[i + 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
        }

        private Sprite? SpriteAt(float time) => Keys[Math.Max(0, LastKeyAtOrBefore(time))].Sprite;

        /// <summary>The index of the last key at or before the time; -1 when the time is before the first key.</summary>
        private int LastKeyAtOrBefore(float time)
        {
            int lo = 0, hi = Keys.Count - 1, found = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                if (Keys[mid].Time <= time) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return found;
        }
    }

    /// <summary>One animated property's value at binding.</summary>
    private readonly record struct PoseValue(Transform Transform, SpriteRenderer? Renderer, AnimatedProperty Property, float Value, Sprite? Sprite)
    {
        public static PoseValue Capture(Transform tr, SpriteRenderer? renderer, AnimatedProperty property) =>
            property == AnimatedProperty.Sprite
                ? new(tr, renderer, property, 0, renderer!.Sprite)
                : new(tr, renderer, property, Get(tr, renderer, property), null);

        public void Restore()
        {
            if (Property == AnimatedProperty.Sprite) Renderer!.Sprite = Sprite;
            else Set(Transform, Renderer, Property, Value);
        }
    }

    private static float Get(Transform tr, SpriteRenderer? renderer, AnimatedProperty property) => property switch
    {
        AnimatedProperty.PositionX => tr.LocalPosition.X,
        AnimatedProperty.PositionY => tr.LocalPosition.Y,
        AnimatedProperty.PositionZ => tr.LocalPosition.Z,
        AnimatedProperty.RotationX => tr.LocalEulerAngles.X,
        AnimatedProperty.RotationY => tr.LocalEulerAngles.Y,
        AnimatedProperty.RotationZ => tr.LocalEulerAngles.Z,
        AnimatedProperty.ScaleX => tr.LocalScale.X,
        AnimatedProperty.ScaleY => tr.LocalScale.Y,
        AnimatedProperty.ScaleZ => tr.LocalScale.Z,
        AnimatedProperty.ColorR => renderer!.Color.R,
        AnimatedProperty.ColorG => renderer!.Color.G,
        AnimatedProperty.ColorB => renderer!.Color.B,
        AnimatedProperty.ColorA => renderer!.Color.A,
        _ => throw new ArgumentOutOfRangeException(nameof(property), property, "not a numeric property"),
    };

    private static void Set(Transform tr, SpriteRenderer? renderer, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: tr.LocalPosition = tr.LocalPosition with { Z = v }; break;
            case AnimatedProperty.RotationX: tr.LocalEulerAngles = tr.LocalEulerAngles with { X = v }; break;
            case AnimatedProperty.RotationY: tr.LocalEulerAngles = tr.LocalEulerAngles with { Y = v }; break;
            case AnimatedProperty.RotationZ: tr.LocalEulerAngles = tr.LocalEulerAngles with { Z = v }; break;
            case AnimatedProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: tr.LocalScale = tr.LocalScale with { Z = v }; break;
            case AnimatedProperty.ColorR: renderer!.Color = renderer.Color with { R = v }; break;
            case AnimatedProperty.ColorG: renderer!.Color = renderer.Color with { G = v }; break;
            case AnimatedProperty.ColorB: renderer!.Color = renderer.Color with { B = v }; break;
            case AnimatedProperty.ColorA: renderer!.Color = renderer.Color with { A = v }; break;
            default: throw new ArgumentOutOfRangeException(nameof(property), property, "not a numeric property");
        }
    }
}

internal sealed class AnimatorSystem(SweepPoint sweep)
{
    private readonly SweptSet<Animator> animators = new(sweep);

    public void Add(Animator a) => animators.Add(a);

    public void Remove(Animator a) => animators.Remove(a);

    public void Sweep() => animators.Sweep();

    public void Step(float dt)
    {
        for (int i = 0, n = animators.Count; i < n; i++)
        {
            if (animators[i] is not { } a) continue;
            try { a.Step(dt); }
            catch (Exception e) { a.Runtime.Report(e, a, "animation"); }
        }
    }
}
