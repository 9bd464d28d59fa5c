/*
 * Chains its steps by method name, each tween calling the next one on this script's own object
 * when it completes. Start brings the rickshaw in and leads to stoptyre, which slides the button
 * object into place and schedules nothing more. The story goes on once moveforward is called,
 * which no method here does; its tween leads to stoptyre2, where the rickshaw leaves and the next
 * button is requested.
 */
using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>The rickshaw brings the customer; a button sets her walking in; the rickshaw drives off.</summary>
public sealed class Scene1 : BoutiqueStoryScene
{
    protected override void Start()
    {
        SetCameraAspect();
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopRight);
        Config.AudioSource_fun("rikshaw", true);
        // The pace is given as a speed, so the arrival time depends on the distance; stoptyre
        // therefore hangs on the tween's completion, not on a timer.
        Tween.MoveTo(Require("rikhshaObject", "start"), "x", -1.99f, "islocal", true, "delay", 2, "easetype", "linear",
            "speed", 3, "onComplete", nameof(stoptyre), "onCompleteTarget", Owner);
    }

    public void stoptyre()
    {
        Config.Animator_fun("w1", false);
        Config.Animator_fun("w2", false);
        Tween.MoveTo(Require("btnObject", "stoptyre"), "x", 365, "y", -229, "islocal", true, "easetype", "linear", "time", 1);
        Config.Particle_fun("tyresmoke", false);
        Config.AudioSource_fun("rikshaw", false);
        Config.Sprite_fun("char", true);
        Require("front", "stoptyre").SetActive(false);
        Config.AudioSource_fun("greeting", true);
    }

    public void moveforward()
    {
        Config.AudioSource_fun("rikshaw", true);
        Tween.MoveTo(Require("Wendrin", "moveforward"), "x", -9.57f, "islocal", true, "easetype", "linear", "speed", 3,
            "onComplete", nameof(stoptyre2), "onCompleteTarget", Owner);
        Config.Particle_fun("hit", true);
        Config.Particle_fun("tyresmoke", true);
        Config.Animator_fun("w1", true);
        Config.Animator_fun("w2", true);
    }

    public void stoptyre2()
    {
        Config.Particle_fun("tyresmoke", true);
        Config.AudioSource_fun("rikshaw", true);
        Tween.MoveTo(Require("rikhshaObject", "stoptyre2"), "x", 8.33f, "islocal", true, "easetype", "linear", "speed", 3,
            "onComplete", nameof(stoptyre3), "onCompleteTarget", Owner);
        Require("btnObject", "stoptyre2").SetActive(false);
        Config.AudioSource_fun("praise", true);
        Config.NextScene_fun("nxtbtn");
    }

    public void stoptyre3()
    {
        Config.Particle_fun("tyresmoke", false);
        Config.AudioSource_fun("rikshaw", false);
    }

    /// <summary>
    /// Halts the walk and switches off the sound, smoke and two animators that moveforward switched
    /// on. Calling moveforward again heads for the same x of -9.57, and so still leads to
    /// stoptyre2.
    /// </summary>
    public void movestop()
    {
        Config.Particle_fun("tyresmoke", false);
        Config.AudioSource_fun("rikshaw", false);
        Tween.Stop(Require("Wendrin", "movestop"));
        Config.Animator_fun("w1", false);
        Config.Animator_fun("w2", false);
    }

    public override void wait_nxt()
    {
        Log("i m in nxtScene");
        HandOver(3);
    }
}
