/*
 * Checks tweens from argument reading to completion: timing, easing, looping, spaces, pausing and
 * lifetime. Most tests start a scene made in code, call a Tween method with alternating keys and
 * values, advance the player's clock and compare the transform. Time moves in frames of 1/60
 * second, so checks just before an end advance 59 frames and then step once. Tween.Count and a
 * scene's Tweens.Total show whether a finished or stopped tween has really been removed.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The numbers 21 and 21.0 must select the same easing as "linear". Halfway through two seconds
    /// only a linear run is at 5; the default easing would already be near 9.7.
    /// </summary>
    [Theory]
    [InlineData(2, "linear")]
    [InlineData(2.0, "LINEAR")]
    [InlineData(2L, 21)]
    [InlineData(2.0f, 21.0)]
    [InlineData((short)2, "Linear")]
    public void Keys_are_read_in_any_case_and_numbers_of_any_type_as_floats(object time, object ease)
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        Tween.MoveTo(box, "X", 10, "Time", time, "EaseType", ease);
        h.Advance(1);
        Near.Equal(5, box.Transform.Position.X);
        h.Advance(1);
        Near.Equal(10, box.Transform.Position.X);
        Assert.Equal(0, Tween.Count(box));
    }

    /// <summary>
    /// Each row pairs a method with one bad key and value. Some keys are wrong only for that
    /// method, such as "scale" for a move or "position" for a scaling.
    /// </summary>
    public static TheoryData<string, object?[]> BadArguments => new()
    {
        { "move-to", ["colour", 1] },
        { "move-to", ["time", "long"] },
        { "move-to", ["time", -1] },
        { "move-to", ["delay", double.NaN] },
        { "move-to", ["speed", 0] },
        { "move-to", ["x", true] },
        { "move-to", ["position", new Vector2(1, 2)] },
        { "move-to", ["scale", Vector3.One] },
        { "scale-to", ["position", Vector3.One] },
        { "move-to", ["easetype", "easeSideways"] },
        { "move-to", ["easetype", 33] },
        { "move-to", ["easetype", 2.5] },
        { "move-to", ["looptype", "forever"] },
        { "move-to", ["looptype", 3] },
        { "move-to", ["islocal", "yes"] },
        { "move-to", ["oncomplete", 7] },
        { "move-to", ["onCompleteTarget", "box"] },
        { "rotate-by", ["rotation", Vector3.One] },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void An_unknown_key_or_a_bad_value_is_a_content_error_naming_the_object(string kind, object?[] args)
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        // The call is wrapped in a delegate so that Assert.Throws runs it; any kind other than the
        // first two means RotateBy.
        Action start = kind switch
        {
            "move-to" => () => Tween.MoveTo(box, args),
            "scale-to" => () => Tween.ScaleTo(box, args),
            _ => () => Tween.RotateBy(box, args),
        };
        var e = Assert.Throws<ContentError>(start);
        Assert.Equal("box", e.ObjectName);
        Assert.Equal("tween", e.Operation);
        // The message must quote the key as the caller spelled it, capitals included.
        Assert.Contains($"\"{args[0]}\"", e.Message);
        // Arguments are checked before anything is started, so a refused call leaves no tween
        // behind.
        Assert.Equal(0, Tween.Count(box));
    }

    [Fact]
    public void The_default_easing_is_ease_out_expo_over_one_second()
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        Tween.MoveTo(box, "x", 10);
        h.Advance(0.5f);
        Near.Equal(10 * Easing.Evaluate(Ease.EaseOutExpo, 0.5f), box.Transform.Position.X);
        h.Advance(0.5f);
        // The end is compared exactly, without tolerance: the last frame must set the target
        // itself, not a value close to it.
        Assert.Equal(10, box.Transform.Position.X);
    }

    [Fact]
    public void Speed_sets_the_duration_from_the_distance_and_time_is_ignored()
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        // The distance from the origin to (6, 8, 0) is 10, so at 5 units a second the move takes 2
        // seconds and is at (3, 4, 0) after one. The time of 99 has no effect.
        Tween.MoveTo(box, "position", new Vector3(6, 8, 0), "speed", 5, "time", 99, "easetype", "linear");
        // A rotation measures its distance in degrees: 90 at 45 a second also takes 2 seconds.
        Tween.RotateTo(box, "z", 90, "speed", 45, "islocal", true, "easetype", "linear");
        h.Advance(1);
        Near.Equal(new Vector3(3, 4, 0), box.Transform.Position);
        Near.Equal(45, box.Transform.LocalEulerAngles.Z);
        h.Advance(1);
        Near.Equal(new Vector3(6, 8, 0), box.Transform.Position);
        Near.Equal(90, box.Transform.LocalEulerAngles.Z);
        Assert.Equal(0, Tween.Count(box));
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_object_is_when_the_delay_ends()
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        Tween.MoveTo(box, "x", 10, "delay", 0.5f, "time", 1, "easetype", "linear");
        h.Advance(0.25f);
        // The object is moved while the tween still waits. The start is read when the delay ends,
        // so x runs from 4 to 10 and is 7 halfway, and y stays at 1 because only x was given.
        box.Transform.LocalPosition = new Vector3(4, 1, 0);
        h.Advance(0.25f);
        Near.Equal(new Vector3(4, 1, 0), box.Transform.Position);
        h.Advance(0.5f);
        Near.Equal(new Vector3(7, 1, 0), box.Transform.Position);
        h.Advance(0.5f);
        Near.Equal(new Vector3(10, 1, 0), box.Transform.Position);
    }

    [Theory]
    [InlineData(false, -5f, 5f, 0f, 90f)]
    [InlineData(true, 5f, 15f, 90f, 180f)]
    public void Islocal_chooses_between_parent_space_and_world_space(bool islocal, float localX, float worldX, float localZ, float worldZ)
    {
        var h = CodeScenes.Start(s =>
        {
            var parent = s.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            var child = s.CreateObject("child", parent);
            child.Transform.LocalPosition = new Vector3(1, 2, 0);
        });
        var child = h.Object("child");

        // The parent stands at x 10. A world target of 5 therefore means local -5, while a local
        // target of 5 means world 15.
        Tween.MoveTo(child, "x", 5, "time", 0, "islocal", islocal);
        // A duration of 0 still takes effect in the next frame, not inside the call.
        h.Step();
        Near.Equal(localX, child.Transform.LocalPosition.X);
        Near.Equal(worldX, child.Transform.Position.X);
        Near.Equal(2, child.Transform.LocalPosition.Y, "(an axis not given keeps its value)");

        // With the parent turned by 90, a world angle of 90 leaves the child at local 0, and a
        // local angle of 90 gives 180 in the world.
        h.Object("parent").Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Tween.RotateTo(child, "z", 90, "time", 0, "islocal", islocal);
        h.Step();
        Near.Angle(localZ, child.Transform.LocalEulerAngles.Z);
        Near.Angle(worldZ, child.Transform.EulerAngles.Z);
    }

    [Fact]
    public void Rotate_to_takes_the_short_way_and_rotate_by_counts_whole_turns()
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 the short way is +20 degrees through 360, so halfway is 0; the long way
        // back would be at 180.
        Tween.RotateTo(box, "z", 10, "time", 1, "islocal", true, "easetype", "linear");
        h.Advance(0.5f);
        Near.Angle(0, box.Transform.LocalEulerAngles.Z);
        h.Advance(0.5f);
        Near.Angle(10, box.Transform.LocalEulerAngles.Z);

        // The amount counts whole turns, so 1.5 means 540 degrees and must not be shortened to the
        // nearest equal angle; halfway it has turned 270.
        Tween.RotateBy(box, "amount", new Vector3(0, 0, 1.5f), "time", 1, "easetype", "linear");
        h.Advance(0.5f);
        Near.Angle(10 + 270, box.Transform.EulerAngles.Z);
        h.Advance(0.5f);
        Near.Angle(10 + 540, box.Transform.EulerAngles.Z);
    }

    [Fact]
    public void A_shake_stays_within_its_shrinking_amplitude_and_ends_at_the_start_rotation()
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Tween.ShakeRotation(box, "z", 20, "time", 1, "islocal", true);
        var offsets = new List<float>();
        // Stops at frame 59 so that the frame that ends the shake is checked separately below.
        for (int frame = 1; frame < 60; frame++)
        {
            h.Step();
            // Starting at 30 with offsets up to 20, the angle stays between 10 and 50, so it never
            // wraps at 0 and plain subtraction gives the offset.
            float offset = box.Transform.LocalEulerAngles.Z - 30;
            // The limit falls linearly from 20 to 0 over 60 frames, for example to 10 at frame 30;
            // the small addition allows for float rounding.
            Assert.True(MathF.Abs(offset) <= 20 * (1 - frame / 60f) + 1e-3f, $"offset {offset} at frame {frame}");
            Assert.Equal(0, box.Transform.LocalEulerAngles.X);
            offsets.Add(offset);
        }
        Assert.True(offsets.Distinct().Count() > 30, "the offsets are drawn anew each frame");
        h.Step();
        Assert.Equal(new Vector3(0, 0, 30), box.Transform.LocalEulerAngles);
        Assert.Equal(0, Tween.Count(box));
    }

    // A quadratic run 1 to 2: 0.25 s into a run is 1/16 of the way; a ping-pong run back plays the curve reversed.
    [Theory]
    [InlineData("none", 2f, 2f, 0)]
    [InlineData(0, 2f, 2f, 0)]
    [InlineData("Loop", 1.0625f, 2f, 1)]
    [InlineData(1, 1.0625f, 2f, 1)]
    [InlineData("PINGPONG", 1.5625f, 1f, 1)]
    [InlineData(2, 1.5625f, 1f, 1)]
    public void Loop_types_stop_restart_from_the_start_or_go_back_and_forth(object loop, float at1_25, float at2, int countAfter)
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        Tween.ScaleTo(box, "scale", new Vector3(2, 2, 2), "time", 1, "easetype", "easeInQuad", "looptype", loop);
        h.Advance(0.5f);
        Near.Equal(1.25f, box.Transform.LocalScale.X);
        h.Advance(0.75f);
        // After 1.25 s, "none" rests at 2, a loop is a quarter into its second run at 1 + 0.25² =
        // 1.0625, and a ping-pong on its way back is at 1 + 0.75² = 1.5625.
        Near.Equal(at1_25, box.Transform.LocalScale.X);
        h.Advance(0.75f);
        // At 2 s the second run has just ended, so the loop shows its end value 2 and the
        // ping-pong is back at 1.
        Near.Equal(at2, box.Transform.LocalScale.X);
        Assert.Equal(countAfter, Tween.Count(box));
    }

    [Fact]
    public void Completion_calls_the_operation_on_the_tweened_object_after_each_run()
    {
        var h = CodeScenes.Start(s =>
        {
            s.CreateObject("once").AddComponent<Counter>();
            s.CreateObject("looped").AddComponent<Counter>();
        });
        var once = h.Object("once");
        var looped = h.Object("looped");
        Tween.MoveTo(once, "x", 1, "time", 1, "oncomplete", "done");
        Tween.ScaleTo(looped, "scale", Vector3.One * 2, "time", 0.5f, "looptype", "pingpong", "onComplete", "done");
        // One frame short of a second, the completion must not have been called yet.
        h.Advance(59 / 60f);
        Assert.Equal(0, once.GetComponent<Counter>()!.Done);
        h.Step();
        Assert.Equal(1, once.GetComponent<Counter>()!.Done);
        h.Advance(2);
        Assert.Equal(1, once.GetComponent<Counter>()!.Done);
        // Three seconds have passed in all, which is six runs of 0.5 s; each direction of a
        // ping-pong counts as a run.
        Assert.Equal(6, looped.GetComponent<Counter>()!.Done);
    }

    [Fact]
    public void Completion_reaches_every_script_of_the_target_that_has_the_operation_and_no_other()
    {
        var h = CodeScenes.Start(s =>
        {
            s.CreateObject("box").AddComponent<Counter>();
            var target = s.CreateObject("target");
            target.AddComponent<Counter>();
            target.AddComponent<Bystander>();
            // The second Counter comes after a script without the operation, so the search must
            // neither stop at the first match nor at a script that lacks it.
            target.AddComponent<Counter>();
        });
        var box = h.Object("box");
        var target = h.Object("target");
        Tween.MoveTo(box, "x", 1, "time", 0.5f, "oncomplete", "done", "oncompletetarget", target);
        // A name that no script offers is passed over without an error, which the ErrorCount check
        // below confirms.
        Tween.ScaleTo(box, "scale", Vector3.One * 2, "time", 0.5f, "oncomplete", "nobody_has_this");
        h.Advance(0.5f);
        Assert.Equal([1, 1], target.GetComponents<Counter>().Select(c => c.Done));
        // Naming a target replaces the tweened object as receiver, so the box's own Counter is not
        // called.
        Assert.Equal(0, box.GetComponent<Counter>()!.Done);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void A_failing_completion_is_reported_and_the_tween_still_ends_at_its_target()
    {
        // The script error is expected here and is read from the log, so failOnErrors is switched
        // off.
        var h = CodeScenes.Start(s => s.CreateObject("box").AddComponent<Bystander>(), failOnErrors: false);
        var box = h.Object("box");
        Tween.MoveTo(box, "x", 3, "time", 0.5f, "oncomplete", "fail");
        h.Advance(0.5f);
        Assert.Equal(3, box.Transform.Position.X);
        Assert.Equal(0, Tween.Count(box));
        var error = Assert.Single(h.Runtime.Log.Errors);
        Assert.Contains("completion went wrong", error.Text);
        Assert.Contains("tween completion fail", error.Text);
    }

    [Fact]
    public void Stop_ends_waiting_and_running_tweens_where_they_are_and_resume_goes_on_after_a_pause()
    {
        var h = CodeScenes.Start(s =>
        {
            s.CreateObject("stopped").AddComponent<Counter>();
            s.CreateObject("paused");
        });
        var stopped = h.Object("stopped");
        var paused = h.Object("paused");
        Tween.MoveTo(stopped, "x", 10, "time", 1, "easetype", "linear", "oncomplete", "done");
        // Still waiting when Stop comes at 0.5 s, so it covers the case of a tween that has not
        // begun.
        Tween.ScaleTo(stopped, "scale", Vector3.One * 3, "delay", 0.8f);
        Tween.MoveTo(paused, "x", 10, "time", 1, "easetype", "linear");
        h.Advance(0.5f);
        Tween.Stop(stopped);
        Tween.Pause(paused);
        Assert.Equal(0, Tween.Count(stopped));
        Assert.Equal(1, Tween.Count(paused));
        // Long enough for both stopped tweens to have finished had they gone on.
        h.Advance(1);
        Near.Equal(5, stopped.Transform.Position.X);
        Assert.Equal(Vector3.One, stopped.Transform.LocalScale);
        // Stopping is not completing, so the operation is not called.
        Assert.Equal(0, stopped.GetComponent<Counter>()!.Done);
        Near.Equal(5, paused.Transform.Position.X);
        Tween.Resume(paused);
        // Time spent paused does not count: half the run is left, and a quarter second more brings
        // x to 7.5.
        h.Advance(0.25f);
        Near.Equal(7.5f, paused.Transform.Position.X);
        h.Advance(0.25f);
        Near.Equal(10, paused.Transform.Position.X);
        Assert.Equal(0, Tween.Count(paused));
    }

    [Fact]
    public void A_tween_holds_while_its_object_is_inactive_and_goes_on_when_it_is_active_again()
    {
        var h = CodeScenes.Start();
        var box = h.Object("box");
        Tween.MoveTo(box, "x", 10, "time", 1, "easetype", "linear");
        h.Advance(0.5f);
        box.SetActive(false);
        h.Advance(1);
        Near.Equal(5, box.Transform.Position.X);
        // Being inactive holds the tween without ending it, so it still counts.
        Assert.Equal(1, Tween.Count(box));
        box.SetActive(true);
        h.Advance(0.5f);
        Near.Equal(10, box.Transform.Position.X);
        Assert.Equal(0, Tween.Count(box));
    }

    [Fact]
    public void Tweens_end_with_their_object_and_with_their_scene_but_follow_an_object_kept_across_loads()
    {
        var h = CodeScenes.Start(s =>
        {
            s.CreateObject("doomed").AddComponent<Counter>();
            s.CreateObject("left").AddComponent<Counter>();
            s.CreateObject("kept");
        });
        var doomed = h.Object("doomed");
        var left = h.Object("left");
        var kept = h.Object("kept");
        Tween.MoveTo(doomed, "x", 10, "time", 1, "oncomplete", "done");
        Tween.MoveTo(left, "x", 10, "time", 1, "oncomplete", "done");
        Tween.MoveTo(kept, "x", 10, "time", 1, "easetype", "linear");
        // Kept in a variable because h.Scene refers to another scene once "other" is loaded.
        var first = h.Scene;
        h.Advance(0.5f);
        first.Destroy(doomed);
        h.Step();
        // Three tweens were started and the one on the destroyed object is gone after a step.
        Assert.Equal(2, first.Tweens.Total);
        h.Runtime.KeepAcrossLoads(kept);
        h.Runtime.LoadScene("other");
        // The tween on the left object has ended with its scene, and the kept object's tween has
        // moved on with its object.
        Assert.Equal(0, first.Tweens.Total);
        h.Advance(1);
        // The null handling accepts a destroyed object that no longer returns its component;
        // either way no completion may have been counted.
        Assert.Equal(0, doomed.GetComponent<Counter>()?.Done ?? 0);
        Assert.Equal(0, left.GetComponent<Counter>()?.Done ?? 0);
        Assert.Equal(10, kept.Transform.Position.X);
        // The kept tween ran to its end in the persistent scene and was removed there.
        Assert.Equal(0, h.Runtime.Persistent.Tweens.Total);
    }

    [Fact]
    public void A_tween_started_in_a_per_frame_hook_ends_its_time_after_it_was_asked_for()
    {
        var h = CodeScenes.Start(s => s.CreateObject("box").AddComponent<StartsAMove>());
        var box = h.Object("box");
        // The script asks for the move during this frame, and the frame must not count towards the
        // tween's time.
        h.Step();
        Assert.Equal(0, box.Transform.Position.X);
        h.Advance(59 / 60f);
        Assert.NotEqual(4, box.Transform.Position.X);
        // The sixtieth frame after the request completes the second, so x reaches exactly 4 here
        // and not one frame sooner.
        h.Step();
        Assert.Equal(4, box.Transform.Position.X);
    }

    internal sealed class StartsAMove : SceneScript
    {
        /// <summary>
        /// Lets Update start the move once only; otherwise each frame would start another.
        /// </summary>
        private bool asked;

        protected override void Update()
        {
            if (asked) return;
            asked = true;
            Tween.MoveTo(Owner, "x", 4, "time", 1);
        }
    }
}
