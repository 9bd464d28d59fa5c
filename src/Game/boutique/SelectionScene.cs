using Velmo.Engine;
using Velmo.Game;

namespace velmo_namespace;

/// <summary>The choice of one of the two garment designs, stored for every later boutique scene.</summary>
public sealed class SelectionScene : SceneScript
{
    protected override void Start()
    {
        MainCamera("set aspect").Aspect = 1.5f;
        TavrelAds.instance?.ShowBanner(TavrelAds.BannerPosition.BottomLeft);
        StartCleanTrip(GameManager.Instance);
    }

    /// <summary>
    /// A trip starts clean: nothing chosen on an earlier trip is worn in this one's show, and a cutting table left
    /// half-way (the home button leaves any scene) does not skip this trip's first pattern part.
    /// </summary>
    private static void StartCleanTrip(GameManager m)
    {
        m.flag = false;
        m.sp1 = null;
        m.sp2 = null;
        m.sp3 = null;
        m.sp4 = null;
        m.sp5 = default;
        Scene3.value = 1;
        Scene3.value2 = 0;
    }

    public void selectbtn(int val)
    {
        GameManager.Instance.count = val;
        Config.Button_UI("dress1", false);
        Config.Button_UI("dress2", false);
        Config.Animator_fun("dress1", false);
        Config.Animator_fun("dress2", false);
        Require("spiral", "selectbtn").Require<ParticleSystem>("selectbtn").Play();
        Config.Particle_fun("particle" + val, true);
        Config.AudioSource_fun("praise", true);
        Log("i m in nxtScene" + GameManager.Instance.count);
        Runtime.ExpectScene("LoadingScene");
        CallLater(nameof(wait_nxt), 4);
    }

    public void wait_nxt()
    {
        Log("i m in nxtScene");
        LoadingScene.SceneNumber = 2;
        Runtime.LoadScene("LoadingScene");
    }
}
