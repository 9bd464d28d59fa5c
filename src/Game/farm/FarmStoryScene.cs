using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game;

/// <summary>
/// What every farm story scene shares: the title banner dropping in at the start, and the next hand-over (the press
/// plays the scene's burst and a click, <c>hello</c> follows 1 s later with the next scene's number).
/// </summary>
public abstract class FarmStoryScene : SceneScript
{
    /// <summary>A step button shown unusable: switched off and greyed.</summary>
    public static readonly Color Greyed = new(0.31f, 0.31f, 0.31f, 1);

    /// <summary>The number the loading hub is given by <c>hello</c>.</summary>
    protected abstract int NextSceneNumber { get; }

    /// <summary>The particle burst of the next press; null plays the click only.</summary>
    protected abstract string? NextBurst { get; }

    /// <summary>The banner drops in for 1 s, rests for 1 s and leaves upward for 1 s; both moves start now.</summary>
    protected void BannerDropIn()
    {
        var banner = Require("banner", "banner drop-in");
        Tween.MoveTo(banner, "y", 0.83f, "easetype", "easeInOutBounce", "time", 1);
        Tween.MoveTo(banner, "y", 4.18f, "easetype", "easeInOutBounce", "time", 1, "delay", 2);
    }

    protected void SetCameraAspect() => MainCamera("set aspect").Aspect = 1.5f;

    protected static void ShowBanner(TavrelAds.BannerPosition position) => TavrelAds.instance?.ShowBanner(position);

    /// <summary>The first half of the next hand-over, for the scene's own next operation.</summary>
    protected void PressNext()
    {
        if (NextBurst != null) Config.Particle_fun(NextBurst, true);
        Config.AudioSource_fun("click_4 (1)", true);
        CallLater(nameof(hello), 1);
    }

    /// <summary>Called by name 1 s after the next press.</summary>
    public void hello()
    {
        LoadingScene.SceneNumber = NextSceneNumber;
        Runtime.LoadScene("LoadingScene");
    }

    /// <summary>Makes a step button usable (white) or not (grey).</summary>
    protected static void SwitchButton(UIButton button, bool on, string operation)
    {
        button.Enabled = on;
        button.Owner.Require<UIImage>(operation).Color = on ? Color.White : Greyed;
    }

    protected static void SwitchButton(string name, bool on, string operation) =>
        SwitchButton(Runtime.Current.Require(name, operation).Require<UIButton>(operation), on, operation);

    /// <summary>Shows or hides an object set in a field of this script.</summary>
    protected void Show(SceneObject? obj, bool shown, string field, string operation) =>
        obj.Required(this, field, operation).SetActive(shown);
}
