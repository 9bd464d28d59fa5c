namespace Velmo.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level from 0 to 1.</summary>
public sealed record Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A quick fade in and out, so a plain tone starts and ends without a click.</summary>
    public static readonly Envelope Default = new(0.005f, 0, 1, 0.01f);

    /// <summary>For notes of a tune: a soft start, a little fall, a short release.</summary>
    public static readonly Envelope Note = new(0.01f, 0.1f, 0.7f, 0.05f);

    /// <summary>A looping sound keeps its level: its seam is blended instead.</summary>
    public static readonly Envelope Flat = new(0, 0, 1, 0);
}

/// <summary>Amplitude wobble: rate in cycles a second, depth from 0 (none) to 1 (down to silence).</summary>
public sealed record Tremolo(float Rate, float Depth);

/// <summary>One note of a tune: its pitch in Hz (null for a rest) and its length in beats.</summary>
public readonly record struct Note(float? Frequency, float Beats);

/// <summary>One line of a tune, played by one waveform.</summary>
public sealed record Voice(Waveform Wave, float Volume, Envelope Envelope, IReadOnlyList<Note> Notes)
{
    public float Beats => Notes.Sum(n => n.Beats);
}

/// <summary>
/// How one named sound is made. Either a single tone or noise (frequency, or a sweep from one frequency to another;
/// for noise the frequency is the cut-off of its low-pass) shaped by an envelope over a length, or a tune: voices of
/// notes at a tempo. Volume scales the whole sound.
/// </summary>
public sealed record SoundRecipe
{
    public required string Name { get; init; }
    internal Loading.SourceSpot At { get; init; }
    /// <summary>Where the recipe is written, for messages: "file:line".</summary>
    public string Source => At.ToString();
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float FrequencyFrom { get; init; } = 440;
    public float FrequencyTo { get; init; } = 440;
    public float Length { get; init; }
    public float Volume { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public Tremolo? Tremolo { get; init; }
    public bool Loop { get; init; }
    /// <summary>Beats a minute of a tune.</summary>
    public float Tempo { get; init; } = 100;
    /// <summary>The voices of a tune; empty for a single tone or noise.</summary>
    public IReadOnlyList<Voice> Voices { get; init; } = [];

    public bool IsTune => Voices.Count > 0;

    /// <summary>Length in seconds: the longest voice of a tune, else the given length.</summary>
    public float Seconds => IsTune ? Voices.Max(v => v.Beats) * 60f / Tempo : Length;

    /// <summary>What making it costs: every voice is synthesised over the whole length.</summary>
    public float VoiceSeconds => Math.Max(1, Voices.Count) * Seconds;
}
