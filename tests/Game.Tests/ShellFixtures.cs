using System.Numerics;
using System.Reflection;
using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Testing;
using Velmo.Game.Ads.Services;

namespace Velmo.Game.Tests;

/// <summary>
/// Fixture scenes for the shell's tests: inline YAML beside the game's own scene and template files, loaded with the
/// game's script types, stand-in art and named clips.
/// </summary>
internal static class ShellFixtures
{
    public const string Project = "sortingLayers: [Background, Default, Props, Characters, Tools, Front, Effects]";

    public static readonly AudioClip Click = new("click", 0.3f);
    public static readonly AudioClip Music = new("bg_music", 8f);
    public static readonly AudioClip Effect = new("effect", 2f);

    /// <summary>The game's content folder in the source tree (src/Game), found upward from the test's output.</summary>
    public static string ContentRoot { get; } = FindContentRoot();

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Game");
            if (Directory.Exists(Path.Combine(game, "scenes"))) return game;
        }
        throw new DirectoryNotFoundException($"no src/Game/scenes above {AppContext.BaseDirectory}");
    }

    public static string SceneFile(string scene) => File.ReadAllText(Path.Combine(ContentRoot, "scenes", $"{scene}.yaml"));

    public static string TemplateFile(string name) => File.ReadAllText(Path.Combine(ContentRoot, "scenes", "templates", $"{name}.yaml"));

    /// <summary>The art the shell's scenes name, by viewBox size.</summary>
    public static ArtCatalog Art { get; } = ArtCatalog.FromViewBoxes(new Dictionary<string, Vector2>
    {
        ["boutique/loading/background"] = new(1500, 1000),
        ["boutique/loading/bar_frame"] = new(700, 84),
        ["boutique/loading/bar_fill"] = new(660, 52),
        ["shared/popup/panel"] = new(760, 520),
        ["shared/popup/yes"] = new(200, 200),
        ["shared/popup/no"] = new(200, 200),
        ["shared/popup/rate"] = new(200, 200),
        ["shared/popup/more_games"] = new(200, 200),
        ["shared/popup/privacy"] = new(200, 200),
    });

    public static ClipLibrary Clips()
    {
        var clips = new ClipLibrary();
        foreach (var c in new[] { Click, Music, Effect }) clips.Add(c);
        return clips;
    }

    /// <summary>Every script of the game, and the given fixture scripts.</summary>
    public static ScriptTypes Scripts(params Type[] fixtureScripts) =>
        ScriptTypes.Of([.. typeof(LoadingScene).Assembly.GetTypes().Where(IsScript), .. fixtureScripts]);

    private static bool IsScript(Type t) => typeof(SceneScript).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;

    /// <summary>Scenes given by name and text, with the game's templates, started on <paramref name="start"/>.</summary>
    public static SceneHarness Start(string start, IEnumerable<(string Name, string Yaml)> scenes, Type[]? fixtureScripts = null,
        int seed = 1, bool failOnErrors = true, bool online = true)
    {
        var texts = new SceneTexts
        {
            Scenes = scenes.ToDictionary(s => s.Name, s => s.Yaml, StringComparer.Ordinal),
            Templates = new Dictionary<string, string> { ["shell"] = TemplateFile("shell") },
            Project = Project,
        };
        return SceneHarness.FromText(texts, Scripts(fixtureScripts ?? []), Art, Clips(), new HarnessOptions
        {
            StartScene = start,
            Seed = seed,
            FailOnErrors = failOnErrors,
            Platform = new HeadlessPlatform { IsReachable = online },
        });
    }

    public static (string, string) Empty(string scene) => (scene, $"scene: {scene}");

    /// <summary>An ad object as the home scene holds it; switched off, the scene's start turns it on.</summary>
    public static string AdObject(bool active = true, string bannerId = "banner-android") => $$"""
          - name: AdsManager
            active: {{(active ? "true" : "false")}}
            scripts:
              - TavrelAds:
                  AndroidAppID: app-android
                  AndroidBannerID: {{bannerId}}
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
              - AdsManager
        """;

    public static AdServices Ads => AdServices.Current;

    public static int Requests(string startingWith) => Ads.Requests.Count(r => r.StartsWith(startingWith, StringComparison.Ordinal));

    public static IEnumerable<string> FieldNames<T>() =>
        typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.Name.Contains('<')).Select(f => f.Name);
}
