using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Tests;

/// <summary>
/// Fixture scenes for the shell's tests: inline YAML beside the game's own scene files and shell templates, loaded
/// with the game's script types, art and sounds.
/// </summary>
internal static class ShellFixtures
{
    public const string Project = "sortingLayers: [Background, Default, Props, Characters, Tools, layer_5, Front, Effects]";

    /// <summary>The project with the game's stories: the scenes given must hold every scene of them.</summary>
    public static string ProjectWithStories { get; } = Project + "\nstories:\n" +
        string.Concat(GameContent.Library().Stories.Select(s => $"  {s.Name}: [{string.Join(", ", s.Scenes)}]\n"));

    /// <summary>The scenes of the game's stories, in their order.</summary>
    public static IEnumerable<string> StoryScenes => GameContent.Library().Stories.SelectMany(s => s.Scenes);

    public static string SceneFile(string scene) =>
        File.ReadAllText(Directory.EnumerateFiles(Path.Combine(GameContent.Root, "scenes"), $"{scene}.yaml", SearchOption.AllDirectories).Single());

    public static string TemplateFile(string name) => File.ReadAllText(Path.Combine(GameContent.Root, "scenes", "templates", $"{name}.yaml"));

    private static readonly Lazy<ArtCatalog> art = new(() => new ArtCatalog(Path.Combine(GameContent.Root, "art")));

    public static AudioClip Clip(string name) => GameContent.Clips.Find(name) ?? throw new InvalidOperationException($"no sound \"{name}\"");

    /// <summary>A grown-up who reads the question on the card and taps the digits it spells.</summary>
    public static void AnswerTheCheck(GamePlayer h, string id = "Gate")
    {
        string[] words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
        var asked = h.Object($"{id}Question").GetComponent<UIText>()!.Text;
        foreach (var word in asked["Tap ".Length..].Split(", ")) h.PressButton($"{id}Key {Array.IndexOf(words, word)}");
    }

    /// <summary>Every script of the game, and the given fixture scripts.</summary>
    public static ScriptTypes Scripts(params Type[] fixtureScripts) =>
        ScriptTypes.Of([.. typeof(LoadingScene).Assembly.GetTypes().Where(IsScript), .. fixtureScripts]);

    private static bool IsScript(Type t) => typeof(SceneScript).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;

    /// <summary>Scenes given by name and text, with the game's templates, started on <paramref name="start"/>.</summary>
    public static GamePlayer Start(string start, IEnumerable<(string Name, string Yaml)> scenes, Type[]? fixtureScripts = null,
        int seed = 1, bool failOnErrors = true, string project = Project)
    {
        var texts = new SceneTexts
        {
            Scenes = scenes.ToDictionary(s => s.Name, s => s.Yaml, StringComparer.Ordinal),
            Templates = new Dictionary<string, string> { ["shell"] = TemplateFile("shell") },
            Project = project,
        };
        return GamePlayer.FromText(texts, Scripts(fixtureScripts ?? []), art.Value, GameContent.Clips, new PlayOptions
        {
            StartScene = start,
            Seed = seed,
            Errors = failOnErrors ? ErrorPolicy.Fail : ErrorPolicy.LogAndGoOn,
        });
    }

    /// <summary>The game started on <paramref name="scene"/>, with the back key held down for three frames.</summary>
    public static GamePlayer LeftByBackKey(string scene)
    {
        var h = GameContent.Start(scene);
        h.Advance(2);
        for (int i = 0; i < 3; i++) h.HoldBackKey();
        return h;
    }

    /// <summary>The game started on <paramref name="scene"/>, with its home button pressed.</summary>
    public static GamePlayer LeftByHomeButton(string scene)
    {
        var h = GameContent.Start(scene);
        h.Advance(1);
        h.PressButton("homebtn");
        h.Steps(2);
        return h;
    }

    public static (string, string) Empty(string scene) => (scene, $"scene: {scene}");

    /// <summary>An ad object as the home scene holds it; switched off, the scene's start turns it on.</summary>
    public static string AdObject(bool active = true) => $$"""
          - name: AdsManager
            active: {{(active ? "true" : "false")}}
            scripts:
              - TavrelAds:
                  AndroidAppID: app-android
                  AndroidBannerID: banner-android
                  AndroidInterstatialID: inter-android
                  AndroidRewardedID: rewarded-android
                  IOSAppID: app-ios
                  IOSBannerID: banner-ios
                  FBAndroidBannerID: fb-banner-android
                  FBAndroidInterstatialID: fb-inter-android
                  FBAndroidRewardedID: fb-rewarded-android
                  FB_IOSBannerID: fb-banner-ios
                  VantorAndroidID: vantor-android
                  VantorIOS_ID: vantor-ios
                  Posters: [shared/ad/poster_ice_cream]
              - AdsManager
        """;

    public static AdServices Ads => AdServices.Current;

    public static int Requests(string startingWith) => Ads.Requests.Count(r => r.StartsWith(startingWith, StringComparison.Ordinal));
}
