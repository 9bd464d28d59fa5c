using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Keeps the background music playing across scene loads. A scene that holds one is entered many times; the copy
/// that comes with a later visit gives way at once, so exactly one tune plays.
/// </summary>
public sealed class BgSoundScript : SceneScript
{
    private static ref BgSoundScript? kept => ref ClassField.Of<BgSoundScript, BgSoundScript?>();

    protected override void Start()
    {
        if (kept is { IsDestroyed: false })
        {
            Destroy(gameObject);
            return;
        }
        kept = this;
        Runtime.KeepAcrossLoads(gameObject);
    }
}
