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
        Log("i m in nxtScene" + GameManager.Instance.count);
        CallLater(nameof(wait_nxt), 4);
    }

    public void wait_nxt()
    {
        Log("i m in nxtScene");
        LoadingScene.SceneNumber = 2;
        Runtime.LoadScene("LoadingScene");
    }
}
