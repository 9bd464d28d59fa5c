namespace Velmo.Engine;

/// <summary>
/// Turns a recipe into samples. Pure arithmetic with a noise source seeded from the sound's name, so the same
/// recipe gives the same samples on every run and machine.
/// </summary>
public static class SoundSynth
{
    /// <summary>Noise is low-passed here unless the recipe says otherwise; nothing harsh above it.</summary>
    public const float NoiseCeiling = 8000;

    /// <summary>Every sound ends in a gentle low-pass that keeps square and saw edges from turning shrill.</summary>
    private const float ToneCeiling = 8000;

    /// <summary>Longest blend at a loop's seam.</summary>
    private const float SeamSeconds = 0.05f;

    /// <summary>The number of samples the recipe makes at the rate.</summary>
    public static int Length(SoundRecipe recipe, int sampleRate) => Math.Max(1, (int)MathF.Round(recipe.Seconds * sampleRate));

    public static float[] Render(SoundRecipe recipe, int sampleRate)
    {
        var samples = new float[Length(recipe, sampleRate)];
        Render(recipe, sampleRate, samples);
        return samples;
    }

    /// <summary>Renders into <paramref name="samples"/>, which is <see cref="Length"/> long.</summary>
    public static void Render(SoundRecipe recipe, int sampleRate, Span<float> samples)
    {
        if (samples.Length != Length(recipe, sampleRate)) throw new ArgumentException($"{recipe.Name} makes {Length(recipe, sampleRate)} samples, not {samples.Length}", nameof(samples));
        if (recipe.IsTune) Tune(recipe, samples, sampleRate);
        else Tone(recipe, samples, sampleRate);
        LowPass(samples, ToneCeiling, sampleRate, circular: recipe.Loop);
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * recipe.Volume, -1f, 1f);
    }

    private static void Tone(SoundRecipe r, Span<float> samples, int rate)
    {
        int length = samples.Length;
        float seconds = length / (float)rate;
        float from = r.FrequencyFrom, to = r.FrequencyTo;
        var tremolo = r.Tremolo;
        if (r.Loop)
        {
            // Whole cycles over the loop keep a steady tone and its wobble in phase at the seam.
            if (from == to && r.Wave != Waveform.Noise) from = to = WholeCycles(from, seconds);
            if (tremolo != null) tremolo = tremolo with { Rate = WholeCycles(tremolo.Rate, seconds) };
        }
        int seam = r.Loop ? Math.Min((int)(SeamSeconds * rate), length / 4) : 0;
        // What comes after the loop's end, to be folded into its start.
        var continuation = new float[seam];
        var wave = new Generator(r.Wave, new Noise(r.Name), rate);
        for (int i = 0; i < length + seam; i++)
        {
            float t = i / (float)rate;
            float progress = Math.Min(t / seconds, 1);
            // Sweeps glide evenly in pitch (exponentially in Hz), as the ear hears them.
            float value = wave.Next(from == to ? from : from * MathF.Pow(to / from, progress));
            float level = r.Loop ? 1 : Level(r.Envelope, t, seconds);
            if (tremolo != null) level *= 1 - tremolo.Depth * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * tremolo.Rate * t));
            if (i < length) samples[i] = value * level;
            else continuation[i - length] = value * level;
        }
        BlendSeam(samples, continuation);
    }

    private static void Tune(SoundRecipe r, Span<float> samples, int rate)
    {
        int length = samples.Length;
        samples.Clear();
        float beat = 60f / r.Tempo;
        for (int v = 0; v < r.Voices.Count; v++)
        {
            var voice = r.Voices[v];
            var noise = new Noise($"{r.Name} {v}");
            // Each note fades to nothing within its own length, so notes, and the loop, join without a click.
            var env = voice.Envelope with { Release = Math.Max(voice.Envelope.Release, 0.005f) };
            float start = 0;
            foreach (var note in voice.Notes)
            {
                float duration = note.Beats * beat;
                if (note.Frequency is { } freq)
                {
                    int first = (int)MathF.Round(start * rate);
                    int count = Math.Min((int)MathF.Round(duration * rate), length - first);
                    var wave = new Generator(voice.Wave, noise, rate);
                    for (int i = 0; i < count; i++)
                        samples[first + i] += wave.Next(freq) * Level(env, i / (float)rate, duration) * voice.Volume;
                }
                start += duration;
            }
        }
    }

    /// <summary>Attack to full, decay to sustain, hold, then release to silence by the end.</summary>
    private static float Level(Envelope e, float t, float length)
    {
        float releaseAt = Math.Max(0, length - e.Release);
        float held = Held(e, Math.Min(t, releaseAt));
        if (t < releaseAt || e.Release <= 0) return t <= length ? held : 0;
        return held * Math.Max(0, (length - t) / e.Release);
    }

    private static float Held(Envelope e, float t)
    {
        if (t < e.Attack) return t / e.Attack;
        t -= e.Attack;
        if (t < e.Decay) return 1 - (1 - e.Sustain) * (t / e.Decay);
        return e.Sustain;
    }

    /// <summary>
    /// One waveform, sample by sample, at a frequency that may change as it goes; for noise the frequency is the
    /// cut-off of its low-pass.
    /// </summary>
    private struct Generator(Waveform wave, Noise noise, int rate)
    {
        private double phase;
        private float lowPassed;

        public float Next(float frequency)
        {
            if (wave == Waveform.Noise)
            {
                float a = PoleCoefficient(frequency, rate);
                lowPassed += a * (noise.Next() - lowPassed);
                // A one-pole filter loses loudness as it closes; bring white noise back to its own level.
                return lowPassed / MathF.Sqrt(a / (2 - a));
            }
            float value = Oscillator(wave, phase, frequency / rate);
            phase += frequency / (double)rate;
            if (phase >= 1) phase -= Math.Floor(phase);
            return value;
        }
    }

    private static float Oscillator(Waveform wave, double phase, double step)
    {
        float p = (float)phase, dt = (float)step;
        return wave switch
        {
            Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
            Waveform.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            // Band-limited steps (polyBLEP) keep square and saw from aliasing into a buzz.
            Waveform.Square => (p < 0.5f ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5f) % 1, dt),
            Waveform.Saw => 2 * p - 1 - Blep(p, dt),
            _ => 0,
        };
    }

    private static float Blep(float p, float dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }

    private static float WholeCycles(float frequency, float seconds) => Math.Max(1, MathF.Round(frequency * seconds)) / seconds;

    private static float PoleCoefficient(float cutoff, int rate) => 1 - MathF.Exp(-2 * MathF.PI * Math.Min(cutoff, rate * 0.45f) / rate);

    /// <summary>A one-pole low-pass; a loop's filter starts from the state its end leaves, so the seam stays smooth.</summary>
    private static void LowPass(Span<float> samples, float cutoff, int rate, bool circular)
    {
        float a = PoleCoefficient(cutoff, rate), y = 0;
        if (circular)
            foreach (var x in samples) y += a * (x - y);
        for (int i = 0; i < samples.Length; i++) samples[i] = y += a * (samples[i] - y);
    }

    /// <summary>
    /// Folds the sound's continuation past its loop point into its start: the last sample is then followed by what
    /// naturally came next, whatever the wave (noise, sweeps, wobbles).
    /// </summary>
    private static void BlendSeam(Span<float> loop, ReadOnlySpan<float> continuation)
    {
        int seam = continuation.Length;
        for (int i = 0; i < seam; i++)
        {
            // Linear, so a steady tone (start and continuation alike) passes the seam unchanged.
            float w = i / (float)seam;
            loop[i] = loop[i] * w + continuation[i] * (1 - w);
        }
    }

    /// <summary>A xorshift source seeded from the sound's name.</summary>
    private sealed class Noise
    {
        private uint state;

        public Noise(string seed)
        {
            uint h = 2166136261;
            foreach (char c in seed) h = (h ^ c) * 16777619;
            state = h == 0 ? 1u : h;
        }

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
