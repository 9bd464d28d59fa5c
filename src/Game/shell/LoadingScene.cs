using System.Globalization;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// The loading hub: fills its bar over five seconds, asks for an interstitial at 80 % on the ad stops of the story,
/// then loads the scene that <see cref="SceneNumber"/> names in the story the hand-over comes from.
/// </summary>
public sealed class LoadingScene : SceneScript
{
    private const string GoogleInterstitialText = ".....................Google Interstitial Showed.....................";
    private const string VantorInterstitialText = ".....................Vantor Interstitial Showed.....................";
    private const string NoInterstitialText = ".....................No Interstitial Could Show.....................";

    public UIImage? LoadingBar;
    private float LoadingTime;
    private bool barFilled;
    public UIText? percentageText;
    private bool interstitialLoaded;

    /// <summary>Number of the scene to load next; the leaving scene stores it before it loads "LoadingScene".</summary>
    public static ref int SceneNumber => ref ClassField.Of<LoadingScene, int>();

    /// <summary>Hand-overs made by the hub since the process started, including those to a number that names no scene.</summary>
    public static ref int loadNumber => ref ClassField.Of<LoadingScene, int>();

    /// <summary>
    /// The scene a number leads to, or null: the scene at that place in the story the hand-over comes from (a hub
    /// reached from no story's scene numbers the first story's scenes).
    /// </summary>
    private string? SceneFor(int number, string? cameFrom)
    {
        var story = Runtime.StoryOf(cameFrom) ?? Runtime.Scenes.Stories.FirstOrDefault();
        return story != null && number >= 0 && number < story.Scenes.Count ? story.Scenes[number] : null;
    }

    protected override void Start()
    {
        barFilled = false;
        LoadingTime = 0.2f;
        interstitialLoaded = false;
        MainCamera("set the camera's aspect").Aspect = 1.5f;
        Bar("empty the loading bar").FillAmount = 0;
        if (SceneFor(SceneNumber, Runtime.PreviousSceneName) is { } next) Runtime.ExpectScene(next);
    }

    protected override void Update()
    {
        var bar = Bar("fill the loading bar");
        float fill = bar.FillAmount;
        if (fill < 1)
        {
            bar.FillAmount = fill + LoadingTime * DeltaTime;
            if (bar.FillAmount * 100 >= 80 && !interstitialLoaded) RequestInterstitial();
        }
        else if (!barFilled)
        {
            barFilled = true;
            goToNextScene();
        }
        percentageText.Required(this, nameof(percentageText), "show the percentage").Text =
            (bar.FillAmount * 100).ToString("f0", CultureInfo.InvariantCulture);
    }

    private void RequestInterstitial()
    {
        string? text = SceneNumber switch
        {
            1 or 3 or 5 => GoogleInterstitialText,
            7 => VantorInterstitialText,
            _ => null,
        };
        if (text == null) return;
        interstitialLoaded = true;
        TavrelAds.instance?.Show_Interstatial();
        // Said only of an ad that is on the screen: none is ready offline, or before the first one has loaded.
        Log(TavrelAds.instance?.IsShowingFullScreenAd == true ? text : NoInterstitialText);
    }

    private void goToNextScene()
    {
        Log(".....................Loading The Desired Scene.....................");
        loadNumber++;
        if (SceneFor(SceneNumber, Runtime.PreviousSceneName) is { } scene) Runtime.LoadScene(scene);
    }

    private UIImage Bar(string operation) => LoadingBar.Required(this, nameof(LoadingBar), operation);
}
