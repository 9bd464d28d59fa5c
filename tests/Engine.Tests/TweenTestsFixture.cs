using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

/// <summary>Scenes built in code for the tween and animator tests: "test" from a builder, "other" empty.</summary>
internal sealed class CodeScenes(Action<Scene> build) : ISceneSource
{
    public bool Has(string sceneName) => sceneName is "test" or "other";

    public void Build(string sceneName, Scene scene)
    {
        if (sceneName == "test") build(scene);
    }

    /// <summary>A harness on the "test" scene, which holds the objects the builder makes (by default one "box").</summary>
    public static GamePlayer Start(Action<Scene>? build = null, bool failOnErrors = true) =>
        new(new RuntimeOptions { Scenes = new CodeScenes(build ?? (s => s.CreateObject("box"))) }, "test", failOnErrors ? ErrorPolicy.Fail : ErrorPolicy.LogAndGoOn);
}

/// <summary>Counts the completion calls it receives.</summary>
internal sealed class Counter : SceneScript
{
    public int Done { get; private set; }

    public void done() => Done++;
}

/// <summary>A script without the completion operation, and one whose operation fails.</summary>
internal sealed class Bystander : SceneScript
{
    public void unrelated() { }

    public void fail() => throw new InvalidOperationException("completion went wrong");
}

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
        float d = ((actual - expected) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(d) > 0.01f) Assert.Fail($"expected {expected} degrees, got {actual} {because}");
    }
}
