using Velmo.Engine;

namespace Velmo.Desktop.Audio;

/// <summary>Volumes of the music and effects channels and a master mute, applied on top of each source's volume.</summary>
public sealed class AudioLevels
{
    private float music = 1, effects = 1;

    public bool Muted { get; set; }

    /// <summary>The M key: all sound off, or back on at the volumes it had.</summary>
    public void ToggleMute() => Muted = !Muted;

    public float Music { get => music; set => music = Unit(value); }

    public float Effects { get => effects; set => effects = Unit(value); }

    /// <summary>The volume a source on this channel plays at.</summary>
    public float Gain(AudioChannel channel, float sourceVolume) =>
        Muted ? 0 : (channel == AudioChannel.Music ? music : effects) * Unit(sourceVolume);

    private static float Unit(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
}
