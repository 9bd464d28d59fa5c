/*
 * Tests the loop that turns uneven real time into game steps of 1/60 s. Each test feeds Advance
 * chosen spans of seconds and compares the steps it returns with the runtime's own clock. A loop
 * carries leftover time from call to call, so the calls within a test depend on their order.
 */
using Velmo.Desktop.Hosting;
using Velmo.Engine;

namespace Velmo.Desktop.Tests;

public class FixedStepLoopTests
{
    private static Runtime NewRuntime() => new(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["a"] = _ => { } }) });

    [Fact]
    public void Real_time_becomes_fixed_steps_and_a_stall_is_not_caught_up()
    {
        var runtime = NewRuntime();
        var loop = new FixedStepLoop(runtime);
        int inputs = 0;
        Assert.Equal(0, loop.Advance(0.010, () => inputs++));
        Assert.Equal(1, loop.Advance(0.010, () => inputs++));   // 20 ms: one step, 3.3 ms left over
        // The 3.3 ms left over and 33.3 ms more make 36.7 ms: two steps of 16.7 ms, and 3.3 ms
        // over again.
        Assert.Equal(2, loop.Advance(1 / 30.0, () => inputs++));
        Assert.Equal(15, loop.Advance(5.0, () => inputs++));    // a 5 s stall runs at most 0.25 s
        Assert.Equal(18, inputs);
        Assert.Equal(18, runtime.Clock.Frame);
        Assert.Equal(1 / 60f, runtime.Clock.DeltaTime);
        loop.Discard();
        Assert.Equal(0, loop.Advance(0.015));
    }

    [Fact]
    public void Screenshot_and_end_fall_on_exact_steps_however_the_frames_come()
    {
        var runtime = NewRuntime();
        var loop = new FixedStepLoop(runtime, endAtStep: FixedStepLoop.StepsFor(2), screenshotAtStep: FixedStepLoop.StepsFor(1));
        while (!loop.ScreenshotDue) loop.Advance(0.1);
        Assert.Equal(60, runtime.Clock.Frame);
        // A due screenshot holds the loop still, so the picture shows step 60 exactly and the end
        // at step 120 is not reached.
        Assert.Equal(0, loop.Advance(0.1));
        Assert.False(loop.Finished);

        var run = new FixedStepLoop(runtime = NewRuntime(), endAtStep: FixedStepLoop.StepsFor(2));
        while (!run.Finished) run.Advance(0.07);
        // 28 calls of 0.07 s give 117 steps and a 29th would reach 121, so the loop has to stop
        // partway through a call.
        Assert.Equal(120, runtime.Clock.Frame);
        Assert.Equal(2.0, runtime.Clock.Elapsed, 4);

        var atStart = new FixedStepLoop(NewRuntime(), screenshotAtStep: FixedStepLoop.StepsFor(0));
        Assert.True(atStart.ScreenshotDue);
        Assert.Equal(0, atStart.Advance(1));
    }

    [Fact]
    public void A_game_that_quits_finishes_the_run()
    {
        var runtime = NewRuntime();
        var loop = new FixedStepLoop(runtime);
        loop.Advance(0.05);
        runtime.Quit();
        Assert.True(loop.Finished);
        Assert.Equal(0, loop.Advance(0.05));
    }
}
