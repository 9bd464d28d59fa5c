using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Asks on the back key whether to leave the game: shows the pop-up in a colour drawn from <see cref="arrayOfColors"/>
/// and hides the main page's buttons until the child answers.
/// </summary>
public sealed class ExitPopUp : SceneScript
{
    public Color[] arrayOfColors = new Color[7];
    public SceneObject? ExitPopBg;
    public SceneObject? playOfMainPage;
    public SceneObject? rateOfMainPage;
    public SceneObject? moreFunOfMainPage;
    public AudioSource? buttonAudioSource;
    public AudioClip? buttonClickSound;
    public string RateUs_Android = "";
    public string MoreFun_Android = "";
    public string RateUs_iOS = "";
    public string MoreFun_iOS = "";

    protected override void Start() => PopUp("hide the exit pop-up").SetActive(false);

    protected override void Update()
    {
        if (!Runtime.Input.BackKeyPressed) return;
        var popUp = PopUp("show the exit pop-up");
        if (popUp.ActiveSelf || AnotherModalOrLeaving()) return;
        if (arrayOfColors.Length == 0) throw new ContentError(Owner.Name, "show the exit pop-up", "arrayOfColors is empty on");
        Background(popUp, "show the exit pop-up").Color = arrayOfColors[Runtime.Random.Range(0, arrayOfColors.Length)];
        Log("Exit Button Pressed");
        popUp.SetActive(true);
        SetMainPage(false);
    }

    /// <summary>
    /// One modal at a time: no question while the grown-up check is open, nor once play has been pressed (its button,
    /// or a story button under it, locked), when the home page is on its way to a story.
    /// </summary>
    private bool AnotherModalOrLeaving() =>
        Owner.Scene.FindIncludingInactive(ParentalGate.ObjectName)?.GetComponent<ParentalGate>() is { IsAsking: true }
        || playOfMainPage?.SelfAndDescendants().Any(o => o.GetComponent<UIButton>() is { Interactable: false }) == true;

    /// <summary>Quits; where the game may not quit (kiosk mode) the button does nothing at all, not even click.</summary>
    public void YesButton()
    {
        if (!Runtime.CanQuit) return;
        Click(nameof(YesButton));
        Runtime.Quit();
    }

    public void NoButton()
    {
        Click(nameof(NoButton));
        var popUp = PopUp(nameof(NoButton));
        Background(popUp, nameof(NoButton)).Color = Color.White;
        popUp.SetActive(false);
        SetMainPage(true);
    }

    public void rateButton()
    {
        Click(nameof(rateButton));
        Runtime.Platform.OpenUrl(RateUs_Android.Required(this, nameof(RateUs_Android), nameof(rateButton)));
    }

    public void moreFunButton()
    {
        Click(nameof(moreFunButton));
        Runtime.Platform.OpenUrl(MoreFun_Android.Required(this, nameof(MoreFun_Android), nameof(moreFunButton)));
    }

    private SceneObject PopUp(string operation) => ExitPopBg.Required(this, nameof(ExitPopBg), operation);

    private static UIImage Background(SceneObject popUp, string operation) => popUp.Require<UIImage>(operation);

    private void Click(string operation) =>
        buttonAudioSource.Required(this, nameof(buttonAudioSource), operation)
            .PlayOneShot(buttonClickSound.Required(this, nameof(buttonClickSound), operation));

    private void SetMainPage(bool shown)
    {
        playOfMainPage?.SetActive(shown);
        rateOfMainPage?.SetActive(shown);
        moreFunOfMainPage?.SetActive(shown);
    }
}
