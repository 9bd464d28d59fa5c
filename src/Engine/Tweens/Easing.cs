namespace Velmo.Engine;

/// <summary>Easing curves, numbered in the order scene scripts pass them as "easetype" numbers.</summary>
public enum Ease
{
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    Linear,
    Spring,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    Punch,
}

/// <summary>
/// Penner's easing equations as functions of progress t (0 to 1) giving the eased fraction of the way from start to
/// target. Every curve starts at 0 and ends at 1, except <see cref="Ease.Punch"/>, which kicks out and settles back to 0.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    private static readonly Dictionary<string, Ease> byName = Enum.GetValues<Ease>().ToDictionary(e => e.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// An easing given as a name in any case ("linear", "easeOutExpo") or as its number (an integral value of any
    /// numeric type, 0 to 32).
    /// </summary>
    public static bool TryParse(object? value, out Ease ease)
    {
        ease = default;
        switch (value)
        {
            case string name:
                return byName.TryGetValue(name, out ease);
            case not null when TweenValues.TryNumber(value, out float number):
                if (number != MathF.Floor(number) || number < 0 || number > (float)Ease.Punch) return false;
                ease = (Ease)(int)number;
                return true;
            default:
                return false;
        }
    }

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.EaseInQuad => t * t,
        Ease.EaseOutQuad => -t * (t - 2),
        Ease.EaseInOutQuad => InOut(t, static u => u * u),
        Ease.EaseInCubic => t * t * t,
        Ease.EaseOutCubic => Out(t, static u => u * u * u),
        Ease.EaseInOutCubic => InOut(t, static u => u * u * u),
        Ease.EaseInQuart => t * t * t * t,
        Ease.EaseOutQuart => Out(t, static u => u * u * u * u),
        Ease.EaseInOutQuart => InOut(t, static u => u * u * u * u),
        Ease.EaseInQuint => t * t * t * t * t,
        Ease.EaseOutQuint => Out(t, static u => u * u * u * u * u),
        Ease.EaseInOutQuint => InOut(t, static u => u * u * u * u * u),
        Ease.EaseInSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.EaseOutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.EaseInOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1),
        Ease.EaseInExpo => InExpo(t),
        Ease.EaseOutExpo => Out(t, InExpo),
        Ease.EaseInOutExpo => InOut(t, InExpo),
        Ease.EaseInCirc => InCirc(t),
        Ease.EaseOutCirc => Out(t, InCirc),
        Ease.EaseInOutCirc => InOut(t, InCirc),
        Ease.Linear => t,
        Ease.Spring => Spring(t),
        Ease.EaseInBounce => 1 - OutBounce(1 - t),
        Ease.EaseOutBounce => OutBounce(t),
        Ease.EaseInOutBounce => InOut(t, static u => 1 - OutBounce(1 - u)),
        Ease.EaseInBack => InBack(t, BackOvershoot),
        Ease.EaseOutBack => Out(t, static u => InBack(u, BackOvershoot)),
        // Penner widens the overshoot for the in-out form so each half overshoots as far as the one-sided curves.
        Ease.EaseInOutBack => InOut(t, static u => InBack(u, BackOvershoot * 1.525f)),
        Ease.EaseInElastic => InElastic(t, ElasticPeriod),
        Ease.EaseOutElastic => Out(t, static u => InElastic(u, ElasticPeriod)),
        Ease.EaseInOutElastic => InOut(t, static u => InElastic(u, ElasticPeriod * 1.5f)),
        Ease.Punch => Punch(t),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "no such easing"),
    };

    // The out form is the in form mirrored in time and value; the in-out form runs the in form on each half, the
    // second half mirrored. Penner writes each one out, but they reduce to exactly these identities.
    private static float Out(float t, Func<float, float> ease) => 1 - ease(1 - t);

    private static float InOut(float t, Func<float, float> ease) =>
        t < 0.5f ? 0.5f * ease(2 * t) : 1 - 0.5f * ease(2 - 2 * t);

    private static float InExpo(float t) => t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));

    private static float InCirc(float t) => 1 - MathF.Sqrt(1 - t * t);

    private static float InBack(float t, float s) => t * t * ((s + 1) * t - s);

    private static float InElastic(float t, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        float u = t - 1;
        return -MathF.Pow(2, 10 * u) * MathF.Sin((u - period / 4) * (2 * MathF.PI) / period);
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>Overshoots past the target in a damped swing that quickens as it settles.</summary>
    private static float Spring(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t));
    }

    /// <summary>A decaying oscillation of amplitude 1 about the start: out to the target's side and back to rest.</summary>
    private static float Punch(float t)
    {
        if (t <= 0 || t >= 1) return 0;
        return MathF.Pow(2, -10 * t) * MathF.Sin(t * (2 * MathF.PI) / ElasticPeriod);
    }
}
