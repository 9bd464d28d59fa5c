using Velmo.Engine;

namespace Velmo.Game;

/// <summary>A small crossed-out speaker shown while the machine has no sound device, so a silent game explains itself.</summary>
public sealed class NoSoundSign : SceneScript
{
    protected override void Start() => Owner.SetActive(!Runtime.AudioOut.HasDevice);
}
