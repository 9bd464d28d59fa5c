using System.Diagnostics;
using System.Globalization;

namespace Velmo.Desktop.Hosting;

/// <summary>
/// What a run with --measure prints, one "measure:" line each: the start-up phases up to the first drawn frame, the
/// worst frame of every scene visit (a switch's own frames included), the visit's first frame (the one the switch
/// lands in) and its median (what the machine gives a plain frame), with the collector's pauses in the worst one, and
/// resident memory after every story, and how soon the window is gone after the last frame.
/// </summary>
public sealed class Measurements(TextWriter output)
{
    /// <summary>One frame at 60 a second.</summary>
    public const double FrameBudgetMs = 1000.0 / 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double startedMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    private readonly List<(string Name, double Ms)> phases = [];
    private double lastPhaseMs;
    private bool firstFrameSeen;
    private string? scene;
    private readonly List<double> frames = [];
    // The collector's pauses (all threads stopped) within each frame.
    private readonly List<double> pauses = [];
    private TimeSpan pausedBefore = GC.GetTotalPauseDuration();

    /// <summary>Milliseconds since the process started.</summary>
    private double Now => startedMs + clock.Elapsed.TotalMilliseconds;

    /// <summary>Ends a start-up phase: the time since the previous one (the first since the process started).</summary>
    public void Phase(string name)
    {
        if (firstFrameSeen) return;
        var now = Now;
        phases.Add((name, now - lastPhaseMs));
        lastPhaseMs = now;
        // The first frame's pauses are those since the phase before it; the start-up's are told on its own line.
        pausedBefore = GC.GetTotalPauseDuration();
    }

    /// <summary>A frame was drawn in this many seconds; the first one ends the start-up.</summary>
    public void Frame(double seconds)
    {
        var paused = GC.GetTotalPauseDuration();
        pauses.Add((paused - pausedBefore).TotalMilliseconds);
        pausedBefore = paused;
        if (!firstFrameSeen)
        {
            Phase("first frame");
            firstFrameSeen = true;
            Write($"start-up {Ms(lastPhaseMs)} ms to the first frame: {string.Join(", ", phases.Select(p => $"{p.Name} {Ms(p.Ms)}"))}" +
                $" (collector pauses {Ms(paused.TotalMilliseconds)} ms in all)");
        }
        frames.Add(seconds * 1000);
        lastFrame = DateTime.UtcNow;
    }

    private DateTime lastFrame;

    /// <summary>
    /// The window is closed: how long after the last frame, and that frame's time since 1970 in milliseconds, from
    /// which a caller that sees the process end tells how long the rest of the closing took.
    /// </summary>
    public void WindowClosed()
    {
        var since = (DateTime.UtcNow - lastFrame).TotalMilliseconds;
        Write($"closing: window gone {Ms(since)} ms after the last frame, at {(long)(lastFrame - DateTime.UnixEpoch).TotalMilliseconds}");
    }

    /// <summary>A scene was loaded: the frames since the previous load are reported as that scene's visit.</summary>
    public void SceneLoaded(string name)
    {
        EndVisit();
        scene = name;
        collectionsBefore = Collections();
    }

    private (int Gen0, int Gen1, int Gen2) collectionsBefore;

    private static (int, int, int) Collections() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>Bytes of texture the window holds, when there is one.</summary>
    public Func<long>? TextureBytes { get; set; }

    /// <summary>Bytes the loaded sounds hold, when there are any.</summary>
    public Func<long>? SoundBytes { get; set; }

    /// <summary>
    /// A story ended: the last visit, and the memory the process holds, with where it lies: the managed heap (what
    /// is live and what the collector holds from the system), the C heap (in use and held) and the textures in it.
    /// </summary>
    public void StoryEnded(int number)
    {
        EndVisit();
        scene = null;
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        var parts = $"resident {Mb(self.WorkingSet64)} MB, peak {Mb(self.PeakWorkingSet64)} MB, managed heap {Mb(GC.GetTotalMemory(false))} MB (committed {Mb(gc.TotalCommittedBytes)} MB)";
        if (Window.NativeHeap.Usage() is var (inUse, reserved)) parts += $", C heap {Mb(inUse)} MB in use of {Mb(reserved)} MB reserved";
        if (TextureBytes != null) parts += $", textures {Mb(TextureBytes())} MB";
        if (SoundBytes != null) parts += $", sounds {Mb(SoundBytes())} MB";
        Write($"story {number}: {parts}");
    }

    private void EndVisit()
    {
        if (scene != null && frames.Count > 0)
        {
            int worstAt = frames.IndexOf(frames.Max());
            double median = frames.Order().ElementAt(frames.Count / 2);
            var (gen0, gen1, gen2) = Collections();
            var (before0, before1, before2) = collectionsBefore;
            Write($"scene {scene}: worst frame {Ms(frames[worstAt])} ms (frame {worstAt + 1} of {frames.Count}, collector pauses {Ms(pauses[worstAt])} ms in it; " +
                $"switch frame {Ms(frames[0])} ms, median {Ms(median)} ms; {gen0 - before0}/{gen1 - before1}/{gen2 - before2} collections of generation 0/1/2 " +
                $"pausing {Ms(pauses.Sum())} ms), {frames.Count(f => f > FrameBudgetMs)} over {Ms(FrameBudgetMs)} ms");
        }
        frames.Clear();
        pauses.Clear();
    }

    private void Write(string line) => output.WriteLine("measure: " + line);

    private static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0", CultureInfo.InvariantCulture);
}
