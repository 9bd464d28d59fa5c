namespace Velmo.Engine;

/// <summary>What a sequence step yields: the time to wait before its next step runs.</summary>
public readonly record struct Wait(float Seconds)
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new(0);

    public static Wait For(float seconds) => new(seconds);
}
