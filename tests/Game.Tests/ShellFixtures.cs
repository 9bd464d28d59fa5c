using System.Numerics;
using Velmo.Engine;
using Velmo.Engine.Testing;
using Velmo.Game;

namespace Velmo.Game.Tests;

/// <summary>Fixture scenes built in code; every scene gets an orthographic main camera of size 5 and aspect 1.5.</summary>
internal sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public CodeScenes Add(string name, Action<Scene> build)
    {
        builders[name] = build;
        return this;
    }

    public CodeScenes AddEmpty(params IEnumerable<string> names)
    {
        foreach (var n in names) builders[n] = _ => { };
        return this;
    }

    public bool Has(string sceneName) => builders.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        builders[sceneName](scene);
    }

    public SceneHarness Start(string scene, int seed = 1, bool failOnErrors = true) =>
        new(new RuntimeOptions { Scenes = this, Seed = seed }, scene, failOnErrors);
}

/// <summary>An ad manager that records which of its operations the facade called, in order.</summary>
public sealed class RecordingAdsManager : AdsManager
{
    public List<string> Calls { get; } = [];

    public override void Banner_Top_Smart() => Calls.Add(nameof(Banner_Top_Smart));
    public override void Banner_Bottom_Smart() => Calls.Add(nameof(Banner_Bottom_Smart));
    public override void Banner_Top_Left() => Calls.Add(nameof(Banner_Top_Left));
    public override void Banner_Top_Right() => Calls.Add(nameof(Banner_Top_Right));
    public override void Banner_Top_Center() => Calls.Add(nameof(Banner_Top_Center));
    public override void Banner_Bottom_Left() => Calls.Add(nameof(Banner_Bottom_Left));
    public override void Banner_Bottom_Center() => Calls.Add(nameof(Banner_Bottom_Center));
    public override void Banner_Bottom_Right() => Calls.Add(nameof(Banner_Bottom_Right));
    public override void Hide_Banner() => Calls.Add(nameof(Hide_Banner));
    public override void Show_Admob_Interstatial() => Calls.Add(nameof(Show_Admob_Interstatial));
    public override void Show_Rewarded_Video() => Calls.Add(nameof(Show_Rewarded_Video));
    public override void ShowMediationBanner_Top() => Calls.Add(nameof(ShowMediationBanner_Top));
    public override void ShowMediationBanner_Bottom() => Calls.Add(nameof(ShowMediationBanner_Bottom));
    public override void ShowMediationInterstatial() => Calls.Add(nameof(ShowMediationInterstatial));
    public override void Show_Vantor_Video_Ad() => Calls.Add(nameof(Show_Vantor_Video_Ad));
}

internal static class ShellFixtures
{
    /// <summary>An ad object as the home scene holds it: facade then manager, switched off until the scene turns it on.</summary>
    public static SceneObject AdObject(Scene scene, string bannerId = "banner-1", bool active = true)
    {
        var ads = scene.CreateObject("AdsManager", active: active);
        var facade = ads.AddComponent<TavrelAds>();
        facade.AndroidAppID = "app-android";
        facade.AndroidBannerID = bannerId;
        facade.AndroidInterstatialID = "inter-android";
        facade.AndroidRewardedID = "rewarded-android";
        facade.IOSAppID = "app-ios";
        facade.FBAndroidBannerID = "fb-banner-android";
        facade.FBAndroidInterstatialID = "fb-inter-android";
        facade.FBAndroidRewardedID = "fb-rewarded-android";
        facade.FB_IOSBannerID = "fb-banner-ios";
        facade.VantorAndroidID = "vantor-android";
        facade.VantorIOS_ID = "vantor-ios";
        ads.AddComponent<RecordingAdsManager>();
        return ads;
    }

    public static RecordingAdsManager Manager(SceneHarness h) => h.Object("AdsManager").GetComponent<RecordingAdsManager>()!;

    public static IEnumerable<string> FieldNames<T>() =>
        typeof(T).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(f => !f.Name.Contains('<')).Select(f => f.Name);
}
