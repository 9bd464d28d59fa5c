namespace Velmo.Engine.Loading;

/// <summary>
/// The project file: the scene to start on, the stories with their scenes in order, the scenes of the build (the
/// stories' scenes, then those <c>scenes</c> lists; without that list, every scene file) and the sorting layers in
/// drawing order.
/// </summary>
public sealed class ProjectSettings
{
    public const string DefaultLayer = "Default";

    private ProjectSettings(string? startScene, IReadOnlyList<string>? scenes, IReadOnlyList<string> sortingLayers, IReadOnlyList<SceneStory> stories)
    {
        StartScene = startScene;
        Scenes = scenes;
        SortingLayers = sortingLayers;
        Stories = stories;
    }

    /// <summary>Settings of a content folder without a project file: one "Default" layer, every scene file in the build.</summary>
    public static ProjectSettings Defaults { get; } = new(null, null, [DefaultLayer], []);

    /// <summary>The stories, in the order the file lists them, each with its scenes in order.</summary>
    public IReadOnlyList<SceneStory> Stories { get; }

    /// <summary>The scene the game opens on; null when the project names none (then the first of <see cref="Scenes"/>).</summary>
    public string? StartScene { get; }

    /// <summary>The scenes of the build; null means every scene file.</summary>
    public IReadOnlyList<string>? Scenes { get; }

    /// <summary>Sorting layer names; a renderer's <see cref="Renderer.SortingLayer"/> is an index into this list.</summary>
    public IReadOnlyList<string> SortingLayers { get; }

    /// <summary>Index of a sorting layer by name; -1 when there is none.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < SortingLayers.Count; i++)
            if (SortingLayers[i] == name) return i;
        return -1;
    }

    /// <summary>The layer of things that name none: "Default" when listed, else the first.</summary>
    public int DefaultLayerIndex => Math.Max(0, LayerIndex(DefaultLayer));

    internal SourceSpot? StartSceneAt { get; private init; }

    internal IReadOnlyDictionary<string, SourceSpot> SceneSpots { get; private init; } = new Dictionary<string, SourceSpot>();

    internal static ProjectSettings Parse(string text, string file)
    {
        var root = YamlTree.Parse(text, file);
        var r = new Reader("project");
        var map = r.Map(root, "the project file", "startScene", "sortingLayers", "stories", "scenes");
        var layers = map["sortingLayers"] is { } l ? Names(r, l, "sortingLayers") : [DefaultLayer];
        if (layers.Count == 0) throw r.Error(map["sortingLayers"]!, "sortingLayers lists no layer");
        var spots = new Dictionary<string, SourceSpot>(StringComparer.Ordinal);
        var listed = new List<string>();
        void Add(YNode item, List<string> list)
        {
            var name = r.Text(item, "a scene name");
            if (!spots.TryAdd(name, item.At)) throw r.Error(item, $"scene \"{name}\" is listed twice");
            list.Add(name);
            listed.Add(name);
        }
        var stories = new List<SceneStory>();
        if (map["stories"] is { } st)
            foreach (var (key, body) in r.AnyMap(st, "stories").Entries)
            {
                var list = new List<string>();
                foreach (var item in r.List(body, $"the scenes of story \"{key.Value}\"").Items) Add(item, list);
                if (list.Count == 0) throw r.Error(body, $"story \"{key.Value}\" lists no scene");
                stories.Add(new SceneStory(key.Value, list));
            }
        if (map["scenes"] is { } s)
            foreach (var item in r.List(s, "scenes").Items) Add(item, []);
        var scenes = map["scenes"] != null ? listed : null;
        var start = map["startScene"];
        var startName = start == null ? null : r.Text(start, "startScene");
        if (startName != null && scenes != null && !scenes.Contains(startName))
            throw r.Error(start!, $"startScene \"{startName}\" is not in the scene list");
        return new ProjectSettings(startName, scenes, layers, stories) { StartSceneAt = start?.At, SceneSpots = spots };
    }

    private static List<string> Names(Reader r, YNode node, string what)
    {
        var names = new List<string>();
        foreach (var item in r.List(node, what).Items)
        {
            var name = r.Text(item, what);
            if (names.Contains(name)) throw r.Error(item, $"\"{name}\" is listed twice in {what}");
            names.Add(name);
        }
        return names;
    }
}
