namespace Velmo.Engine;

/// <summary>What a parent sets in the parents' corner: the sound, the lock and the play-time reminder.</summary>
public sealed record ParentSettings
{
    /// <summary>The reminder's choices in minutes; 0 is no reminder.</summary>
    public static readonly IReadOnlyList<int> BreakChoices = [0, 15, 30, 60];

    public float Music { get; init; } = 0.3f;
    public float Effects { get; init; } = 0.8f;
    public bool SoundOff { get; init; }

    /// <summary>Full screen, and the game cannot quit itself: only an adult's exit ends it.</summary>
    public bool Locked { get; init; }

    /// <summary>Minutes of play before the break picture, one of <see cref="BreakChoices"/>.</summary>
    public int BreakMinutes { get; init; }
}

/// <summary>The settings of one run: the parents' corner changes them, and the host applies and saves each change.</summary>
public sealed class ParentControls(ParentSettings initial)
{
    public ParentSettings Current { get; private set; } = initial;

    /// <summary>Raised on the main thread with the new settings after each change.</summary>
    public event Action<ParentSettings>? Changed;

    public void Change(ParentSettings next)
    {
        if (next == Current) return;
        Current = next;
        Changed?.Invoke(next);
    }
}
