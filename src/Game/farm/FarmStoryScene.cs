using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// What every farm story scene shares: the title banner that drops in and leaves again at the start, and the next
/// hand-over, in which the next button plays the scene's burst and click and <c>hello</c> follows a second later.
/// A scene names its next operation (<c>scene_1_next</c>, ...), calls <see cref="PressNext"/> from it and gives its
/// <c>hello</c> the number of the scene that follows; it overrides <see cref="Burst"/> only where the burst differs.
/// </summary>
public abstract class FarmStoryScene : SceneScript
{
    /// <summary>The particle system the next button plays; null for none.</summary>
    protected virtual string? Burst => "Hit_03";

    /// <summary>Called by name a second after the next button: the hand-over, usually <see cref="HandOver"/> with the next scene's number.</summary>
    public abstract void hello();

    /// <summary>The scene's title object drops in, rests and leaves upward again: 1 s down, 1 s still, 1 s up.</summary>
    protected void BannerDropIn()
    {
        var banner = Require("banner", "banner drop-in");
        Tween.MoveTo(banner, "y", 0.83f, "easetype", "easeInOutBounce", "time", 1f);
        Tween.MoveTo(banner, "y", 4.18f, "easetype", "easeInOutBounce", "time", 1f, "delay", 2f);
    }

    /// <summary>The next button's press: the burst and the click now, the hand-over to the loading hub a second later.</summary>
    protected void PressNext()
    {
        if (Burst is { } burst) Config.Particle_fun(burst, true);
        Config.AudioSource_fun("click_4 (1)", true);
        HelloIn(1);
    }

    /// <summary>Calls <c>hello</c> after a delay, telling the runtime now where it leads so the next scene is made ahead.</summary>
    protected void HelloIn(float seconds, string leadsTo = "LoadingScene")
    {
        Runtime.ExpectScene(leadsTo);
        CallLater(nameof(hello), seconds);
    }

    /// <summary>Stores the next scene's number for the loading hub and goes there.</summary>
    protected void HandOver(int sceneNumber)
    {
        LoadingScene.SceneNumber = sceneNumber;
        Runtime.LoadScene("LoadingScene");
    }

    protected void SetCameraAspect() => MainCamera("set aspect").Aspect = 1.5f;
}
