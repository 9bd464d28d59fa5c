/*
 * Checks the easing curves against a table of known values, and checks how a value from content is
 * turned into an Ease. The curve test samples each easing at five points. The parsing tests cover
 * names in any letter case and numbers of several types, then the values that must be refused.
 */
namespace Velmo.Engine.Tests;

public class EasingTests
{
    // Penner's equations (start 0, change 1, duration 1) worked out independently; iTween's spring and punch.
    public static TheoryData<Ease, float, float, float, float, float> Curves => new()
    {
        { Ease.EaseInQuad, 0f, 0.062500f, 0.250000f, 0.562500f, 1f },
        { Ease.EaseOutQuad, 0f, 0.437500f, 0.750000f, 0.937500f, 1f },
        { Ease.EaseInOutQuad, 0f, 0.125000f, 0.500000f, 0.875000f, 1f },
        { Ease.EaseInCubic, 0f, 0.015625f, 0.125000f, 0.421875f, 1f },
        { Ease.EaseOutCubic, 0f, 0.578125f, 0.875000f, 0.984375f, 1f },
        { Ease.EaseInOutCubic, 0f, 0.062500f, 0.500000f, 0.937500f, 1f },
        { Ease.EaseInQuart, 0f, 0.003906f, 0.062500f, 0.316406f, 1f },
        { Ease.EaseOutQuart, 0f, 0.683594f, 0.937500f, 0.996094f, 1f },
        { Ease.EaseInOutQuart, 0f, 0.031250f, 0.500000f, 0.968750f, 1f },
        { Ease.EaseInQuint, 0f, 0.000977f, 0.031250f, 0.237305f, 1f },
        { Ease.EaseOutQuint, 0f, 0.762695f, 0.968750f, 0.999023f, 1f },
        { Ease.EaseInOutQuint, 0f, 0.015625f, 0.500000f, 0.984375f, 1f },
        { Ease.EaseInSine, 0f, 0.076120f, 0.292893f, 0.617317f, 1f },
        { Ease.EaseOutSine, 0f, 0.382683f, 0.707107f, 0.923880f, 1f },
        { Ease.EaseInOutSine, 0f, 0.146447f, 0.500000f, 0.853553f, 1f },
        { Ease.EaseInExpo, 0f, 0.005524f, 0.031250f, 0.176777f, 1f },
        { Ease.EaseOutExpo, 0f, 0.823223f, 0.968750f, 0.994476f, 1f },
        { Ease.EaseInOutExpo, 0f, 0.015625f, 0.500000f, 0.984375f, 1f },
        { Ease.EaseInCirc, 0f, 0.031754f, 0.133975f, 0.338562f, 1f },
        { Ease.EaseOutCirc, 0f, 0.661438f, 0.866025f, 0.968246f, 1f },
        { Ease.EaseInOutCirc, 0f, 0.066987f, 0.500000f, 0.933013f, 1f },
        { Ease.Linear, 0f, 0.250000f, 0.500000f, 0.750000f, 1f },
        { Ease.Spring, 0f, 0.663337f, 1.051016f, 0.986345f, 1f },
        { Ease.EaseInBounce, 0f, 0.027344f, 0.234375f, 0.527344f, 1f },
        { Ease.EaseOutBounce, 0f, 0.472656f, 0.765625f, 0.972656f, 1f },
        { Ease.EaseInOutBounce, 0f, 0.117188f, 0.500000f, 0.882812f, 1f },
        { Ease.EaseInBack, 0f, -0.064137f, -0.087698f, 0.182590f, 1f },
        { Ease.EaseOutBack, 0f, 0.817410f, 1.087697f, 1.064137f, 1f },
        { Ease.EaseInOutBack, 0f, -0.099682f, 0.500000f, 1.099682f, 1f },
        { Ease.EaseInElastic, 0f, -0.005524f, -0.015625f, 0.088388f, 1f },
        { Ease.EaseOutElastic, 0f, 0.911612f, 1.015625f, 1.005524f, 1f },
        { Ease.EaseInOutElastic, 0f, 0.011969f, 0.500000f, 0.988031f, 1f },
        { Ease.Punch, 0f, -0.153093f, -0.027063f, 0f, 0f },
    };

    /// <summary>
    /// A row holds the values at t = 0, 0.25, 0.5, 0.75 and 1. EaseInQuad is t squared, so 0.25
    /// gives 0.0625 and 0.75 gives 0.5625. The ends must be exact: the bare exponential 2^(10(t -
    /// 1)) of EaseInExpo would give 0.000977 at t = 0, well outside the tolerance around the 0
    /// listed there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_easing_follows_its_standard_curve(Ease ease, float at0, float at25, float at50, float at75, float at100)
    {
        // The table is rounded to six decimals, so the tolerance has to absorb that as well as
        // float rounding.
        Assert.Equal(at0, Easing.Evaluate(ease, 0), 1e-5f);
        Assert.Equal(at25, Easing.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(at50, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(at75, Easing.Evaluate(ease, 0.75f), 1e-5f);
        // Punch comes back to 0 here, while the other curves in the table end at 1.
        Assert.Equal(at100, Easing.Evaluate(ease, 1), 1e-5f);
    }

    /// <summary>
    /// Numbers count from 0 in the order of the table's rows: EaseInQuad is 0, EaseOutExpo 16,
    /// Linear 21 and Punch 32. An int, a long and a double with a whole value are all accepted, so
    /// renumbering the enum would change what numeric content means.
    /// </summary>
    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData(21, Ease.Linear)]
    [InlineData(21.0, Ease.Linear)]
    [InlineData("EASEOUTEXPO", Ease.EaseOutExpo)]
    [InlineData("easeOutExpo", Ease.EaseOutExpo)]
    [InlineData(16L, Ease.EaseOutExpo)]
    [InlineData(0, Ease.EaseInQuad)]
    [InlineData("spring", Ease.Spring)]
    [InlineData(22, Ease.Spring)]
    [InlineData(32, Ease.Punch)]
    [InlineData("easeInOutElastic", Ease.EaseInOutElastic)]
    public void Easings_are_named_in_any_case_or_numbered_in_order(object value, Ease expected)
    {
        Assert.True(Easing.TryParse(value, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// Enum.TryParse on its own would accept "21" and the comma-separated pair, so these cases pin
    /// a stricter rule: a string must be a single name. 33 is one past Punch, the last number, and
    /// 2.5 is not whole.
    /// </summary>
    [Theory]
    [InlineData("bogus")]
    [InlineData("21")]
    [InlineData("EaseOutExpo, Linear")]
    [InlineData(33)]
    [InlineData(-1)]
    [InlineData(2.5)]
    [InlineData(true)]
    [InlineData(null)]
    public void Anything_else_is_no_easing(object? value) => Assert.False(Easing.TryParse(value, out _));
}
