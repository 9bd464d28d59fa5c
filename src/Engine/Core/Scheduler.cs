namespace Velmo.Engine;

/// <summary>Identifies a running sequence so its script can stop it.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(SceneScript owner, IEnumerator<Wait> steps) { Owner = owner; Steps = steps; }
    internal SceneScript Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal double Due { get; set; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Calls by name after a delay, and sequences, of one scene. Both belong to their script: they end when its object
/// is destroyed or the scene unloads. Due times are compared with a small tolerance so that a wait of n frames'
/// worth of seconds ends on exactly that frame despite float rounding.
/// </summary>
internal sealed class Scheduler(Scene scene)
{
    /// <summary>Seconds by which a due time may be missed and still count as reached; tweens use it too.</summary>
    internal const double Tolerance = 1e-5;

    private sealed record PendingCall(SceneScript Owner, Operation Operation, double Due, long Order);

    private static readonly Comparison<PendingCall> DueOrder = (x, y) =>
    {
        int c = x.Due.CompareTo(y.Due);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };

    private readonly List<PendingCall> calls = [];
    // Reused each frame for the calls that fall due, so running them allocates nothing.
    private readonly List<PendingCall> dueCalls = [];
    private readonly List<SequenceHandle> sequences = [];
    private long order;

    private double Now => scene.Elapsed;

    public void Call(SceneScript owner, string operation, float delay)
    {
        var op = Operations.Find(owner.GetType(), operation)
            ?? throw new ContentError(owner.Owner.Name, $"call {operation}", $"{owner.GetType().Name} has no operation {operation} on");
        calls.Add(new PendingCall(owner, op, Now + Math.Max(0, delay), order++));
    }

    public bool IsPending(SceneScript owner, string operation) => calls.Exists(c => c.Owner == owner && c.Operation.Name == operation);

    public void Cancel(SceneScript owner, string? operation) =>
        calls.RemoveAll(c => c.Owner == owner && (operation == null || c.Operation.Name == operation));

    public SequenceHandle Start(SceneScript owner, IEnumerable<Wait> routine)
    {
        var handle = new SequenceHandle(owner, routine.GetEnumerator());
        sequences.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(SequenceHandle handle)
    {
        handle.IsRunning = false;
        sequences.Remove(handle);
    }

    public void StopAll(SceneScript owner)
    {
        foreach (var h in sequences.Where(h => h.Owner == owner).ToArray()) Stop(h);
    }

    /// <summary>Runs the calls and sequence steps that are due, in the order they fall due.</summary>
    public void Run()
    {
        double now = Now + Tolerance;
        if (calls.Count > 0)
        {
            foreach (var c in calls)
                if (c.Due <= now) dueCalls.Add(c);
            dueCalls.Sort(DueOrder);
            try
            {
                foreach (var c in dueCalls)
                {
                    if (!calls.Remove(c) || c.Owner.IsDestroyed) continue;
                    try { c.Operation.Invoke(c.Owner); }
                    catch (Exception e) { scene.Runtime.Report(e, c.Owner, $"call {c.Operation.Name}"); }
                }
            }
            finally
            {
                dueCalls.Clear();
            }
        }
        for (int i = 0, n = sequences.Count; i < n && i < sequences.Count; i++)
        {
            var h = sequences[i];
            if (h.IsRunning && h.Due <= now) Advance(h);
        }
        sequences.RemoveAll(h => !h.IsRunning || h.Owner.IsDestroyed);
        calls.RemoveAll(c => c.Owner.IsDestroyed);
    }

    private void Advance(SequenceHandle h)
    {
        if (h.Owner.IsDestroyed) { h.IsRunning = false; return; }
        try
        {
            if (h.Steps.MoveNext()) h.Due = Now + Math.Max(0, h.Steps.Current.Seconds);
            else h.IsRunning = false;
        }
        catch (Exception e)
        {
            // An iterator cannot resume after throwing: the error ends the sequence, and the scene goes on.
            h.IsRunning = false;
            scene.Runtime.Report(e, h.Owner, "sequence step");
        }
    }

    public void Clear()
    {
        calls.Clear();
        foreach (var h in sequences) h.IsRunning = false;
        sequences.Clear();
    }

    internal void AddToHash(ref StateHasher hash)
    {
        hash.Add(calls.Count);
        hash.Add(sequences.Count);
    }
}
