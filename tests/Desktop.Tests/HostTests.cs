/*
 * Checks when a Host ends a run, which frames it shows and how FixedStepLoop turns real time into
 * steps. No window is opened: Screen takes the presenter's place and records the frames it is
 * given, or the host gets no presenter at all. The tests drive the host through Play, Run or
 * RunAsFastAsItGoes, then compare the reported RunEnd with the runtime's frame count, which must
 * match to the step.
 */
using Velmo.Desktop.Hosting;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Desktop.Tests;

public class HostTests
{
    private static Runtime NewRuntime()
    {
        // Both scenes are empty, so nothing in them can end a run or ask for a load.
        var runtime = new Runtime(new RuntimeOptions { Scenes = new Fixtures.CodeScenes(new() { ["a"] = _ => { }, ["b"] = _ => { } }) });
        runtime.LoadScene("a");
        return runtime;
    }

    [Fact]
    public void Real_time_becomes_fixed_steps_and_a_stall_is_not_caught_up()
    {
        var loop = new FixedStepLoop();
        Assert.Equal(0, loop.Due(0.010));
        Assert.Equal(1, loop.Due(0.010));   // 20 ms: one step, 3.3 ms left over
        // The 3.3 ms left over plus 33.3 ms makes 36.7 ms: two steps, with 3.3 ms left again.
        Assert.Equal(2, loop.Due(1 / 30.0));
        Assert.Equal(15, loop.Due(5.0));    // a 5 s stall runs at most 0.25 s
        loop.Discard();
        // With the 3.3 ms kept, 15 ms would reach 18.3 ms and make a step due; 0 shows that
        // Discard dropped it.
        Assert.Equal(0, loop.Due(0.015));
    }

    /// <summary>Counts what it is shown; closed from a frame on.</summary>
    private sealed class Screen(long closedAt = long.MaxValue) : IPresenter
    {
        public List<(long Frame, string? Saved)> Shown { get; } = [];

        public bool Paused => false;

        /// <summary>
        /// Turns false once the clock reaches closedAt, which the host reports as WindowClosed.
        /// </summary>
        public bool BeginFrame(Runtime runtime) => runtime.Clock.Frame < closedAt;

        public void Present(Runtime runtime, string? savePath) => Shown.Add((runtime.Clock.Frame, savePath));
    }

    /// <summary>
    /// Each row names a way to end, the reason expected and the frame the clock must stop at. Quit
    /// and until are asked for between steps, after 10 and 5, and take effect in the following
    /// step, hence 11 and 6.
    /// </summary>
    public static TheoryData<string, RunEnd, long> Ends => new()
    {
        { "seconds", RunEnd.Seconds, 120 },
        { "screenshot", RunEnd.Screenshot, 60 },
        { "quit", RunEnd.Quit, 11 },
        { "until", RunEnd.Until, 6 },
        { "closed", RunEnd.WindowClosed, 30 },
        { "story", RunEnd.StoryEnd, 10 },
        { "stuck", RunEnd.Failed, 3 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_scripted_run_ends_at_the_exact_step_of_its_end_and_its_player_steps_no_further(string end, RunEnd why, long frame)
    {
        var runtime = NewRuntime();
        runtime.LoadRequested += name => { if (name == "b") runtime.EndRun(); };
        var screen = new Screen(closedAt: end == "closed" ? 30 : long.MaxValue);
        // The limit of 120 stands in every case, so each other end has to come before it.
        var limits = new RunLimits { LastStep = 120, ShotStep = end == "screenshot" ? 60 : null, ShotPath = "shot.png" };
        var host = new Host(runtime, screen, limits);
        GamePlayer? played = null;
        var ending = host.Play(player =>
        {
            played = player;
            while (player.Step() == StepStatus.Going)
            {
                long at = runtime.Clock.Frame;
                if (end == "quit" && at == 10) runtime.Quit();
                if (end == "until" && at == 5) runtime.LoadScene("b");
                if (end == "story" && at == 10) return;
                // The host turns this exception into a Failed ending that carries its message,
                // instead of letting it out of Play.
                if (end == "stuck" && at == 3) throw new ContentFailure("stuck at step 3");
            }
        });
        Assert.Equal(why, ending.Why);
        Assert.Equal(frame, runtime.Clock.Frame);
        Assert.Equal(why == RunEnd.Failed ? "stuck at step 3" : null, ending.Failure);
        // With a shot step set, only that frame is presented; frames 1 to 59 are stepped without
        // being shown.
        if (why == RunEnd.Screenshot) Assert.Equal([(60L, "shot.png")], screen.Shown);
        if (why is RunEnd.StoryEnd or RunEnd.Failed) return;
        Assert.True(played!.IsOver);
        // A script may go on after the end: clicking a name that no object has must neither throw
        // nor move the clock.
        played.Click("nothing here");
        played.Steps(5);
        Assert.Equal(frame, runtime.Clock.Frame);
    }

    [Fact]
    public void A_run_in_real_time_without_a_window_plays_its_steps_and_a_replay_ends_with_its_input()
    {
        var runtime = NewRuntime();
        Assert.Equal(RunEnd.Seconds, new Host(runtime, null, new RunLimits { LastStep = 6 }).Run(null).Why);
        Assert.Equal(6, runtime.Clock.Frame);

        var replay = Replay.Parse("r", new StringReader("velmo replay 1\nstart 1 a 0 1 0 0\ninput 1 10 20 1 0 1200 800 0.02\nend 4 0000000000000000\n"));
        var played = NewRuntime();
        Assert.Equal(RunEnd.ReplayEnd, new Host(played, null, new RunLimits()).RunAsFastAsItGoes(replay.Input()).Why);
        // The single input line holds for all four steps, and its 0.02 is the step length: 4 ×
        // 0.02 = 0.08. Rounding hides the error of repeated addition.
        Assert.Equal((4L, true, 0.08f), (played.Clock.Frame, played.Input.IsDown, (float)Math.Round(played.Clock.Elapsed, 4)));
    }

    [Fact]
    public void No_frame_of_a_scene_is_shown_before_its_start_hooks_have_run()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new Fixtures.CodeScenes(new() { ["a"] = s => s.CreateObject("loader").AddComponent<LoadsAtThirdStep>(), ["b"] = _ => { } }),
        });
        runtime.LoadScene("a");
        var screen = new Screen();
        // The limit of 7 lies beyond the 6 steps played, so it does not cut the run short.
        new Host(runtime, screen, new RunLimits { LastStep = 7 }).Play(player => player.Steps(6));
        // The first scene loads before any step, the second at the end of step 3: neither is shown before a step starts it.
        Assert.Equal([1L, 2, 4, 5, 6], screen.Shown.Select(s => s.Frame));
    }
}

/// <summary>Loads scene "b" in its third step.</summary>
internal sealed class LoadsAtThirdStep : SceneScript
{
    private int steps;

    protected override void Update()
    {
        // Comparing for equality asks for the load once, not again in later updates.
        if (++steps == 3) Runtime.LoadScene("b");
    }
}
