using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velmo.Desktop.Art;

/// <summary>
/// Art parsed and rasterised on two workers at most: the main thread keeps its share of the machine while a scene's
/// art is made ahead, and few threads hold Skia's memory. It keeps every raster started and not known to be over,
/// those given up included: native code must not outlive the cache.
/// </summary>
internal sealed class Rasterisers(Func<string, string> artPath)
{
    private static readonly ConcurrentExclusiveSchedulerPair WorkerPair = new(TaskScheduler.Default, maxConcurrencyLevel: 2);

    private static readonly TaskScheduler Workers = WorkerPair.ConcurrentScheduler;

    /// <summary>How long the end of the process waits for rasters under way.</summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    // Skia still drawing on a worker while the process ends (a cache never disposed) crashes it in its teardown.
    static Rasterisers() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        WorkerPair.Complete();
        WorkerPair.Completion.Wait(ExitWait);
    };

    private readonly List<Task> running = [];
    // Cancelled at the end: rasters still waiting for a worker never start.
    private readonly CancellationTokenSource ending = new();
    // Rasters begun from another thread before any slot asked for them (the first scene's, while the window opens),
    // by name; the slot that asks first takes its raster over.
    private readonly ConcurrentDictionary<string, (float Density, Task<RasterImage> Raster)> begun = new(StringComparer.Ordinal);

    /// <summary>Starts a raster of the art at the density.</summary>
    public Task<RasterImage> Start(string name, float density)
    {
        var raster = Raster(name, density);
        running.Add(raster);
        return raster;
    }

    /// <summary>Begins a raster no slot has asked for yet; safe from any thread.</summary>
    public void Begin(string name, float density)
    {
        if (!begun.ContainsKey(name)) begun[name] = (density, Raster(name, density));
    }

    /// <summary>The raster begun for the art when it is at least this dense; one begun smaller is dropped.</summary>
    public (float Density, Task<RasterImage> Raster)? TakeBegun(string name, float density)
    {
        if (!begun.TryRemove(name, out var early)) return null;
        running.Add(early.Raster);
        if (early.Density >= density * 0.999f) return early;
        Drop(early.Raster);
        return null;
    }

    /// <summary>Drops every raster begun and not taken over.</summary>
    public void DropBegun()
    {
        foreach (var name in begun.Keys)
        {
            if (!begun.TryRemove(name, out var b)) continue;
            Drop(b.Raster);
            running.Add(b.Raster);
        }
    }

    /// <summary>Forgets the rasters that are over.</summary>
    public void Prune()
    {
        if (running.Count > 0) running.RemoveAll(t => t.IsCompleted);
    }

    /// <summary>
    /// Ends the rasters: those waiting for a worker never start, and those under way are waited for, begun ones
    /// included, for at most the exit wait in all.
    /// </summary>
    public void End()
    {
        ending.Cancel();
        DropBegun();
        // A raster given up on may still be drawing: the end of the program does not wait for it for good.
        var until = Stopwatch.GetTimestamp() + (long)(ExitWait.TotalSeconds * Stopwatch.Frequency);
        foreach (var task in running)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromTicks(Math.Max(0, (until - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
        running.Clear();
    }

    /// <summary>A raster no slot waits for any more is freed once it is made.</summary>
    public static void Drop(Task<RasterImage> raster) =>
        raster.ContinueWith(t => t.Result.Dispose(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private Task<RasterImage> Raster(string name, float density)
    {
        var path = artPath(name);
        return Task.Factory.StartNew(() =>
        {
            using var art = SvgArt.Load(path);
            return art.Rasterise(density);
        }, ending.Token, TaskCreationOptions.None, Workers);
    }
}
