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
            args.values[keysAndValues[i] as string ?? throw new ArgumentException($"tween argument key {i / 2} is not text")] = keysAndValues[i + 1];
        return args;
    }

    public IReadOnlyDictionary<string, object?> Values => values;
}

/// <summary>
/// The tween facility: move-to, scale-to, rotate-to, rotate-by and shake-rotation driven by named arguments, with
/// stop and resume per object. Tweens belong to the object they animate and end with it and its scene.
/// </summary>
public static class Tween
{
    public static void MoveTo(SceneObject target, params object?[] args) => MoveTo(target, TweenArgs.Of(args));
    public static void ScaleTo(SceneObject target, params object?[] args) => ScaleTo(target, TweenArgs.Of(args));
    public static void RotateTo(SceneObject target, params object?[] args) => RotateTo(target, TweenArgs.Of(args));
    public static void RotateBy(SceneObject target, params object?[] args) => RotateBy(target, TweenArgs.Of(args));
    public static void ShakeRotation(SceneObject target, params object?[] args) => ShakeRotation(target, TweenArgs.Of(args));

    public static void MoveTo(SceneObject target, TweenArgs args) => throw new NotImplementedException();
    public static void ScaleTo(SceneObject target, TweenArgs args) => throw new NotImplementedException();
    public static void RotateTo(SceneObject target, TweenArgs args) => throw new NotImplementedException();
    public static void RotateBy(SceneObject target, TweenArgs args) => throw new NotImplementedException();
    public static void ShakeRotation(SceneObject target, TweenArgs args) => throw new NotImplementedException();

    /// <summary>Ends every tween on the object (waiting or running), leaving it where it is.</summary>
    public static void Stop(SceneObject target) => throw new NotImplementedException();

    /// <summary>Pauses the object's tweens where they are.</summary>
    public static void Pause(SceneObject target) => throw new NotImplementedException();

    /// <summary>Resumes the object's paused tweens.</summary>
    public static void Resume(SceneObject target) => throw new NotImplementedException();

    /// <summary>Tweens on the object, waiting or running.</summary>
    public static int Count(SceneObject target) => throw new NotImplementedException();
}

/// <summary>The tweens of one scene's objects.</summary>
public sealed class TweenRunner(Scene scene)
{
    internal void Step(float dt) { _ = scene; _ = dt; }

    internal void Clear() { }
}
