namespace Velmo.Desktop.Hosting;

/// <summary>Turns real time into fixed 1/60 s steps: an accumulator with a cap on catch-up.</summary>
public sealed class FixedStepLoop
{
    public const double StepSeconds = 1.0 / 60.0;

    /// <summary>A stall longer than this (a debugger, a dragged window) is dropped rather than caught up.</summary>
    public const double MaxCatchUpSeconds = 0.25;

    private double accumulator;

    public static long StepsFor(double gameSeconds) => (long)Math.Round(gameSeconds / StepSeconds);

    /// <summary>Real time went by without the game (paused): none of it is owed.</summary>
    public void Discard() => accumulator = 0;

    /// <summary>Adds real seconds and returns the number of steps now due; they are counted as taken.</summary>
    public int Due(double realSeconds)
    {
        accumulator += Math.Clamp(realSeconds, 0, MaxCatchUpSeconds);
        int steps = 0;
        for (; accumulator >= StepSeconds; steps++) accumulator -= StepSeconds;
        return steps;
    }
}
