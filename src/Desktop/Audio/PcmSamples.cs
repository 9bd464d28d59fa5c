using System.Runtime.InteropServices;
using Velmo.Engine;

namespace Velmo.Desktop.Audio;

/// <summary>
/// A sound's 16-bit mono samples in native memory, which <see cref="Dispose"/> frees. A place's tune is megabytes,
/// made again each time it comes back: as a managed array, every one made would stay in the collector's large
/// objects until a full collection, long after it was let go.
/// </summary>
public sealed unsafe class PcmSamples : IDisposable
{
    private short* data;

    private PcmSamples(int length)
    {
        Length = length;
        data = (short*)NativeMemory.Alloc((nuint)length, sizeof(short));
    }

    public int Length { get; }

    /// <summary>The first sample, for handing the sound to raylib.</summary>
    public short* Data => data != null ? data : throw new ObjectDisposedException(nameof(PcmSamples));

    public Span<short> Span => new(Data, Length);

    /// <summary>Synthesises the sound at the rate, by way of its samples as floats, which are freed at once.</summary>
    public static PcmSamples Synthesise(SoundBook sounds, string name, int rate)
    {
        int length = sounds.SampleCount(name, rate);
        var wave = (float*)NativeMemory.Alloc((nuint)length, sizeof(float));
        var pcm = new PcmSamples(length);
        try
        {
            var samples = new Span<float>(wave, length);
            sounds.Synthesise(name, samples, rate);
            SoundBook.ToPcm16(samples, pcm.Span);
        }
        catch
        {
            pcm.Dispose();
            throw;
        }
        finally
        {
            NativeMemory.Free(wave);
        }
        return pcm;
    }

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
