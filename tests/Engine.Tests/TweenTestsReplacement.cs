/*
 * Checks what happens when a tween starts on an object that already has one, with one theory fed
 * by a table of cases. Replacement_rule walks the game frame by frame from 0 to the last frame a
 * case names: it compares the probes due, makes the starts due, then steps once. Both kinds of
 * time go through Frame, so they share one clock. Expected scales follow from easing, duration and
 * start value, so changing a start means working its probes out again.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

/// <summary>
/// The replacement rule as a table. Each case starts tweens on "box" (scale 1) at given times and probes its x scale
/// and tween count at others; probes at a time are read before the starts at that time.
/// </summary>
public class TweenTestsReplacement
{
    public sealed record Start(float At, string Kind, object?[] Args);

    public sealed record Probe(float At, float ScaleX, int Count);

    /// <summary>
    /// Rises from 1 to 1.1 in 0.4 s and falls back in the next 0.4 s, so it reads 1.075 at 0.3 s.
    /// Restarted from 1.05 at 0.2 s it would read 1.0625 there, which is how the first case tells a
    /// kept tween from a replaced one.
    /// </summary>
    private static readonly object?[] Pulse =
        ["scale", new Vector3(1.1f, 1.1f, 1), "time", 0.4f, "looptype", "pingpong", "easetype", "linear", "islocal", true];

    /// <summary>
    /// Begun at 0.2 s from 1.05, it is halfway at 0.4 s and reads 1.025. Begun from 1.3 it takes
    /// the same 0.4 s and passes 1.15 halfway.
    /// </summary>
    private static readonly object?[] EndOfPulse = ["scale", new Vector3(1, 1, 1), "time", 0.4f, "easetype", "linear", "islocal", true];

    private static object?[] ScaleTo(float to, float time, float delay = 0) =>
        ["scale", new Vector3(to, to, 1), "time", time, "delay", delay, "easetype", "linear"];

    public static TheoryData<string, Start[], Probe[]> Cases => new()
    {
        {
            "the same pulse twice keeps the first undisturbed",
            [new(0, "scale", Pulse), new(0.2f, "scale", Pulse)],
            [new(0.2f, 1.05f, 1), new(0.3f, 1.075f, 1), new(0.4f, 1.1f, 1), new(0.8f, 1f, 1), new(1.0f, 1.05f, 1)]
        },
        {
            "the same arguments told differently (key case, number types, easing by number) count as the same",
            [new(0, "scale", ScaleTo(2, 1)), new(0.5f, "scale", ["SCALE", new Vector3(2, 2, 1), "Time", 1, "Delay", 0.0, "EaseType", 21])],
            [new(0.5f, 1.5f, 1), new(0.75f, 1.75f, 1), new(1f, 2f, 0)]
        },
        {
            "the end of the pulse takes over from where the pulse is",
            [new(0, "scale", Pulse), new(0.2f, "scale", EndOfPulse)],
            [new(0.2f, 1.05f, 1), new(0.4f, 1.025f, 1), new(0.6f, 1f, 0), new(1.0f, 1f, 0)]
        },
        {
            "the end of the pulse on an object that does not pulse still eases to 1 over 0.4 s",
            [new(0, "scale", ScaleTo(1.3f, 0)), new(0.1f, "scale", EndOfPulse)],
            [new(0.1f, 1.3f, 0), new(0.3f, 1.15f, 1), new(0.45f, 1.0375f, 1), new(0.5f, 1f, 0)]
        },
        {
            "a move of no length still takes its 2 s while the breathing runs alongside",
            [
                new(0, "move", ["x", 0, "islocal", true, "time", 2, "easetype", "easeInExpo"]),
                new(0, "scale", ["scale", new Vector3(2.5f, 3.5f, 1), "time", 1, "looptype", "pingpong", "easetype", "easeInOutQuart", "islocal", true]),
            ],
            [new(0.5f, 1.75f, 2), new(1.5f, 1.75f, 2), new(1.95f, 1.000075f, 2), new(2f, 1f, 1), new(2.5f, 1.75f, 1)]
        },
        {
            "a tween waiting out its delay does not count as running, and takes its start value when it begins",
            [new(0, "scale", ScaleTo(2, 1, delay: 1)), new(0, "scale", ScaleTo(3, 0.5f))],
            [new(0.25f, 2f, 2), new(0.5f, 3f, 1), new(1.5f, 2.5f, 1), new(2f, 2f, 0)]
        },
        {
            "a delayed tween replaces the running one only when it begins",
            [new(0, "scale", ScaleTo(3, 2)), new(0, "scale", ScaleTo(0, 1, delay: 1))],
            [new(0.5f, 1.5f, 2), new(1f, 2f, 1), new(1.5f, 1f, 1), new(2f, 0f, 0), new(2.5f, 0f, 0)]
        },
        {
            "of two identical tweens waiting side by side the first to begin runs and the second is dropped",
            [new(0, "scale", ScaleTo(2, 1, delay: 0.5f)), new(0, "scale", ScaleTo(2, 1, delay: 0.5f))],
            [new(0.25f, 1f, 2), new(0.75f, 1.25f, 1), new(1.5f, 2f, 0)]
        },
        {
            "a different kind on the same object does not count",
            [new(0, "scale", ScaleTo(2, 1)), new(0.5f, "rotate", ["z", 90, "time", 1])],
            [new(0.75f, 1.75f, 2), new(1f, 2f, 1)]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Replacement_rule(string name, Start[] starts, Probe[] probes)
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        // Starts are included so that one placed after the last probe would still be made.
        // Concat<object> relies on array covariance, so Start and Probe must stay reference types.
        int last = probes.Concat<object>(starts).Max(x => Frame(x is Probe p ? p.At : ((Start)x).At));
        for (int frame = 0; frame <= last; frame++)
        {
            foreach (var p in probes.Where(p => Frame(p.At) == frame))
            {
                Near.Equal(p.ScaleX, box.Transform.LocalScale.X, $"(scale x at {p.At} s: {name})");
                // Tweens still waiting out a delay are counted too: two of the delayed cases
                // expect 2 at 0.25 s.
                Assert.True(p.Count == Tween.Count(box), $"{Tween.Count(box)} tweens at {p.At} s, expected {p.Count}: {name}");
            }
            foreach (var s in starts.Where(s => Frame(s.At) == frame))
            {
                // Kinds other than "scale" and "move" end up as a rotation, so a new kind needs
                // its own branch.
                if (s.Kind == "scale") Tween.ScaleTo(box, s.Args);
                else if (s.Kind == "move") Tween.MoveTo(box, s.Args);
                else Tween.RotateTo(box, s.Args);
            }
            h.Step();
        }
    }

    /// <summary>
    /// Rounds rather than truncates, because a float quotient can land just below a whole number
    /// and would then name the frame before.
    /// </summary>
    private static int Frame(float seconds) => (int)MathF.Round(seconds / GamePlayer.FrameTime);
}
