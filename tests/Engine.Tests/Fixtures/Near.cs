/*
 * Compares floats, vectors and angles within a tolerance and fails the running test with both
 * values and an optional reason.
 */
using System.Numerics;

namespace Velmo.Engine.Tests;

internal static class Near
{
    public const float Tolerance = 1e-3f;

    public static void Equal(Vector3 expected, Vector3 actual, string because = "")
    {
        if (Vector3.Distance(expected, actual) > Tolerance) Assert.Fail($"expected {expected}, got {actual} {because}");
    }

    public static void Equal(float expected, float actual, string because = "")
    {
        if (MathF.Abs(expected - actual) > Tolerance) Assert.Fail($"expected {expected}, got {actual} {because}");
    }

    /// <summary>Angles equal modulo whole turns.</summary>
    public static void Angle(float expected, float actual, string because = "")
    {
        // Brings the difference into -180 up to 180. The remainder can be negative, so 540 lifts
        // it above zero before the second modulo. Expected 350 and actual 10 give -340, then 200,
        // then 20 degrees.
        float d = ((actual - expected) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(d) > 0.01f) Assert.Fail($"expected {expected} degrees, got {actual} {because}");
    }
}
