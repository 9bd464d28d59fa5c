using System.Numerics;
using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>
/// The next-button hand-over shared by the boutique story scenes: the press plays the swirl and the blast, locks the
/// button (so a scene hands over once), optionally grows it, and calls <c>wait_nxt</c> 4 s later.
/// </summary>
public abstract class BoutiqueStoryScene : SceneScript
{
    /// <summary>Bound to the scene's next button.</summary>
    public virtual void nxtscene()
    {
        PressNextButton(grow: true);
        ScheduleHandOver();
    }

    /// <summary>Called by name 4 s after the press: the hand-over itself, with the scene's own number.</summary>
    public abstract void wait_nxt();

    protected void PressNextButton(bool grow)
    {
        Require("spiral", "nxtscene").Require<ParticleSystem>("nxtscene").Play();
        Require("bigblast", "nxtscene").Require<ParticleSystem>("nxtscene").Play();
        var button = Require("nxtbtn", "nxtscene");
        button.Require<UIButton>("nxtscene").Interactable = false;
        if (grow) Tween.ScaleTo(button, "scale", new Vector3(2.999875f, 3.999833f, 1), "islocal", true);
    }

    protected void ScheduleHandOver()
    {
        Runtime.ExpectScene("LoadingScene");
        CallLater(nameof(wait_nxt), 4);
    }

    /// <summary>Stores the next scene's number for the loading hub and goes there.</summary>
    protected void HandOver(int sceneNumber)
    {
        LoadingScene.SceneNumber = sceneNumber;
        Runtime.LoadScene("LoadingScene");
    }

    protected void SetCameraAspect() => MainCamera("set aspect").Aspect = 1.5f;
}
