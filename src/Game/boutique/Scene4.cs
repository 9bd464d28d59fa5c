/*
 * Shows the cloth of the chosen design, runs the machine for a fixed time and then requests the
 * next button. GameManager's count is the design number throughout: it picks the cloth, the dress
 * animator and the running time. onbtn starts everything and schedules wait_machine, which
 * switches the machine parts, glows and sounds off again. Needle contacts run separately and do
 * not affect when the machine stops.
 */
using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>
/// The sewing machine: the power button starts the needle, thread and wheel for the design's time; stitch marks the
/// needle touches become visible. One instance controls the scene; another sits on the needle for the contacts.
/// </summary>
public sealed class Scene4 : BoutiqueStoryScene
{
    public List<SceneObject> listofdress = [];

    private static readonly string[] MachineParts = ["needle", "thread2", "thread-wheel"];

    protected override void Start()
    {
        SetCameraAspect();
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.BottomCenter);
        ItemAt(listofdress, GameManager.Instance.count, nameof(listofdress)).SetActive(true);
    }

    public void onbtn()
    {
        // Locked first, so a second press cannot schedule another wait_machine.
        Require("onbtn", "onbtn").Require<UIButton>("onbtn").Interactable = false;
        Config.Sprite_fun("hand", false);
        foreach (var part in MachineParts) Config.Animator_fun(part, true);
        int design = GameManager.Instance.count;
        Config.Animator_fun("dress" + design, true);
        Config.Particle_fun("glow", true);
        Config.Particle_fun("smokeglow", true);
        Config.AudioSource_fun("stitching (1)", true);
        Config.AudioSource_fun("handle of machine (1)", true);
        // Design 0 runs 27 s and design 1 runs 12 s. Another design number schedules no stop, so a
        // new design needs its own branch here to reach the next button.
        if (design == 0) CallLater(nameof(wait_machine), 27);
        else if (design == 1) CallLater(nameof(wait_machine), 12);
    }

    public void wait_machine()
    {
        Config.AudioSource_fun("stitching (1)", false);
        Config.AudioSource_fun("handle of machine (1)", false);
        Config.AudioSource_fun("praise", true);
        Config.Particle_fun("glow", false);
        Config.Particle_fun("smokeglow", false);
        foreach (var part in MachineParts) Config.Animator_fun(part, false);
        Config.NextScene_fun("nxtbtn");
    }

    protected override void OnTriggerEnter(BoxCollider other) => StartSequence(Contact(other.Owner));

    private IEnumerable<Wait> Contact(SceneObject other)
    {
        // The name check keeps the instance that is not on the needle from reacting. Switching off
        // the mark's collider makes each mark count once.
        if (Owner.Name == "needle" && other.Tag == "dots")
        {
            Log("Trigger");
            Config.BoxCollider_fun(other.Name, false);
            Config.Sprite_fun(other.Name, true);
        }
        yield return Wait.For(1);
    }

    /// <summary>
    /// Replaces the inherited press without calling it, to hide the banner too; changes to the
    /// shared version do not reach this scene.
    /// </summary>
    public override void nxtscene()
    {
        PressNextButton(grow: true);
        TavrelAds.instance?.Hide_Banner();
        ScheduleHandOver();
    }

    public override void wait_nxt()
    {
        Log("i m in nxtScene");
        HandOver(6);
    }
}
