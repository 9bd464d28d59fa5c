/*
 * Runs tweens in a scene stepped at 60 Hz and checks where the moved object stands. The belt test
 * records the position after each step and wants a sample strictly inside each window, so a window
 * jumped over between two frames fails. The other tests check that a stopped tween leaves its
 * object in place until a new move is asked for, and that a shake lands back on its start. Each
 * run starts a fresh scene, so no tween carries over.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

/// <summary>What the conveyor machines rely on from the tweens, stepped at the window's fixed 60 Hz.</summary>
public class MachineTweenTests
{
    /// <summary>Every station window of the machines (world x of the belt, bounds exclusive) and the belt's end.</summary>
    public static TheoryData<string, float, (float Above, float Below)[]> Belts => new()
    {
        { "picker, washer, burner", 43.4f, [(-15.47f, -15.0f), (-4.2f, -4.0f), (7.2f, 7.3f), (19.0f, 19.2f), (30.3f, 30.4f), (40.0f, 40.4f)] },
        { "cutter", 38.4f, [(-15.47f, -15.0f), (-7.6f, -7.5f), (2.26f, 2.33f), (12.4f, 12.56f), (22.23f, 22.3f), (31.8f, 31.9f)] },
        { "stamping line", 18.4f, [(3.16f, 3.3f), (10.8f, 10.9f)] },
    };

    [Theory]
    [MemberData(nameof(Belts))]
    public void A_belt_at_three_units_a_second_is_seen_inside_every_station_window_whatever_its_start_and_stops(
        string machine, float end, (float Above, float Below)[] windows)
    {
        // Starts spread over one frame's travel, so no lucky phase carries the result; a stop and a restart part way.
        for (int phase = 0; phase < 10; phase++)
        {
            var h = CodeScenes.Start();
            var line = h.Object("box");
            // At 3 units a second one frame covers 0.05, so ten starts 0.005 apart cover that step
            // from 0 to 0.045.
            line.Transform.Position = new Vector3(windows[0].Above - 1 - phase * 0.005f, 0, 0);
            var seen = new List<float>();
            void Run(int frames)
            {
                for (int f = 0; f < frames; f++) { h.Step(GamePlayer.FrameTime); seen.Add(line.Transform.Position.X); }
            }
            Tween.MoveTo(line, "x", end, "speed", 3f, "easetype", "linear");
            // The stop comes after 12 units plus 0.35 per phase, short of the end on all three
            // belts.
            Run(60 * 4 + phase * 7);
            Tween.Stop(line);
            Run(30);
            Tween.MoveTo(line, "x", end, "speed", 3f, "easetype", "linear");
            // The budget covers the whole way from the start plus a second to spare, ignoring what
            // the first leg already did, so the belt has surely arrived.
            Run((int)((end - windows[0].Above + 2) / 3 * 60) + 60);
            Assert.Equal(end, seen[^1], 3);
            // The narrowest windows are 0.07 wide (2.26 to 2.33), more than the 0.05 step, so
            // steady motion cannot skip one.
            foreach (var (above, below) in windows)
                Assert.True(seen.Any(x => x > above && x < below), $"{machine}, start phase {phase}: no frame inside ({above}, {below})");
        }
    }

    [Fact]
    public void A_stopped_tween_is_dropped_so_resume_does_not_revive_it_and_the_same_move_asked_again_runs_from_where_it_stopped()
    {
        var h = CodeScenes.Start();
        var bg = h.Object("box");
        object[] drive = ["x", -4.5f, "speed", 4f, "easetype", "linear"];
        Tween.MoveTo(bg, drive);
        h.Advance(0.5f);
        Tween.Stop(bg);
        Tween.Resume(bg);
        h.Advance(0.5f);
        Assert.Equal(0, Tween.Count(bg));
        Near.Equal(-2, bg.Transform.Position.X);
        Tween.MoveTo(bg, drive);
        h.Advance(0.25f);
        Near.Equal(-3, bg.Transform.Position.X);
        // From -3, 0.4 s at speed 4 would reach -4.6; the move has to end at its target, -4.5.
        h.Advance(0.4f);
        Near.Equal(-4.5f, bg.Transform.Position.X);
    }

    [Fact]
    public void A_shake_of_rotation_on_every_axis_with_an_easing_decays_and_ends_exactly_where_it_began()
    {
        var h = CodeScenes.Start();
        var stamp = h.Object("box");
        var start = new Vector3(0, 0, 12);
        stamp.Transform.LocalEulerAngles = start;
        Tween.ShakeRotation(stamp, "amount", new Vector3(5, 5, 5), "time", 5f, "islocal", true, "easetype", "easeInOutBounce");
        // Gives the angle from the start in degrees, as twice the arc cosine of the dot product.
        // Abs is there because q and -q are the same rotation, and Min keeps rounding above 1 from
        // giving NaN.
        float Off() => Quaternion.Dot(stamp.Transform.LocalRotation, Transform.FromEuler(start)) is var d ? MathF.Acos(MathF.Min(1, MathF.Abs(d))) * 2 * 180 / MathF.PI : 0;
        var offsets = new List<float>();
        // Stops at 299 of the 300 frames, so the single step further down is the one that finishes
        // the shake.
        for (int f = 0; f < 5 * 60 - 1; f++) { h.Step(); offsets.Add(Off()); }
        Assert.True(offsets.Take(60).Max() > 1, "it shakes");
        Assert.True(offsets.Skip(4 * 60).Max() < offsets.Take(60).Max(), "the last second shakes less than the first");
        h.Step();
        Near.Equal(start, stamp.Transform.LocalEulerAngles);
        Assert.Equal(0, Tween.Count(stamp));
    }
}
