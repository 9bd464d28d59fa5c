using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Keeps the background music playing across scene loads. A scene that holds one is entered many times; the copy
/// that comes with a later visit gives way at once, so exactly one tune plays.
/// </summary>
public sealed class BgSoundScript : SceneScript
{
    private sealed class Slot
    {
        public BgSoundScript? Kept;
    }

    protected override void Start()
    {
        var slot = Runtime.Statics<Slot>();
        if (slot.Kept is { IsDestroyed: false })
        {
            Destroy(gameObject);
            return;
        }
        slot.Kept = this;
        Runtime.KeepAcrossLoads(gameObject);
    }
}
