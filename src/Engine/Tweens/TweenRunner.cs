using System.Numerics;

namespace Velmo.Engine;

/// <summary>One tween on one object: its settings, and where it is in its delay and its current run.</summary>
internal sealed class ActiveTween(SceneObject target, TweenSettings settings, long createdFrame) : ISweptMember
{
    int ISweptMember.SweptIndex { get; set; } = -1;

    public SceneObject Target { get; } = target;
    public TweenSettings Settings { get; } = settings;
    public long CreatedFrame { get; } = createdFrame;

    public bool Running;
    public bool Ended;
    public bool Paused;
    public bool Backward;
    // Seconds are summed in double so that long runs end on the frame their time says.
    public double Waited;
    public double Elapsed;
    public float Duration;

    /// <summary>Start and target of a run; for a shake, the start rotation and the amplitude.</summary>
    public Vector3 From, To;
}

/// <summary>
/// The tweens of one scene's objects, stepped once a frame. A tween's clock starts at the frame it was created in, so
/// one started by a per-frame hook first moves on the next frame, like one started between frames; a tween of t
/// seconds thus ends t seconds of frames after it was asked for, as a call by name does.
/// </summary>
public sealed class TweenRunner(Scene scene)
{
    // The tolerance of calls by name: a run of n frames' worth of seconds ends on exactly that frame.
    private const double Tolerance = Scheduler.Tolerance;

    private readonly SweptSet<ActiveTween> tweens = new(scene.Sweep);
    private readonly Dictionary<SceneObject, List<ActiveTween>> byObject = [];

    /// <summary>Tweens of this scene, waiting or running.</summary>
    public int Total
    {
        get
        {
            int n = 0;
            foreach (var list in byObject.Values) n += list.Count;
            return n;
        }
    }

    internal void Add(SceneObject target, TweenSettings settings)
    {
        var t = new ActiveTween(target, settings, scene.Runtime.Clock.Frame);
        tweens.Add(t);
        ListOf(target).Add(t);
        // Without a delay a tween begins as it is asked for: it starts from the value of that moment and ends a
        // running tween of its kind at once, before that one moves on another frame.
        if (settings.Wait == 0) Begin(t);
    }

    internal int Count(SceneObject target) => byObject.TryGetValue(target, out var list) ? list.Count : 0;

    internal void Stop(SceneObject target)
    {
        if (!byObject.Remove(target, out var list)) return;
        foreach (var t in list)
        {
            t.Ended = true;
            tweens.Remove(t);
        }
    }

    internal void Pause(SceneObject target, bool paused)
    {
        if (!byObject.TryGetValue(target, out var list)) return;
        foreach (var t in list) t.Paused = paused;
    }

    /// <summary>The object now belongs to another scene (kept across loads): its tweens go with it.</summary>
    internal void HandOver(SceneObject target, TweenRunner to)
    {
        if (to == this || !byObject.Remove(target, out var list)) return;
        foreach (var t in list)
        {
            tweens.Remove(t);
            to.tweens.Add(t);
        }
        to.byObject[target] = list;
    }

    internal void Step(float dt)
    {
        long frame = scene.Runtime.Clock.Frame;
        // Tweens added by completion calls during the walk wait for the next frame.
        for (int i = 0, n = tweens.Count; i < n; i++)
        {
            if (tweens[i] is not { Ended: false } t) continue;
            if (t.Target.IsDestroyed) { End(t); continue; }
            if (t.Paused || !t.Target.ActiveInHierarchy) continue;
            Advance(t, t.CreatedFrame == frame ? 0 : dt);
        }
    }

    internal void Sweep() => tweens.Sweep();

    internal void Clear()
    {
        tweens.Clear();
        byObject.Clear();
    }

    private void Advance(ActiveTween t, float dt)
    {
        if (!t.Running)
        {
            t.Waited += dt;
            float delay = t.Settings.Wait;
            if (t.Waited < delay - Tolerance) return;
            if (!Begin(t)) return;
            t.Elapsed = Math.Max(0, t.Waited - delay);
        }
        else t.Elapsed += dt;

        if (t.Elapsed < t.Duration - Tolerance)
        {
            if (t.Elapsed > 0) Write(t, Sample(t, (float)(t.Elapsed / t.Duration)));
            return;
        }
        EndRun(t);
    }

    /// <summary>The replacement rule, then the start value. False when the tween is dropped in favour of its twin.</summary>
    private bool Begin(ActiveTween t)
    {
        var list = byObject[t.Target];
        for (int j = list.Count - 1; j >= 0; j--)
        {
            var other = list[j];
            if (other == t || !other.Running || other.Settings.Kind != t.Settings.Kind) continue;
            if (other.Settings == t.Settings) { End(t); return false; }
            End(other);
        }

        var s = t.Settings;
        var tr = t.Target.Transform;
        switch (s.Kind)
        {
            case TweenKind.MoveTo:
                t.From = s.Local ? tr.LocalPosition : tr.Position;
                t.To = s.Over(t.From);
                break;
            case TweenKind.ScaleTo:
                t.From = tr.LocalScale;
                t.To = s.Over(t.From);
                break;
            case TweenKind.RotateTo:
                t.From = Euler(t);
                var target = s.Over(t.From);
                // Each axis turns the short way round, as a rotation to an angle should.
                t.To = t.From + new Vector3(DeltaAngle(t.From.X, target.X), DeltaAngle(t.From.Y, target.Y), DeltaAngle(t.From.Z, target.Z));
                break;
            case TweenKind.RotateBy:
                t.From = Euler(t);
                t.To = t.From + s.Over(Vector3.Zero) * 360f;
                break;
            case TweenKind.ShakeRotation:
                t.From = Euler(t);
                t.To = s.Over(Vector3.Zero);
                break;
        }

        float distance = s.Kind == TweenKind.ShakeRotation ? t.To.Length() : Vector3.Distance(t.From, t.To);
        t.Duration = s.Speed is { } speed ? distance / speed : s.Duration;
        t.Running = true;
        return true;
    }

    private void EndRun(ActiveTween t)
    {
        Write(t, Sample(t, 1));
        // At most one run ends per frame, so a loop of no length cannot spin within a frame.
        double carry = Math.Clamp(t.Elapsed - t.Duration, 0, t.Duration);
        switch (t.Settings.Repeat)
        {
            case LoopType.None:
                End(t);
                break;
            case LoopType.Loop:
                t.Elapsed = carry;
                break;
            case LoopType.PingPong:
                t.Backward = !t.Backward;
                t.Elapsed = carry;
                break;
        }
        Complete(t);
    }

    /// <summary>The value at progress p of the current run; a backward ping-pong run plays the curve in reverse.</summary>
    private Vector3 Sample(ActiveTween t, float p)
    {
        if (t.Backward) p = 1 - p;
        if (t.Settings.Kind == TweenKind.ShakeRotation) return Shake(t, p);
        float e = Easing.Evaluate(t.Settings.Curve, p);
        if (e == 1) return t.To;
        if (e == 0) return t.From;
        return t.From + (t.To - t.From) * e;
    }

    /// <summary>A shake ignores the easing: its amplitude shrinks evenly to nothing over the run.</summary>
    private Vector3 Shake(ActiveTween t, float p)
    {
        float reach = 1 - p;
        if (reach <= 0) return t.From;
        var random = scene.Runtime.Random;
        var a = t.To * reach;
        return t.From + new Vector3(Offset(random, a.X), Offset(random, a.Y), Offset(random, a.Z));
    }

    // Axes without amplitude draw nothing, so a shake about z leaves the shared random sequence as short as it can.
    private static float Offset(GameRandom random, float amplitude) => amplitude == 0 ? 0 : random.Range(-amplitude, amplitude);

    private static void Write(ActiveTween t, Vector3 v)
    {
        var tr = t.Target.Transform;
        bool local = t.Settings.Local;
        switch (t.Settings.Kind)
        {
            case TweenKind.MoveTo:
                if (local) tr.LocalPosition = v; else tr.Position = v;
                break;
            case TweenKind.ScaleTo:
                tr.LocalScale = v;
                break;
            default:
                if (local) tr.LocalEulerAngles = v; else tr.EulerAngles = v;
                break;
        }
    }

    private static Vector3 Euler(ActiveTween t) =>
        t.Settings.Local ? t.Target.Transform.LocalEulerAngles : t.Target.Transform.EulerAngles;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Calls the completion operation, with no argument, on every script of the completion target that has one of
    /// that name taking none; a target without such a script is left alone.
    /// </summary>
    private void Complete(ActiveTween t)
    {
        if (t.Settings.OnComplete is not { } name) return;
        var target = t.Settings.OnCompleteTarget ?? t.Target;
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            if (components[i] is not SceneScript script || script.IsDestroyed) continue;
            var op = Operations.Find(script.GetType(), name);
            if (op == null || op.TakesInt) continue;
            try { op.Invoke(script); }
            catch (Exception e) { scene.Runtime.Report(e, script, $"tween completion {name}"); }
        }
    }

    private void End(ActiveTween t)
    {
        t.Ended = true;
        tweens.Remove(t);
        if (!byObject.TryGetValue(t.Target, out var list)) return;
        list.Remove(t);
        if (list.Count == 0) byObject.Remove(t.Target);
    }

    private List<ActiveTween> ListOf(SceneObject target)
    {
        if (!byObject.TryGetValue(target, out var list)) byObject[target] = list = [];
        return list;
    }
}
