namespace Velmo.Engine.Loading;

/// <summary>
/// How many threads a piece of loading work spreads over. The content is read, checked and made while the window
/// opens, beside the main thread and the window system, which keep the rest of the machine; and the collector stops
/// every thread that is allocating at each of its passes, so a few of them wait for less than many would.
/// </summary>
public static class LoadingThreads
{
    public static ParallelOptions Options { get; } = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
}
