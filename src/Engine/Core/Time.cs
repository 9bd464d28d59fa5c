namespace Velmo.Engine;

/// <summary>The frame clock. Game time advances only by fixed steps, so runs replay exactly.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds covered by the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game seconds since the runtime started.</summary>
    public double Elapsed { get; internal set; }

    public long Frame { get; internal set; }
}
