using Velmo.Engine;

namespace Velmo.Desktop.Hosting;

/// <summary>
/// Turns real time into fixed 1/60 s steps of the runtime (an accumulator with a cap on catch-up), and stops at the
/// step counts where the run must end or a screenshot must be taken, so both fall on exact game times.
/// </summary>
public sealed class FixedStepLoop
{
    public const double StepSeconds = 1.0 / 60.0;

    /// <summary>A stall longer than this (a debugger, a dragged window) is dropped rather than caught up.</summary>
    public const double MaxCatchUpSeconds = 0.25;

    private readonly Runtime runtime;
    private double accumulator;

    public FixedStepLoop(Runtime runtime, long? endAtStep = null, long? screenshotAtStep = null)
    {
        this.runtime = runtime;
        EndAtStep = endAtStep;
        ScreenshotAtStep = screenshotAtStep;
    }

    public static long StepsFor(double gameSeconds) => (long)Math.Round(gameSeconds / StepSeconds);

    public long? EndAtStep { get; }

    public long? ScreenshotAtStep { get; }

    public long StepsTaken { get; private set; }

    /// <summary>The game has reached the end of its run: the step count, or a quit asked for by the game.</summary>
    public bool Finished => runtime.QuitRequested || StepsTaken >= EndAtStep;

    /// <summary>The frame about to be drawn is the one to save.</summary>
    public bool ScreenshotDue => StepsTaken == ScreenshotAtStep;

    /// <summary>Real time went by without the game (paused): none of it is owed.</summary>
    public void Discard() => accumulator = 0;

    /// <summary>
    /// Adds real seconds and runs the steps now due, never past a step where the run ends or a screenshot is due.
    /// <paramref name="beforeStep"/> sets the input for each step.
    /// </summary>
    public int Advance(double realSeconds, Action? beforeStep = null)
    {
        accumulator += Math.Clamp(realSeconds, 0, MaxCatchUpSeconds);
        int steps = 0;
        while (accumulator >= StepSeconds && !Finished && !ScreenshotDue)
        {
            accumulator -= StepSeconds;
            beforeStep?.Invoke();
            runtime.Step((float)StepSeconds);
            StepsTaken++;
            steps++;
        }
        return steps;
    }
}
