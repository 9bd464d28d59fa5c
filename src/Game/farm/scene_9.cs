using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>
/// The finale: a boy and a girl get their popcorn (the portions react to taps through their click component), and the
/// next button leads back to the farm title.
/// </summary>
public sealed class scene_9 : FarmStoryScene
{
    public SceneObject? boy_shoulder;
    public SceneObject? girl_shoulder;

    protected override void Start()
    {
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopLeft);
        SetCameraAspect();
        BannerDropIn();
    }

    /// <summary>No burst and no click here, unlike the other farm scenes.</summary>
    public void scene_9_next() => HelloIn(1, "main_scene");

    /// <summary>Straight back to the title, without the loading hub.</summary>
    public override void hello() => Runtime.LoadScene("main_scene");
}
