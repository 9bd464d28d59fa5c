namespace Velmo.Engine.Loading;

/// <summary>Scene, template and project texts given inline, for tests: scene name → YAML, template file name → YAML.</summary>
public sealed record SceneTexts
{
    public IReadOnlyDictionary<string, string> Scenes { get; init; } = new Dictionary<string, string>();

    /// <summary>Template files by name (as if <c>scenes/templates/NAME.yaml</c>).</summary>
    public IReadOnlyDictionary<string, string> Templates { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// The project file's text; without one, every scene given is in the build (the first is the start scene) and
    /// there is one "Default" layer.
    /// </summary>
    public string? Project { get; init; }

    public static SceneTexts Of(params (string Name, string Yaml)[] scenes) =>
        new() { Scenes = scenes.ToDictionary(s => s.Name, s => s.Yaml, StringComparer.Ordinal) };
}

/// <summary>
/// The scenes of the game, read from a content folder (<c>scenes/**/*.yaml</c>, a folder per story, with the
/// templates in <c>scenes/templates/*.yaml</c> and the build in <c>scenes/project.yaml</c>) or from inline texts. The project file and templates are read and checked when the
/// library is made; a scene file is parsed when it is first built. Every problem is a <see cref="ContentFileError"/>
/// naming the file relative to the content root, the line and the object.
/// </summary>
public sealed class SceneLibrary : ISceneSource
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "scenes/templates";
    public const string ProjectFile = "scenes/project.yaml";

    private sealed record SceneFile(string ShownPath, Func<string> Read);

    private readonly Dictionary<string, SceneFile> files;
    // Scenes are built on the main thread and, ahead of their load or to check them, on workers.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, YNode> parsed = new(StringComparer.Ordinal);
    private readonly HashSet<string> inBuild;
    private readonly LoadContext context;

    /// <summary>The scenes under <paramref name="contentRoot"/>; the art and sounds are the caller's, already gathered.</summary>
    public SceneLibrary(string contentRoot, ArtCatalog art, ClipLibrary clips, ScriptTypes scripts)
        : this(ReadFolder(contentRoot), art, clips, scripts)
    {
    }

    private SceneLibrary((Dictionary<string, SceneFile> Scenes, List<(string Path, string Text)> Templates, (string Path, string Text)? Project) sources,
        ArtCatalog art, ClipLibrary clips, ScriptTypes scripts)
    {
        files = sources.Scenes;
        var project = sources.Project is { } p ? ProjectSettings.Parse(p.Text, p.Path) : ProjectSettings.Defaults;
        // Without a project the build is every file: sorted for a folder, in the order given for inline texts.
        var names = project.Scenes ?? files.Keys.ToList();
        foreach (var name in names.Concat(project.Stories.SelectMany(s => s.Scenes)))
            if (!files.ContainsKey(name))
            {
                var at = project.SceneSpots[name];
                throw new ContentFileError(at.File, at.Line, null, $"scene \"{name}\" has no file {ScenesFolder}/{name}.yaml");
            }
        if (project.StartScene is { } start && !files.ContainsKey(start))
            throw new ContentFileError(project.StartSceneAt!.Value.File, project.StartSceneAt.Value.Line, null, $"start scene \"{start}\" has no file");
        SceneNames = names;
        inBuild = new HashSet<string>(names, StringComparer.Ordinal);

        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        var animations = new Dictionary<string, (AnimatorController, SourceSpot)>(StringComparer.Ordinal);
        foreach (var (path, text) in sources.Templates) ReadTemplateFile(path, text, art, templates, animations);
        context = new LoadContext(art, clips, scripts, project, new Templates(templates), animations);
    }

    /// <summary>A library of inline texts; art, sounds and script types default to none.</summary>
    public static SceneLibrary FromText(SceneTexts texts, ArtCatalog? art = null, ClipLibrary? clips = null, ScriptTypes? scripts = null)
    {
        var scenes = texts.Scenes.ToDictionary(s => s.Key, s => new SceneFile($"{ScenesFolder}/{s.Key}.yaml", () => s.Value), StringComparer.Ordinal);
        var templates = texts.Templates.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => ($"{TemplatesFolder}/{t.Key}.yaml", t.Value)).ToList();
        (string, string)? project = texts.Project is { } p ? (ProjectFile, p) : null;
        return new SceneLibrary((scenes, templates, project), art ?? ArtCatalog.Empty, clips ?? new ClipLibrary(), scripts ?? ScriptTypes.None);
    }

    public ProjectSettings Project => context.Project;

    public IReadOnlyList<string> SortingLayers => Project.SortingLayers;

    public IReadOnlyList<SceneStory> Stories => Project.Stories;

    public ArtCatalog Art => context.Art;

    public ClipLibrary Clips => context.Clips;

    public ScriptTypes Scripts => context.Scripts;

    /// <summary>The scenes of the build, in the project's order: the names <see cref="Has"/> answers for.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>Every scene file, in the build or not.</summary>
    public IEnumerable<string> SceneFiles => files.Keys.Order(StringComparer.Ordinal);

    public string StartScene => Project.StartScene ?? SceneNames.FirstOrDefault()
        ?? throw new InvalidOperationException("the project has no scenes");

    public bool Has(string sceneName) => inBuild.Contains(sceneName);

    public void Build(string sceneName, Scene scene)
    {
        if (!files.TryGetValue(sceneName, out var file)) throw new ArgumentException($"no scene file for \"{sceneName}\"", nameof(sceneName));
        if (!parsed.TryGetValue(sceneName, out var doc)) parsed[sceneName] = doc = YamlTree.Parse(file.Read(), file.ShownPath);
        new SceneBuilder(context, scene).Build(doc, sceneName);
    }

    /// <summary>
    /// Builds a scene into a throwaway runtime, none of its scripts run, on any thread: for looking at what a scene
    /// will show before it is loaded. The scene file stays parsed for its real load.
    /// </summary>
    public Scene BuildAside(string sceneName) => Runtime.Aside(() =>
    {
        var scene = new Scene(new Runtime(new RuntimeOptions { Scenes = this, Clips = Clips }), sceneName);
        scene.Scripts.Building = true;
        Build(sceneName, scene);
        return scene;
    });

    /// <summary>
    /// Builds every scene file, each into a throwaway runtime of its own and side by side, without running any of its
    /// scripts, and gives back the problem of each scene that does not load, in file order (empty when all content
    /// is sound).
    /// </summary>
    public IReadOnlyList<ContentFileError> ValidateAll()
    {
        var names = SceneFiles.ToArray();
        var problems = new ContentFileError?[names.Length];
        Parallel.For(0, names.Length, LoadingThreads.Options, i =>
        {
            try { BuildAside(names[i]); }
            catch (ContentFileError e) { problems[i] = e; }
        });
        return problems.OfType<ContentFileError>().ToArray();
    }

    private static void ReadTemplateFile(string path, string text, ArtCatalog art,
        Dictionary<string, Template> templates, Dictionary<string, (AnimatorController, SourceSpot)> animations)
    {
        var r = new Reader("templates");
        var map = r.Map(YamlTree.Parse(text, path), "a template file", "templates", "animations");
        if (map["templates"] is { } section)
            foreach (var (key, body) in r.AnyMap(section, "templates").Entries)
            {
                if (templates.TryGetValue(key.Value, out var other))
                    throw new ContentFileError(path, key.At.Line, $"template \"{key.Value}\"", $"also defined at {other.Body.At}");
                templates[key.Value] = new Template(key.Value, new Reader($"template \"{key.Value}\"").AnyMap(body, "a template"));
            }
        if (map["animations"] is { } anims)
            foreach (var (controller, at) in AnimationReader.Read(anims, art))
            {
                if (animations.TryGetValue(controller.Name, out var other))
                    throw new ContentFileError(at.File, at.Line, $"animation \"{controller.Name}\"", $"also defined at {other.Item2}");
                animations[controller.Name] = (controller, at);
            }
    }

    private static bool IsInside(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static (Dictionary<string, SceneFile>, List<(string, string)>, (string, string)?) ReadFolder(string contentRoot)
    {
        var scenesDir = Path.Combine(contentRoot, ScenesFolder);
        if (!Directory.Exists(scenesDir)) throw new DirectoryNotFoundException($"no scenes folder at \"{scenesDir}\"");
        var projectPath = Path.Combine(contentRoot, ProjectFile);
        var templatesDir = Path.Combine(contentRoot, TemplatesFolder);
        var scenes = new Dictionary<string, SceneFile>(StringComparer.Ordinal);
        // Scene files may sit in a folder per story; a scene's name is its file name, so it must be unique.
        foreach (var path in ContentFiles.Find(scenesDir, "*.yaml", recurse: true, contentRoot))
        {
            if (Path.GetFullPath(path) == Path.GetFullPath(projectPath) || IsInside(path, templatesDir)) continue;
            var name = Path.GetFileNameWithoutExtension(path);
            var shown = ContentFiles.Shown(path, contentRoot);
            if (scenes.TryGetValue(name, out var other))
                throw new ContentFileError(shown, 1, $"scene \"{name}\"", $"another file holds a scene of this name: {other.ShownPath}");
            scenes[name] = new SceneFile(shown, () => ContentFiles.ReadText(path, shown, FileKind.Scene));
        }
        var templates = new List<(string, string)>();
        if (Directory.Exists(templatesDir))
            foreach (var path in ContentFiles.Find(templatesDir, "*.yaml", recurse: false, contentRoot))
            {
                var shown = $"{TemplatesFolder}/{Path.GetFileName(path)}";
                templates.Add((shown, ContentFiles.ReadText(path, shown, FileKind.Template)));
            }
        (string, string)? project = File.Exists(projectPath) ? (ProjectFile, ContentFiles.ReadText(ContentFiles.Checked(projectPath, contentRoot), ProjectFile, FileKind.Project)) : null;
        return (scenes, templates, project);
    }
}
