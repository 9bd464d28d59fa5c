using System.Text;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game.Tests;

/// <summary>
/// Small inline farm scenes for the farm's components: each helper writes one object entry of a scene file, and
/// <see cref="Start"/> runs the objects as a scene on the game's scripts, art and sounds.
/// </summary>
internal static class FarmFixtures
{
    public static string Sound(string name) => $"  - {{ name: \"{name}\", audio: {{ clip: click }} }}";

    public static string Particles(string name) => $"  - {{ name: \"{name}\", particles: {{ rate: 0 }} }}";

    public static string Sprite(string name, bool shown = true, float scale = 1, string extra = "") =>
        $"  - {{ name: \"{name}\", scale: [{scale}, {scale}, {scale}], sprite: {{ enabled: {(shown ? "true" : "false")} }}{extra} }}";

    public static string Plain(string name, bool active = true, float x = 0, float y = 0, string extra = "") =>
        $"  - {{ name: \"{name}\", active: {(active ? "true" : "false")}, position: [{x}, {y}]{extra} }}";

    /// <summary>A canvas with UI images of the given names, each optionally a button.</summary>
    public static string Images(params string[] names)
    {
        var b = new StringBuilder("  - name: Canvas\n    canvas: { mode: screen }\n    children:\n");
        foreach (var n in names) b.Append($"      - {{ name: \"{n}\", image: {{ size: [10, 10], fill: horizontal, amount: 0 }} }}\n");
        return b.ToString().TrimEnd();
    }

    public static GamePlayer Start(string scene, IEnumerable<string> objects, params Type[] fixtureScripts) =>
        ShellFixtures.Start(scene, [(scene, $"scene: {scene}\nobjects:\n{string.Join("\n", objects)}\n")], fixtureScripts);

    public static GameManager Shared => GameManager.Instance;

    public static bool Shown(GamePlayer h, string name) => h.Object(name).GetComponent<SpriteRenderer>()!.Enabled;

    public static float Fill(GamePlayer h, string bar) => h.Object(bar).GetComponent<UIImage>()!.FillAmount;

    public static bool Playing(GamePlayer h, string name) =>
        h.Scene.FindIncludingInactive(name)!.GetComponent<AudioSource>() is { } a ? a.IsPlaying : h.Object(name).GetComponent<ParticleSystem>()!.IsPlaying;
}
