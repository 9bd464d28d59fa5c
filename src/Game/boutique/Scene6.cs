/*
 * Dresses the customer from the choices held in GameManager: count picks the outfit, sp1 to sp4
 * give the sprites and flag decides whether the colour sp5 is applied. Start does this once and
 * books wait_car for later, while nxtscene and wait_nxt take care of leaving.
 */
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Boutique;

/// <summary>The show: the customer wears what was chosen, a car arrives for her, and the next button leads home.</summary>
public sealed class Scene6 : BoutiqueStoryScene
{
    public List<SceneObject> listofdress = [];

    protected override void Start()
    {
        SetCameraAspect();
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.TopRight);
        var manager = GameManager.Instance;
        // Lookups by name miss hidden objects, so the outfit is switched on before parts are
        // sought by name; count must be a valid index into listofdress.
        ItemAt(listofdress, manager.count, nameof(listofdress)).SetActive(true);
        SpriteOf("crown").Sprite = manager.sp1;
        SpriteOf("braslet").Sprite = manager.sp2;
        SpriteOf("neckless").Sprite = manager.sp3;
        if (manager.count != 0)
        {
            SpriteOf("shade1").Sprite = manager.sp4;
            // SelectionScene resets sp5 to its default together with flag, so without flag the
            // garment keeps its own colour.
            if (manager.flag) SpriteOf("dress1").Color = manager.sp5;
        }
        else
        {
            SpriteOf("shade0").Sprite = manager.sp4;
            if (manager.flag)
            {
                SpriteOf("dress0").Color = manager.sp5;
                SpriteOf("shirt1").Color = manager.sp5;
                SpriteOf("blouse texture").Enabled = true;
            }
        }
        CallLater(nameof(wait_car), 6.2f);
    }

    private SpriteRenderer SpriteOf(string name) => Require(name, "dress the customer").Require<SpriteRenderer>("dress the customer");

    public void wait_car()
    {
        Require("carsound", "wait_car").Require<AudioSource>("wait_car").Stop();
        Config.Animator_fun("wheel1", false);
        Config.Animator_fun("wheel2", false);
    }

    public override void nxtscene()
    {
        PressNextButton(grow: false);
        ScheduleHandOver();
    }

    public override void wait_nxt()
    {
        Log("i m in nxtScene");
        TavrelAds.instance?.Hide_Banner();
        HandOver(0);
    }
}
