using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Talks to the ad services for the facade <see cref="TavrelAds"/> and keeps the ad object alive across scene loads.
/// Its operations are the ones the facade maps its requests to.
/// </summary>
public class AdsManager : SceneScript
{
    private sealed class Slot
    {
        public AdsManager? Instance;
    }

    /// <summary>The second network's current banner.</summary>
    public IDisposable? adView;

    /// <summary>The live manager, or null before the ad object was first switched on.</summary>
    public static AdsManager? instance
    {
        get => Runtime.Current.Statics<Slot>().Instance is { IsDestroyed: false } live ? live : null;
        private set => Runtime.Current.Statics<Slot>().Instance = value;
    }

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Runtime.KeepAcrossLoads(gameObject);
        instance = this;
    }

    public virtual void Banner_Top_Smart() { }
    public virtual void Banner_Bottom_Smart() { }
    public virtual void Banner_Top_Left() { }
    public virtual void Banner_Top_Right() { }
    public virtual void Banner_Top_Center() { }
    public virtual void Banner_Bottom_Left() { }
    public virtual void Banner_Bottom_Center() { }
    public virtual void Banner_Bottom_Right() { }
    public virtual void Hide_Banner() { }
    public virtual void Show_Admob_Interstatial() { }
    public virtual void Show_Rewarded_Video() { }
    public virtual void ShowMediationBanner_Top() { }
    public virtual void ShowMediationBanner_Bottom() { }
    public virtual void ShowMediationInterstatial() { }
    public virtual void Show_Vantor_Video_Ad() { }
}
