/*
 * Runs on timers alone up to the next button: 2 s of quiet, 2.5 s of walking sound and 5.5 s of
 * tape sound, so the button is requested about 10 s after the start.
 */
using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>The customer walks upstairs and is measured with the inch tape, under the two sounds.</summary>
public sealed class Scene2 : BoutiqueStoryScene
{
    /// <summary>
    /// Opening must run as a sequence: a plain call would only create the iterator and execute none
    /// of its body.
    /// </summary>
    protected override void Start() => StartSequence(Opening());

    private IEnumerable<Wait> Opening()
    {
        SetCameraAspect();
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.BottomLeft);
        yield return Wait.For(2);
        Config.AudioSource_fun("walking upstairs (1)", true);
        CallLater(nameof(wait_sec), 2.5f);
    }

    public void wait_sec()
    {
        Config.AudioSource_fun("walking upstairs (1)", false);
        Config.AudioSource_fun("inchi tap (1)", true);
        CallLater(nameof(wait_sec2), 5.5f);
    }

    public void wait_sec2()
    {
        Config.AudioSource_fun("inchi tap (1)", false);
        Config.AudioSource_fun("praise", true);
        Config.NextScene_fun("nxtbtn");
    }

    public override void wait_nxt()
    {
        Log("i m in nxtScene");
        HandOver(4);
    }
}
