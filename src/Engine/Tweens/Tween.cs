namespace Velmo.Engine;

/// <summary>
/// Named tween arguments: keys and values in turn, keys matched without regard to case. Numbers of any kind read as
/// floats. See <see cref="Tween"/> for the keys.
/// </summary>
public sealed class TweenArgs
{
    private readonly Dictionary<string, object?> values = new(StringComparer.OrdinalIgnoreCase);

    public static TweenArgs Of(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("tween arguments come in key and value pairs");
        var args = new TweenArgs();
        for (int i = 0; i < keysAndValues.Length; i += 2)
        {
            var key = keysAndValues[i] as string ?? throw new ArgumentException($"tween argument key {i / 2} is not text");
            // "onComplete" and "oncomplete" are one key; giving it twice is a slip that would otherwise hide one value.
            if (!args.values.TryAdd(key, keysAndValues[i + 1])) throw new ArgumentException($"tween argument \"{key}\" is given twice");
        }
        return args;
    }

    public IReadOnlyDictionary<string, object?> Values => values;
}

/// <summary>
/// The tween facility: move-to, scale-to, rotate-to, rotate-by and shake-rotation driven by named arguments, with
/// stop and resume per object. Tweens belong to the object they animate and end with it and its scene.
/// <para>
/// Keys: "x", "y", "z" (target axis; whole turns for rotate-by; amplitude in degrees for shake-rotation),
/// "position" (move-to), "scale" (scale-to, always local), "rotation" (rotate-to, degrees), "amount" (rotate-by in
/// turns, shake-rotation in degrees), "time" (seconds, default 1), "speed" (units or degrees per second; replaces
/// "time"), "delay" (seconds, default 0), "easetype" (<see cref="Ease"/> by name or number, default easeOutExpo),
/// "looptype" ("none", "loop", "pingpong" or 0 to 2), "islocal" (default false: world space), "oncomplete"
/// (operation called on the completion target's scripts after each run) and "onCompleteTarget" (default: the
/// tweened object). An unknown key or a bad value is a <see cref="ContentError"/>.
/// </para>
/// <para>
/// A tween takes its start value when it begins to run, after its delay. If the object then already runs a tween of
/// the same kind, that one ends where it is and the new one takes over, unless both were given exactly the same
/// arguments: then the new one is dropped and the running one goes on.
/// </para>
/// </summary>
public static class Tween
{
    public static void MoveTo(SceneObject target, params object?[] args) => MoveTo(target, TweenArgs.Of(args));
    public static void ScaleTo(SceneObject target, params object?[] args) => ScaleTo(target, TweenArgs.Of(args));
    public static void RotateTo(SceneObject target, params object?[] args) => RotateTo(target, TweenArgs.Of(args));
    public static void RotateBy(SceneObject target, params object?[] args) => RotateBy(target, TweenArgs.Of(args));
    public static void ShakeRotation(SceneObject target, params object?[] args) => ShakeRotation(target, TweenArgs.Of(args));

    public static void MoveTo(SceneObject target, TweenArgs args) => Start(target, TweenKind.MoveTo, args);
    public static void ScaleTo(SceneObject target, TweenArgs args) => Start(target, TweenKind.ScaleTo, args);
    public static void RotateTo(SceneObject target, TweenArgs args) => Start(target, TweenKind.RotateTo, args);
    public static void RotateBy(SceneObject target, TweenArgs args) => Start(target, TweenKind.RotateBy, args);

    /// <summary>Shakes the rotation by random offsets that shrink to nothing over the time, ending at the start rotation.</summary>
    public static void ShakeRotation(SceneObject target, TweenArgs args) => Start(target, TweenKind.ShakeRotation, args);

    /// <summary>Ends every tween on the object (waiting or running), leaving it where it is.</summary>
    public static void Stop(SceneObject target) => target.Scene.Tweens.Stop(target);

    /// <summary>Pauses the object's tweens where they are.</summary>
    public static void Pause(SceneObject target) => target.Scene.Tweens.Pause(target, true);

    /// <summary>Resumes the object's paused tweens.</summary>
    public static void Resume(SceneObject target) => target.Scene.Tweens.Pause(target, false);

    /// <summary>Tweens on the object, waiting or running.</summary>
    public static int Count(SceneObject target) => target.Scene.Tweens.Count(target);

    private static void Start(SceneObject target, TweenKind kind, TweenArgs args)
    {
        var settings = TweenSettings.Read(target, kind, args);
        if (target.IsDestroyed)
            throw new ContentError(target.Name, "tween", $"cannot start a {TweenSettings.Describe(kind)} on the destroyed object");
        target.Scene.Tweens.Add(target, settings);
    }
}
