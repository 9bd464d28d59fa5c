using System.Numerics;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;
using Velmo.Engine.Tests.Fixtures;

namespace Velmo.Engine.Tests;

public class SceneFileTests
{
    private static readonly ScriptTypes TourScripts = ScriptTypes.Of(typeof(TourScript), typeof(TourHelper));

    private static GamePlayer Tour() =>
        GamePlayer.FromContent(FixtureContent.Folder("tour"), TourScripts, FixtureContent.Clips());

    private static SceneObject Get(GamePlayer h, string name) =>
        h.Scene.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object \"{name}\"");

    [Fact]
    public void Tour_objects_transforms_sprites_and_physics_load_with_their_values()
    {
        var h = Tour();
        var lib = h.Library!;
        Assert.Equal(["tour", "next"], lib.SceneNames);
        Assert.Equal(["Background", "Default", "Props", "Effects"], lib.Project.SortingLayers);

        var cam = Get(h, "Main Camera").GetComponent<Camera>()!;
        Assert.Equal((5f, 1.5f), (cam.OrthographicSize, cam.Aspect));
        Assert.Equal(new Vector3(0, 0, -10), cam.Owner.Transform.Position);
        Assert.True(Color.TryParseHex("#8fd3ff", out var sky) && cam.Background == sky);

        var bg = Get(h, "Background").GetComponent<SpriteRenderer>()!;
        Assert.Equal(("props/crate", new Vector2(2, 1), 0, -2), (bg.Sprite!.Name, bg.Sprite.Size, bg.SortingLayer, bg.SortingOrder));
        Assert.Equal(128 / 255f, bg.Color.A, 3);

        var crate = Get(h, "click_4 (1)");
        Assert.Equal(("crates", false), (crate.Tag, crate.ActiveSelf));
        Assert.Null(h.Runtime.Find("click_4 (1)"));
        Assert.Equal(new Vector3(1.5f, -2, 0), crate.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 30), crate.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 1), crate.Transform.LocalScale);
        var sr = crate.GetComponent<SpriteRenderer>()!;
        Assert.Equal((2, 3, true, new Vector2(0.5f, 0)), (sr.SortingLayer, sr.SortingOrder, sr.FlipX, sr.Pivot));
        var box = crate.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1), true), (box.Center, box.Size, box.IsTrigger));
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.Equal((false, true, 0.5f), (body.UseGravity, body.IsKinematic, body.GravityScale));
        var sources = crate.GetComponents<AudioSource>().ToArray();
        Assert.Equal(2, sources.Length);
        Assert.Equal(("click", 0.5f, false), (sources[0].Clip!.Name, sources[0].Volume, sources[0].Loop));
        Assert.Equal(("engine", true, true, AudioChannel.Music), (sources[1].Clip!.Name, sources[1].Loop, sources[1].PlayOnAwake, sources[1].Channel));

        var truck = Get(h, "Truck");
        Assert.Equal(new Vector3(0, 180, 10), truck.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), Get(h, "w1").Transform.LocalPosition);
        Assert.Same(truck, Get(h, "w1").Parent);
    }

    [Fact]
    public void Tour_animation_and_particles_become_engine_records()
    {
        var h = Tour();
        var animator = Get(h, "Truck").GetComponent<Animator>()!;
        Assert.Equal(2f, animator.Speed);
        var controller = animator.Controller!;
        Assert.Equal(("wheel_turn", "turn"), (controller.Name, controller.DefaultState));
        var turn = controller.States["turn"];
        Assert.Equal((1f, true, 2), (turn.Length, turn.Loop, turn.Tracks.Count));
        Assert.Equal(new AnimationTrack("w1", AnimatedProperty.RotationZ, [new(0, 0), new(1, -360)]).Keys, turn.Tracks[0].Keys);
        Assert.Equal("w1", turn.Tracks[0].Path);
        Assert.Equal(AnimatedProperty.Sprite, turn.Tracks[1].Property);
        Assert.Equal(["props/wheel_a", "props/wheel_b"], turn.Tracks[1].Keys.Select(k => k.Sprite!.Name));
        var idle = controller.States["idle"];
        Assert.Equal((0.25f, false, AnimatedProperty.ColorA), (idle.Length, idle.Loop, idle.Tracks[0].Property));

        var p = Get(h, "Sprayer").GetComponent<ParticleSystem>()!.Settings;
        Assert.Equal("shared/drop", p.Sprite!.Name);
        Assert.Equal((40f, 5f, false, 1.2f), (p.Rate, p.Duration, p.Looping, p.Lifetime));
        Assert.Equal([new ParticleBurst(0, 12), new ParticleBurst(1.5f, 4)], p.Bursts);
        Assert.Equal((2f, 3f, 90f, 25f, -4f), (p.StartSpeedMin, p.StartSpeedMax, p.Direction, p.Spread, p.Gravity));
        Assert.Equal((0.25f, 0.1f), (p.StartSize, p.EndSize));
        Assert.Equal((Color.White, new Color(1, 1, 1, 0)), (p.StartColor, p.EndColor));
        Assert.Equal((ParticleShape.Circle, new Vector2(0.3f, 0.3f), SimulationSpace.Local), (p.Shape, p.ShapeSize, p.Space));
        Assert.Equal((600, true, true, 3, 2), (p.MaxParticles, p.PlayOnAwake, p.ReportHits, p.SortingLayer, p.SortingOrder));
    }

    [Fact]
    public void Tour_canvas_images_texts_and_buttons_load_and_bindings_reach_their_operations()
    {
        var h = Tour();
        var canvas = Get(h, "Canvas").GetComponent<Canvas>()!;
        Assert.Equal((CanvasMode.Screen, 1), (canvas.Mode, canvas.SortingOrder));

        var bar = Get(h, "Bar").GetComponent<UIImage>()!;
        Assert.Equal(("props/bar", new Vector2(640, 48), FillMethod.Horizontal, 0.25f, false),
            (bar.Sprite!.Name, bar.Size, bar.Fill, bar.FillAmount, bar.RaycastTarget));
        Assert.Equal(new Color(1, 0.5f, 0, 1), bar.Color);
        var text = Get(h, "Percent").GetComponent<UIText>()!;
        Assert.Equal(("0", new Vector2(200, 60), 44f, TextAlign.Left), (text.Text, text.Size, text.FontSize, text.Align));
        var panel = Get(h, "Panel").GetComponent<UIImage>()!;
        Assert.Equal((true, false, (Sprite?)null), (panel.RaycastTarget, panel.Enabled, panel.Sprite));

        var choice = Get(h, "Choice");
        Assert.True(choice.GetComponent<UIImage>()!.RaycastTarget);
        Assert.Equal(new Vector2(150, 150), choice.GetComponent<UIImage>()!.Size);
        var button = choice.GetComponent<UIButton>()!;
        Assert.Equal(["TourScript.choose on \"Manager\"", "TourHelper.press on \"Manager\""], button.OnClick.Bindings.Select(b => b.ToString()));
        Assert.Equal(2, button.OnClick.Bindings[0].Argument);

        var manager = Get(h, "Manager");
        var script = manager.GetComponent<TourScript>()!;
        var helper = manager.GetComponent<TourHelper>()!;
        h.Step();
        h.PressButton("Choice");
        Assert.Equal((2, 1, 1), (script.Chosen, script.Presses, helper.Presses));

        var disabled = Get(h, "disabled_next");
        Assert.False(disabled.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(new Vector3(-392, -300, 0), disabled.Transform.LocalPosition);
        Assert.Equal(("ui", new Vector2(150, 150)), (disabled.Tag, disabled.GetComponent<UIImage>()!.Size));
        Assert.Equal(0x50 / 255f, disabled.GetComponent<UIImage>()!.Color.R, 3);
        h.PressButton("nxtbtn");
        Assert.Equal("next", h.Scene.Name);
    }

    [Fact]
    public void Tour_script_fields_take_every_kind_of_value()
    {
        var h = Tour();
        var s = Get(h, "Manager").GetComponent<TourScript>()!;
        Assert.Equal((7, 2.5f, true, "hello {world}", TextAlign.Right), (s.count, s.speed, s.flag, s.label, s.align));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (s.v2, s.v3));
        Assert.Same(Get(h, "Truck"), s.target);
        Assert.Same(Get(h, "w1").Transform, s.wheel);
        Assert.Same(Get(h, "Bar").GetComponent<UIImage>(), s.bar);
        Assert.Same(Get(h, "Percent").GetComponent<UIText>(), s.caption);
        Assert.Same(h.Library!.Art.Find("props/crate"), s.picture);
        Assert.Equal("click", s.sound!.Name);
        Assert.Equal(["Truck", "Background", "click_4 (1)"], s.many.Select(o => o.Name));
        Assert.Equal([1, 2, 3], s.numbers);
        Assert.Same(Get(h, "Manager").GetComponent<TourHelper>(), s.helper);
        Assert.Null(s.nothing);
    }

    [Fact]
    public void Repeats_make_every_object_with_exact_names_tags_and_placement()
    {
        var h = Tour();
        var drops = h.Scene.FindAllWithTag("drops").ToArray();
        Assert.Equal(127, drops.Length);
        Assert.Equal(Enumerable.Range(1, 127).Select(i => $"drop ({i})"), drops.Select(d => d.Name));
        Assert.All(drops, d => Assert.True(d.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal(new Vector3(-3.6f, 2.2f, 0), h.Object("drop (1)").Transform.LocalPosition);
        var seventeenth = h.Object("drop (17)").Transform.LocalPosition;
        Assert.Equal(-3.6f, seventeenth.X, 4);
        Assert.Equal(1.7f, seventeenth.Y, 4);
        Assert.Equal(-3.6f + 15 * 0.48f, h.Object("drop (16)").Transform.LocalPosition.X, 4);
        Assert.Null(h.Runtime.Find("drop (0)"));
        Assert.Null(h.Runtime.Find("drop (128)"));
        Assert.Equal(3, h.Object("drop (5)").GetComponent<SpriteRenderer>()!.SortingLayer);

        Assert.Equal(new Vector3(2, 1, 0), h.Object("seed (2)").Transform.LocalPosition);
        Assert.Equal("sprout 2", Assert.Single(h.Object("seed (2)").Children).Name);

        var flag = h.Object("flag 5");
        Assert.Equal(new Vector3(0, 5, 0), flag.Transform.LocalPosition);
        Assert.Equal(["flag 5 dot 1", "flag 5 dot 2"], flag.Children.Select(c => c.Name));
    }
}

public class SceneFileErrorTests
{
    private static SceneLibrary Broken() =>
        new(FixtureContent.Folder("broken"), new ArtCatalog(Path.Combine(FixtureContent.Folder("broken"), "art")),
            FixtureContent.Clips(), ScriptTypes.Of(typeof(TourScript), typeof(TourHelper)));

    public static TheoryData<string, string, string> Malformed => new()
    {
        { "unknown_key", "scenes/unknown_key.yaml:5: object \"Crate\": ", "unknown key \"colour\" in an object" },
        { "unknown_field", "scenes/unknown_field.yaml:7: object \"Manager\": ", "TourScript has no public field or settable property \"speeed\"" },
        { "missing_operation", "scenes/missing_operation.yaml:13: object \"Go\": ", "binding to nxt_scene: no script on object \"Manager\" (TourScript) has an operation \"nxt_scene\"" },
        { "unknown_art", "scenes/unknown_art.yaml:7: object \"Barrel\": ", "unknown art \"props/barrel\"" },
        { "duplicate_key", "scenes/duplicate_key.yaml:6: object \"Crate\": ", "duplicate key \"position\"" },
        { "missing_reference", "scenes/missing_reference.yaml:7: object \"Manager\": ", "TourScript.many[1]: no object \"Crate (2)\" in the scene" },
        { "wrong_type", "scenes/wrong_type.yaml:5: object \"drop (1)\": ", "scale must be a number, not \"one\"" },
        { "unknown_script", "scenes/unknown_script.yaml:6: object \"Manager\": ", "unknown script type \"TourManager\"" },
        { "unknown_layer", "scenes/unknown_layer.yaml:4: object \"Crate\": ", "unknown sorting layer \"Foreground\" (layers: Default)" },
        { "unknown_sound", "scenes/unknown_sound.yaml:4: object \"Radio\": ", "unknown sound \"tune\"" },
        { "template_error", "scenes/templates/pieces.yaml:4: object \"Pause\": ", "unknown art \"no_such_button\"" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_scene_file_stops_the_load_naming_file_line_and_object(string scene, string where, string problem)
    {
        var library = Broken();
        var runtime = new Runtime(new RuntimeOptions { Scenes = library, Clips = library.Clips });
        var e = Assert.Throws<ContentFileError>(() => runtime.LoadScene(scene));
        Assert.StartsWith(where, e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Empty(runtime.Log.Entries);
    }

    [Fact]
    public void ValidateAll_reports_every_broken_scene_and_passes_sound_content()
    {
        var problems = Broken().ValidateAll();
        Assert.Equal(Malformed.Select(row => (string)row[0]).Order(), problems.Select(p => Path.GetFileNameWithoutExtension(p.File.Replace("templates/pieces", "template_error"))).Order());

        var tour = new SceneLibrary(FixtureContent.Folder("tour"), new ArtCatalog(Path.Combine(FixtureContent.Folder("tour"), "art")),
            FixtureContent.Clips(), ScriptTypes.Of(typeof(TourScript), typeof(TourHelper)));
        Assert.Empty(tour.ValidateAll());
    }

    public static TheoryData<string, string> LibraryProblems => new()
    {
        { "project: a, b", "scenes/project.yaml:1: scene \"b\" has no file scenes/b.yaml" },
        { "yaml", "scenes/a.yaml:3: not valid YAML" },
        { "name", "scenes/a.yaml:1: scene \"a\": the file of scene \"a\" says it holds scene \"b\"" },
        { "placeholder", "scenes/templates/t.yaml:1: object \"{who}\": no value for {who}" },
        { "arg", "scenes/a.yaml:5: object \"m\": binding to choose: TourScript.choose takes an int; give it with \"arg\"" },
        { "canvas", "scenes/a.yaml:4: object \"m\": image, text and button belong on a canvas" },
        { "path", "scenes/a.yaml:2: object \"m\": animation \"spin\" drives \"wheel\", which is not a child of this object" },
        { "particles", "scenes/a.yaml:4: object \"m\": a looping particle system needs a duration above 0" },
        { "tab", "scenes/a.yaml:4: not valid YAML" },
        { "tab at the top", "scenes/a.yaml:3: not valid YAML" },
        { "unreadable scene", "scenes/a.yaml:3: not valid YAML" },
        { "unreadable template", "scenes/templates/t.yaml:2: not valid YAML" },
        { "unreadable project", "scenes/project.yaml:2: not valid YAML" },
        { "doubling", "scenes/templates/t.yaml:7: object \"(unnamed)\": the scene's repeats and templates fill in more than 16000000 characters of text" },
    };

    /// <summary>Templates each using the one before with its parameter twice over: 24 levels make 2^24 copies of it.</summary>
    private static Dictionary<string, string> Doubling() => new()
    {
        ["t"] = "templates:\n  t0: { name: \"{v}\" }\n" + string.Concat(Enumerable.Range(1, 24).Select(k => $"  t{k}: {{ use: t{k - 1}, with: {{ v: \"{{v}}{{v}}\" }} }}\n")),
    };

    [Theory]
    [MemberData(nameof(LibraryProblems))]
    public void Project_syntax_template_and_binding_problems_name_their_place(string kind, string expected)
    {
        var texts = kind switch
        {
            "project: a, b" => SceneTexts.Of(("a", "scene: a")) with { Project = "scenes: [a, b]" },
            "yaml" => SceneTexts.Of(("a", "scene: a\nobjects: []\n objects: 1\n")),
            "name" => SceneTexts.Of(("a", "scene: b")),
            "placeholder" => SceneTexts.Of(("a", "scene: a\nobjects:\n  - use: t\n")) with { Templates = new Dictionary<string, string> { ["t"] = "templates: { t: { name: \"{who}\" } }" } },
            "arg" => SceneTexts.Of(("a", "scene: a\nobjects:\n  - name: m\n    scripts: [TourScript]\n    button: { onClick: [ { target: m, call: choose } ] }\n    canvas: {}\n")),
            "canvas" => SceneTexts.Of(("a", "scene: a\nobjects:\n  - name: m\n    image: { size: [1, 1] }\n")),
            "particles" => SceneTexts.Of(("a", "scene: a\nobjects:\n  - name: m\n    particles: { duration: 0 }\n")),
            "tab" => SceneTexts.Of(("a", "scene: a\nobjects:\n  - name: m\n\tposition: [1, 2]\n")),
            "tab at the top" => SceneTexts.Of(("a", "scene: a\n\n\tobjects: []\n")),
            "unreadable scene" => SceneTexts.Of(("a", "scene: a\na: [b\nc: d\n")),
            "unreadable template" => SceneTexts.Of(("a", "scene: a")) with { Templates = new Dictionary<string, string> { ["t"] = "a: [b\nc: d\n" } },
            "unreadable project" => SceneTexts.Of(("a", "scene: a")) with { Project = "a: [b\nc: d\n" },
            "doubling" => SceneTexts.Of(("a", "scene: a\nobjects:\n  - { use: t24, with: { v: abcdefgh } }\n")) with { Templates = Doubling() },
            _ => SceneTexts.Of(("a", "scene: a\nobjects: [ { name: m, animator: { controller: spin } } ]\nanimations:\n  spin: { states: { go: { tracks: [ { path: wheel, property: rotation.z, keys: [[0, 0]] } ] } } }\n")),
        };
        var e = Assert.Throws<ContentFileError>(() => BuildA(texts, ScriptTypes.Of(typeof(TourScript))));
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>Builds scene "a" of the texts into a runtime of its own, without waking its scripts.</summary>
    private static Scene BuildA(SceneTexts texts, ScriptTypes? scripts = null)
    {
        var scene = new Runtime(new RuntimeOptions { Scenes = new NoScenes() }).Scene;
        SceneLibrary.FromText(texts, scripts: scripts).Build("a", scene);
        return scene;
    }

    /// <summary>Objects each the only child of the one before, written on one line.</summary>
    private static string Nested(int levels) =>
        "scene: a\nobjects: " + string.Concat(Enumerable.Repeat("[{ name: n, children: ", levels)) + "[]" + string.Concat(Enumerable.Repeat(" }]", levels)) + "\n";

    private static string Laughs()
    {
        var yaml = new System.Text.StringBuilder("scene: a\nobjects:\n  - name: m\n    tag: [&l0 x, *l0, *l0, *l0, *l0, *l0, *l0, *l0, *l0, *l0]\n");
        for (int i = 1; i <= 8; i++) yaml.Append($"    t{i}: &l{i} [*l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}, *l{i - 1}]\n");
        return yaml.ToString();
    }

    /// <summary>Content that hung the game or ate its memory, each refused at its line instead.</summary>
    public static TheoryData<string, string> Excessive => new()
    {
        { "scene: a\nobjects:\n  - repeat: { from: -2147483648, to: 2147483647 }\n    name: \"d{i}\"\n", "scenes/a.yaml:3: object \"d{i}\": a repeat block makes at most 10000 objects" },
        { "scene: a\nobjects:\n  - repeat: { from: 1, to: 200 }\n    name: \"row{i}\"\n    children:\n      - repeat: { from: 1, to: 200 }\n        name: \"cell{i}\"\n", "scenes/a.yaml:6: object \"cell101\": the scene has more than 20000 objects" },
        { Laughs(), "scenes/a.yaml:11: the file stands for more than 2000000 values once its aliases are filled in" },
        { Nested(20_000), "scenes/a.yaml:2: values nest more than 100 levels deep" },
        { Nested(40), "scenes/a.yaml:2: object \"n\": objects nest more than 32 levels deep" },
        { "scene: a\nobjects:\n  - name: m\n    particles: { rate: 1e30 }\n", "scenes/a.yaml:4: object \"m\": rate must be at most 2000 particles a second" },
        { "scene: a\nobjects:\n  - name: m\n    particles: { max: 2000000000 }\n", "scenes/a.yaml:4: object \"m\": max must be from 1 to 10000" },
        { "scene: a\nobjects:\n  - name: m\n    particles: { bursts: [[0, 2000000000]] }\n", "scenes/a.yaml:4: object \"m\": a burst count must be from 0 to 10000" },
        { "scene: a\nobjects:\n  - name: m\n    particles: { duration: 1e-30 }\n", "scenes/a.yaml:4: object \"m\": a looping particle system's duration must be at least 0.01 s" },
        { "scene: a\nobjects:\n  - repeat: { from: 1, to: 21 }\n    name: \"fire{i}\"\n    particles: { max: 10000 }\n", "scenes/a.yaml:5: object \"fire21\": the scene's particle systems would keep more than 200000 particles alive together" },
    };

    [Theory]
    [MemberData(nameof(Excessive))]
    public void Content_that_would_hang_or_eat_memory_is_refused_at_its_line(string yaml, string expected)
    {
        var e = Assert.Throws<ContentFileError>(() => BuildA(SceneTexts.Of(("a", yaml))));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_repeat_up_to_the_largest_index_makes_its_objects_and_ends()
    {
        var scene = BuildA(SceneTexts.Of(("a", "scene: a\nobjects:\n  - repeat: { from: 2147483645, to: 2147483647 }\n    name: \"d{i}\"\n")));
        Assert.Equal(["d2147483645", "d2147483646", "d2147483647"], scene.AllObjects.Select(o => o.Name).Where(n => n.StartsWith('d')));
    }

    private sealed class NoScenes : ISceneSource
    {
        public bool Has(string sceneName) => false;
        public void Build(string sceneName, Scene scene) { }
    }

    [Fact]
    public void Two_scene_files_of_one_name_in_different_story_folders_are_refused()
    {
        var root = Directory.CreateTempSubdirectory("velmo-scenes-").FullName;
        try
        {
            foreach (var story in new[] { "farm", "boutique" })
            {
                Directory.CreateDirectory(Path.Combine(root, "scenes", story));
                File.WriteAllText(Path.Combine(root, "scenes", story, "intro.yaml"), "scene: intro");
            }
            var e = Assert.Throws<ContentFileError>(() => new SceneLibrary(root, ArtCatalog.Empty, new ClipLibrary(), ScriptTypes.None));
            Assert.Equal("scenes/farm/intro.yaml:1: scene \"intro\": another file holds a scene of this name: scenes/boutique/intro.yaml", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_malformed_svg_header_is_an_error_naming_the_file_and_line()
    {
        var e = Assert.Throws<ContentFileError>(() => new ArtCatalog(Path.Combine(FixtureContent.Folder("badart"), "art")));
        Assert.Equal("art/farm/cob.svg:3: viewBox \"0 0 wide 200\" is not four numbers", e.Message);
    }

    internal static class First { public sealed class Twin : SceneScript; }
    internal static class Second { public sealed class Twin : SceneScript; }

    [Fact]
    public void Two_script_types_with_one_simple_name_are_refused_at_start_up()
    {
        var e = Assert.Throws<ArgumentException>(() => ScriptTypes.Of(typeof(First.Twin), typeof(Second.Twin)));
        Assert.Contains("two script types are named \"Twin\"", e.Message);
    }
}
