/*
 * Turns the loosely typed arguments of a tween call into one immutable, checked record. Read folds
 * the key and value pairs into it one at a time, converting through the helpers below and
 * TweenValues, and the first bad argument throws a ContentError. What was not given stays null,
 * and defaults are filled in only by the computed properties. TweenRunner reads those properties,
 * calls Over when a run begins, and compares whole records to decide which of two tweens of a kind
 * survives.
 */
using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// VectorKey, Describe and the runner's Write each have a catch-all arm, so a kind added here
/// without an arm of its own is silently keyed, named and written as a rotation.
/// </summary>
internal enum TweenKind { MoveTo, ScaleTo, RotateTo, RotateBy, ShakeRotation }

/// <summary>
/// The arguments of one tween, read and checked. Each field is null when its key was not given, so that two tweens
/// compare equal exactly when they were given the same arguments (read as numbers, names resolved).
/// </summary>
internal sealed record TweenSettings(
    TweenKind Kind,
    float? X, float? Y, float? Z,
    Vector3? Vector,
    float? Time, float? Speed, float? Delay,
    Ease? Ease, LoopType? Loop, bool? IsLocal,
    string? OnComplete, SceneObject? OnCompleteTarget)
{
    /// <summary>
    /// Used only when Speed is null, as a given speed takes precedence over a given time. The
    /// default is not stored: a tween given time 1 and one given no time both last 1 second, yet
    /// compare unequal, so the newer replaces the running one.
    /// </summary>
    public float Duration => Time ?? 1f;
    /// <summary>
    /// Exactly 0 makes the runner begin the tween as it is added instead of on a later step.
    /// </summary>
    public float Wait => Delay ?? 0f;
    public Ease Curve => Ease ?? Engine.Ease.EaseOutExpo;
    public LoopType Repeat => Loop ?? LoopType.None;
    public bool Local => IsLocal ?? false;

    /// <summary>The key that carries the whole vector for each kind.</summary>
    private static string VectorKey(TweenKind kind) => kind switch
    {
        TweenKind.MoveTo => "position",
        TweenKind.ScaleTo => "scale",
        TweenKind.RotateTo => "rotation",
        _ => "amount",
    };

    public static TweenSettings Read(SceneObject target, TweenKind kind, TweenArgs args)
    {
        var s = new TweenSettings(kind, null, null, null, null, null, null, null, null, null, null, null, null);
        foreach (var (key, value) in args.Values)
        {
            // Keys match in any case, while errors quote them as written. A vector key of another
            // kind, such as "scale" on a move-to, fails the first arm's guard and throws in the
            // second. Speed must be above 0 because the runner divides the distance by it.
            s = key.ToLowerInvariant() switch
            {
                "x" => s with { X = Number(target, kind, key, value) },
                "y" => s with { Y = Number(target, kind, key, value) },
                "z" => s with { Z = Number(target, kind, key, value) },
                "position" or "scale" or "rotation" or "amount" when key.Equals(VectorKey(kind), StringComparison.OrdinalIgnoreCase) =>
                    s with { Vector = value is Vector3 v && IsFinite(v) ? v : throw Bad(target, kind, key, value, "a 3-vector") },
                "position" or "scale" or "rotation" or "amount" =>
                    throw new ContentError(target.Name, "tween", $"argument \"{key}\" does not apply to {Describe(kind)} on"),
                "time" => s with { Time = NonNegative(target, kind, key, value) },
                "delay" => s with { Delay = NonNegative(target, kind, key, value) },
                "speed" => s with
                {
                    Speed = Number(target, kind, key, value) is var speed && speed > 0 ? speed : throw Bad(target, kind, key, value, "a number above 0"),
                },
                "easetype" => s with
                {
                    Ease = Easing.TryParse(value, out var ease) ? ease : throw Bad(target, kind, key, value, "an easing name or a number from 0 to 32"),
                },
                "looptype" => s with
                {
                    Loop = TryLoop(value, out var loop) ? loop : throw Bad(target, kind, key, value, "\"none\", \"loop\", \"pingpong\" or 0 to 2"),
                },
                "islocal" => s with { IsLocal = value is bool b ? b : throw Bad(target, kind, key, value, "true or false") },
                "oncomplete" => s with
                {
                    OnComplete = value is string name && name.Length > 0 ? name : throw Bad(target, kind, key, value, "an operation name"),
                },
                "oncompletetarget" => s with
                {
                    OnCompleteTarget = value as SceneObject ?? throw Bad(target, kind, key, value, "a scene object"),
                },
                _ => throw new ContentError(target.Name, "tween", $"unknown argument \"{key}\" for {Describe(kind)} on"),
            };
        }
        return s;
    }

    /// <summary>The given axes over a base vector: the whole vector first, then single axes over it.</summary>
    public Vector3 Over(Vector3 basis)
    {
        // With a basis of (1, 2, 3), a vector of (5, 6, 7) and y 0, the result is (5, 0, 7);
        // without the vector it is (1, 0, 3).
        var v = Vector ?? basis;
        return new Vector3(X ?? v.X, Y ?? v.Y, Z ?? v.Z);
    }

    private static bool TryLoop(object? value, out LoopType loop)
    {
        loop = LoopType.None;
        if (value is string text)
        {
            // Text is decided here alone, so the string "1" is refused although the number 1 is
            // accepted.
            switch (text.ToLowerInvariant())
            {
                case "none": loop = LoopType.None; return true;
                case "loop": loop = LoopType.Loop; return true;
                case "pingpong": loop = LoopType.PingPong; return true;
                default: return false;
            }
        }
        // 1.0 passes and 1.5 does not. NaN fails the floor test, since it never equals itself, and
        // infinity fails the range, so the cast below sees only 0, 1 or 2.
        if (value == null || !TweenValues.TryNumber(value, out float n) || n != MathF.Floor(n) || n < 0 || n > 2) return false;
        loop = (LoopType)(int)n;
        return true;
    }

    /// <summary>
    /// The finite test also catches a double too large for a float, such as 1e300, which TryNumber
    /// turns into infinity.
    /// </summary>
    private static float Number(SceneObject target, TweenKind kind, string key, object? value) =>
        value != null && TweenValues.TryNumber(value, out float n) && float.IsFinite(n) ? n : throw Bad(target, kind, key, value, "a number");

    /// <summary>
    /// Number runs first, so text is reported as not "a number" and -1 as not "a number of seconds,
    /// 0 or more".
    /// </summary>
    private static float NonNegative(SceneObject target, TweenKind kind, string key, object? value) =>
        Number(target, kind, key, value) is var n && n >= 0 ? n : throw Bad(target, kind, key, value, "a number of seconds, 0 or more");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Returned, not thrown, so that callers can throw it from within a conditional expression.
    /// </summary>
    private static ContentError Bad(SceneObject target, TweenKind kind, string key, object? value, string expected) =>
        new(target.Name, "tween", $"argument \"{key}\" of {Describe(kind)} is {Show(value)}, not {expected}, on");

    /// <summary>
    /// Quotes and type names tell apart values that would print alike: the text "5" against 5
    /// (Int32).
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        _ => $"{value} ({value.GetType().Name})",
    };

    public static string Describe(TweenKind kind) => kind switch
    {
        TweenKind.MoveTo => "move-to",
        TweenKind.ScaleTo => "scale-to",
        TweenKind.RotateTo => "rotate-to",
        TweenKind.RotateBy => "rotate-by",
        _ => "shake-rotation",
    };
}

internal static class TweenValues
{
    /// <summary>Any numeric value read as a float: scene scripts pass ints and doubles alike.</summary>
    public static bool TryNumber(object value, out float number)
    {
        // Matches the exact boxed type and parses nothing, so strings, bools, chars and enums give
        // false. Large values lose precision: the int 16777217 becomes 16777216.
        switch (value)
        {
            case float f: number = f; return true;
            case double d: number = (float)d; return true;
            case int i: number = i; return true;
            case long l: number = l; return true;
            case short s: number = s; return true;
            case byte b: number = b; return true;
            case sbyte sb: number = sb; return true;
            case ushort us: number = us; return true;
            case uint ui: number = ui; return true;
            case ulong ul: number = ul; return true;
            case decimal m: number = (float)m; return true;
            case Half h: number = (float)h; return true;
            default: number = 0; return false;
        }
    }
}
