using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using Velmo.Desktop.Art;
using Velmo.Desktop.Audio;
using Velmo.Desktop.Drawing;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Settings;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;
using Velmo.Game;

namespace Velmo.Desktop;

/// <summary>
/// The program: reads the command line, loads the content and runs the game headless or in the window. The
/// engine's log goes to <c>output</c> one entry a line; a problem is one line on <c>errors</c> and an exit code
/// (2 for the command line, 1 for content), never a stack trace.
/// </summary>
public static class Launcher
{
    /// <param name="settings">
    /// Where the parents' settings are kept: a window run a person plays starts with them and saves the corner's
    /// changes. Runs that play by themselves or are recorded (headless, autoplay, replay, record) leave them alone.
    /// </param>
    /// <param name="network">Whether the machine has a network (by default the system's answer), which the pretend ads follow.</param>
    public static int Run(IReadOnlyList<string> args, string contentRoot, TextWriter output, TextWriter errors, SettingsStore? settings = null,
        Func<bool>? network = null)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageError e)
        {
            return Fail(errors, e.Message, 2);
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            var measure = options.Measure ? new Measurements(output) : null;
            measure?.Phase("runtime");
            var replay = options.Replay is { } replayPath ? Replay.Read(replayPath) : null;
            var story = options.Autoplay is { } name ? Stories.Named(name) : null;
            var loading = Task.Run(() => Load(contentRoot, options, replay, story));
            if (!options.Headless)
            {
                GameWindow.OpenNative(Opening.Width, Opening.Height, font: (Path.Combine(contentRoot, GameContent.FontFile), contentRoot));
                measure?.Phase("window");
            }
            var (content, sounds, scene, problem, firstArt, device) = loading.GetAwaiter().GetResult();
            measure?.Phase("content");
            if (problem != null) return Fail(errors, problem, 2);
            var checkedContent = new CheckedContent(content, sounds, network ?? NetworkInterface.GetIsNetworkAvailable) { FirstArt = firstArt, Device = device };
            if (replay is { Start: var start })
                options = options with { Seed = start.Seed, Offline = start.Offline, ParentalGate = start.ParentalGate, Kiosk = start.Kiosk };
            try
            {
                var store = story == null && replay == null && options.Record == null ? settings : null;
                return RunGame(checkedContent, new RunPlan(options, scene, story, replay, measure), store, output, errors);
            }
            finally
            {
                // A run that failed is recorded too: its replay shows the failure.
                if (checkedContent.Recorder is { } recorder) FinishRecording(recorder, checkedContent.Runtime!, output);
            }
        }
        catch (ReplayError e)
        {
            return Fail(errors, e.Message, 2);
        }
        catch (ContentProblems e)
        {
            foreach (var problem in e.Problems) Fail(errors, problem.Message, 1);
            return 1;
        }
        catch (Exception e) when (e is ContentFileError or ArtError or ScreenshotError or RecordingError or NoDisplayError or ContentError or DirectoryNotFoundException)
        {
            return Fail(errors, e.Message, 1);
        }
    }

    /// <summary>The size a window opens at, before the window system or the parents' settings change it.</summary>
    private static readonly WindowSettings Opening = new();

    /// <summary>
    /// What the loading worker hands over: the content, the first scene (or why the command line's cannot be played)
    /// and, for a window, the synthesis of the sounds, the first scene's art and the sound device, begun.
    /// </summary>
    private sealed record Loaded(GameContent Content, Task<Dictionary<string, PcmSamples>>? Sounds,
        string Scene, string? Problem, TextureCache? FirstArt, Task<bool>? Device);

    /// <summary>
    /// Loads the content on a worker while the window opens (the window system's answer is most of a start), and
    /// begins there what the window needs of it: the sounds are made, the sound device opened and the first scene's
    /// art rasterised at the size the window opens at, so the first frame finds it made. A run without a window never
    /// needs the sounds. Nothing is begun for a first scene the run cannot start in, nor without a display.
    /// </summary>
    private static Loaded Load(string contentRoot, LaunchOptions options, Replay? replay, Story? story)
    {
        var content = GameContent.Load(contentRoot);
        var storyScenes = story == null ? null : content.StoryScenes(story.Name);
        var scene = replay?.Start.Scene ?? options.Scene ?? storyScenes?.Scenes[0] ?? content.StartScene;
        string? problem = null;
        if (story != null && options.Scene is { } from && !story.StartScenes(storyScenes!).Contains(from))
            problem = $"--autoplay {story.Name} starts in {CommandLine.OneOf([.. story.StartScenes(storyScenes!).Select(n => $"\"{n}\"")])}, not in --scene \"{CommandLine.Printable(from)}\"";
        else if (!content.Scenes.Has(scene))
            problem = $"unknown scene \"{CommandLine.Printable(scene)}\" (the game has: {string.Join(", ", content.Scenes.SceneNames)})";
        TextureCache? firstArt = null;
        Task<bool>? device = null;
        if (!options.Headless && GameWindow.HasDisplay && problem == null)
        {
            // The first scene's art is the longest of these, so it goes first: what its first frame may show, while
            // the art of its inactive objects waits for its load, as any scene's does, and leaves the workers to the
            // window meanwhile. A first scene that does not build begins no art: the check of every scene tells its
            // problem.
            firstArt = new TextureCache(content.ArtPath);
            try { firstArt.Begin(SceneDrawer.ShownArtOf(content.Scenes.BuildAside(scene), new Vector2(Opening.Width, Opening.Height))); }
            catch (ContentFileError) { }
            device = RaylibAudio.OpenDevice();
        }
        var sounds = options.Headless ? null : RaylibAudio.Synthesise(content.Sounds);
        return new Loaded(content, sounds, scene, problem, firstArt, device);
    }

    /// <summary>
    /// The content (for a window, with the synthesis of its sounds under way) and the check of every scene file
    /// once begun: each file is built once, so a broken scene stops the start instead of the story half-way;
    /// <see cref="Ready"/> waits for the check. It also holds the machine's network as the run sees it, the run's
    /// runtime once made, and its recorder when the run is recorded.
    /// </summary>
    private sealed record CheckedContent(GameContent Content, Task<Dictionary<string, PcmSamples>>? Sounds, Func<bool> Network)
    {
        private Task<IReadOnlyList<ContentFileError>>? check;

        /// <summary>Begins the check of every scene file on workers, once.</summary>
        public void BeginCheck() => check ??= Task.Run(Content.Scenes.ValidateAll);

        /// <summary>Whether the check, begun, is over.</summary>
        public bool Checked => check?.IsCompleted == true;

        public Runtime? Runtime { get; set; }

        public ReplayRecorder? Recorder { get; set; }

        /// <summary>The first scene's art begun while the window opened, for the window to take over.</summary>
        public TextureCache? FirstArt { get; init; }

        /// <summary>The sound device opening on a worker while the window opened: true when there is one.</summary>
        public Task<bool>? Device { get; init; }

        /// <summary>Returns once every scene file is known to load (beginning the check if need be); throws the problems otherwise.</summary>
        public void Ready()
        {
            BeginCheck();
            var problems = check!.GetAwaiter().GetResult();
            if (problems.Count > 0) throw new ContentProblems(problems);
        }
    }

    /// <summary>Scene files that do not load: the game does not start.</summary>
    private sealed class ContentProblems(IReadOnlyList<ContentFileError> problems) : Exception(problems[0].Message)
    {
        public IReadOnlyList<ContentFileError> Problems { get; } = problems;
    }

    private static Runtime NewRuntime(CheckedContent checkedContent, LaunchOptions options, IAudioOutput audio, TextWriter output, TextWriter errors, string scene,
        ParentSettings? parents = null)
    {
        var content = checkedContent.Content;
        Runtime? runtime = null;
        // The pretend ads follow the network: a recorded run takes it as it is at the start and keeps it, so the
        // replay file can say it and its replay (which always has the file's say) meets the same ads.
        bool? reachable = options.Offline ? false
            : options.Replay != null ? true
            : options.Record != null ? checkedContent.Network()
            : null;
        IPlatform platform = new DesktopPlatform(text => runtime!.Log.Write(text), network: checkedContent.Network) { Reachable = reachable };
        if (options.ParentalGate) platform = new GatedPlatform(platform);
        runtime = new Runtime(content.Options(platform, audio, options.Seed ?? 1) with { QuitAllowed = !options.Kiosk, Parents = parents ?? new() });
        // Tools and tests read the whole log of a headless run; a window run shows only its problems unless asked.
        bool everything = options.Log || options.Headless;
        runtime.Log.Written += entry =>
        {
            if (everything) output.WriteLine(CommandLine.Printable(entry.Text));
            else if (entry.Kind != LogKind.Info) errors.WriteLine(CommandLine.Printable(entry.Text));
        };
        checkedContent.Runtime = runtime;
        if (options.Record is { } path)
            checkedContent.Recorder = ReplayRecorder.Create(runtime, path,
                new ReplayStart(options.Seed ?? 1, scene, Offline: reachable == false, options.ParentalGate, options.Kiosk, Strict: false, options.Until));
        return runtime;
    }

    private static void FinishRecording(ReplayRecorder recorder, Runtime runtime, TextWriter output)
    {
        using (recorder) recorder.Finish();
        PrintHash(runtime, output);
    }

    private static void PrintHash(Runtime runtime, TextWriter output) =>
        output.WriteLine($"state hash: {Replay.Hash(runtime.StateHash())} at frame {runtime.Clock.Frame}");

    /// <summary>What one run is: its switches, its first scene, and the scripted child's story or the replay it plays.</summary>
    private sealed record RunPlan(LaunchOptions Options, string Scene, Story? Story, Replay? Replay, Measurements? Measure)
    {
        /// <summary>The run ends by itself (a screenshot, a number of seconds, a scripted child, a replay's end).</summary>
        public bool Automated => Options.Seconds != null || Options.ScreenshotPath != null || Story != null || Replay != null;

        public RunLimits Limits { get; } = new()
        {
            LastStep = Options.Seconds is { } s ? FixedStepLoop.StepsFor(s) : null,
            // A player's first frame comes after the first step has run the scene's start hooks; so does a picture at 0 s.
            ShotStep = Options.ScreenshotPath != null ? Math.Max(1, FixedStepLoop.StepsFor(Options.ScreenshotAt)) : null,
            ShotPath = Options.ScreenshotPath,
            // A measured start-up without a story ends with its first frame.
            FirstFrameOnly = Options.Measure && Story == null && !Options.Headless,
        };
    }

    /// <summary>
    /// Every run is one host: the runtime, headless or with the window as its presenter, and one input source (the
    /// window's mouse and keys, a replay, a scripted child). How the run ended decides what is printed and the exit code.
    /// </summary>
    /// <param name="store">The parents' settings a window run a person plays starts with and keeps; none for the defaults, unsaved.</param>
    private static int RunGame(CheckedContent content, RunPlan run, SettingsStore? store, TextWriter output, TextWriter errors)
    {
        var options = run.Options;
        GameWindow? window = null;
        RaylibAudio? audio = null;
        try
        {
            Runtime runtime;
            if (options.Headless)
            {
                content.Ready();
                runtime = NewRuntime(content, options, new SilentAudio(), output, errors, run.Scene);
            }
            else
            {
                var early = new List<string>();
                var saved = store?.Load(early.Add) ?? new ParentSettings();
                var parents = RunSettings.For(saved, options);
                // A game a person plays is another game each time; a run that ends by itself keeps its seed.
                if (!run.Automated) options = options with { Seed = options.Seed ?? Random.Shared.Next() };
                window = OpenWindow(content, run, parents);
                var levels = RunSettings.Levels(parents);
                audio = RaylibAudio.Open(content.Content.Sounds, content.Sounds!, levels, early.Add, content.Device);
                window.Attach(audio, levels);
                run.Measure?.Phase("sounds");
                // A scripted child plays with the settings' defaults; a person (or a replay of one) with the parents'.
                runtime = NewRuntime(content, options, audio, output, errors, run.Scene, run.Story == null ? parents : null);
                if (run.Story == null) RunSettings.Follow(runtime, saved, store, levels, window.EnterFullscreen);
                foreach (var line in early) runtime.Log.Write(line);
                if (content.Content.Art.Has(GameContent.IconArt)) window.SetIcon(() => window.Textures.Art(GameContent.IconArt));
                else runtime.Log.Write($"No window icon: there is no art \"{GameContent.IconArt}\"");
                run.Measure?.Phase("icon");
                runtime.SceneLoaded += window.PrepareScene;
                // The hub says which scene comes next: it is built on a worker, its art made, and its load takes it.
                runtime.SceneExpected += name => runtime.BuildAhead(name, window.ArtAhead());
                runtime.PopUpExpected += window.PrepareOpening;
            }
            var until = run.Replay?.Start.Until ?? options.Until;
            if (until != null) runtime.LoadRequested += name => { if (name == until) runtime.EndRun(); };
            if (run.Replay?.Start.Strict == true || run.Story != null) runtime.Errors = ErrorPolicy.Fail;
            if (run.Measure is { } measure && run.Story != null) runtime.SceneLoaded += s => measure.SceneLoaded(s.Name);
            if (window != null) window.FontLoaded += problem => { if (problem != null) runtime.Log.Write($"{problem}: UI text uses raylib's built-in font"); };
            // A window run checks every scene file once its first frame is shown: the check's workers and their
            // allocations (each collection stops the main thread too) would hold the window's opening and its first
            // frame back. It ends during the first frames, and a problem it finds ends the run there.
            try { runtime.LoadScene(run.Scene); }
            catch (ContentFileError) { content.Ready(); throw; }
            if (window != null) run.Measure?.Phase("scene");
            var host = new Host(runtime, window, run.Limits);
            void CheckOnceShown(double _)
            {
                content.BeginCheck();
                if (!content.Checked) return;
                host.FrameShown -= CheckOnceShown;
                content.Ready();
            }
            host.FrameShown += CheckOnceShown;
            if (run.Measure is { } measured && window != null)
            {
                host.FrameShown += measured.Frame;
                window.Closed += measured.WindowClosed;
                measured.TextureBytes = () => window.Textures.Bytes;
                if (audio != null) measured.SoundBytes = () => audio.Bytes;
            }
            int code;
            if (run.Replay is { } replay)
            {
                // Headless a replay goes as fast as it can; in the window it plays at play speed.
                if (window == null) host.RunAsFastAsItGoes(replay.Input());
                else host.Run(replay.Input());
                code = ReplayOutcome(runtime, replay, output, errors);
            }
            else if (run.Story is { } story) code = Autoplay(host, story, run, output, errors);
            else code = PlainOutcome(host.Run(window?.Input), runtime, run, errors);
            // A run over before the check was: its content is not taken as sound either.
            content.Ready();
            return code;
        }
        finally
        {
            // The window goes first, at once; the sound device, which may take a while to close, begins closing
            // while the window lets go of its textures.
            window?.Hide();
            audio?.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>
    /// The window, taking over the art of the first scene begun while it opened. A run that ends by itself (a
    /// screenshot, a number of seconds, a scripted child) keeps going in the background; a measured story is drawn
    /// unpaced, so each frame's time is its own work and not the wait for the next.
    /// </summary>
    private static GameWindow OpenWindow(CheckedContent content, RunPlan run, ParentSettings parents)
    {
        var options = run.Options;
        return new GameWindow(new WindowSettings
        {
            Fullscreen = options.Fullscreen || parents.Locked,
            PauseWhenUnfocused = !run.Automated,
            Kiosk = parents.Locked,
            HideCursor = options.Touch,
            TargetFps = options.Measure && run.Story != null ? 0 : 60,
            FontFile = content.Content.FontPath,
            ContentFolder = content.Content.Folder,
        }, content.FirstArt ?? new TextureCache(content.Content.ArtPath), run.Measure == null ? null : run.Measure.Phase);
    }

    /// <summary>Prints the state hash a replay ended with; a hash or a frame other than the recorded ones is a failure.</summary>
    private static int ReplayOutcome(Runtime runtime, Replay replay, TextWriter output, TextWriter errors)
    {
        PrintHash(runtime, output);
        return runtime.StateHash() == replay.EndHash && runtime.Clock.Frame == replay.EndFrame ? 0
            : Fail(errors, $"the replay ended at frame {runtime.Clock.Frame} in another state than its recording (state hash {Replay.Hash(replay.EndHash)} at frame {replay.EndFrame})", 1);
    }

    /// <summary>A run with a person at the controls (or nobody, headless) succeeds unless it ended before its screenshot.</summary>
    private static int PlainOutcome(RunEnding ending, Runtime runtime, RunPlan run, TextWriter errors) => ending.Why switch
    {
        RunEnd.Failed => Fail(errors, ending.Failure!, 1),
        RunEnd.Quit when run.Limits.ShotPath != null => Missed(errors, "the game quit", runtime, run),
        RunEnd.WindowClosed or RunEnd.FirstFrame when run.Limits.ShotPath != null => Missed(errors, "the window was closed", runtime, run),
        _ => 0,
    };

    private static int Missed(TextWriter errors, string why, Runtime runtime, RunPlan run) =>
        Fail(errors, ScreenshotError.Missed(why, runtime.Clock.Frame * FixedStepLoop.StepSeconds, run.Limits.ShotStep!.Value * FixedStepLoop.StepSeconds).Message, 1);

    /// <summary>
    /// A scripted child plays the story through the input path, as fast as the machine allows headless (game time
    /// is exact either way), as many times as asked. Success is the story back at its start; otherwise one line names
    /// the scene and the step.
    /// </summary>
    private static int Autoplay(Host host, Story story, RunPlan run, TextWriter output, TextWriter errors)
    {
        var options = run.Options;
        var runtime = host.Runtime;
        int round = 1;
        IScriptedChild? child = null;
        var ending = host.Play(player =>
        {
            for (; ; round++)
            {
                child = options.FollowHints ? story.HintFollowerFor(player) : story.ChildFor(player, options.StoryChoices);
                child.PlayStory();
                if (player.IsOver) return;
                run.Measure?.StoryEnded(round);
                if (round == options.Repeat) return;
                // Each story after the first starts with a load from outside the game's steps.
                runtime.LoadScene(run.Scene);
            }
        });
        var choices = string.Concat(story.Options.Select(o => $", {o.Name} {options.StoryChoices.GetValueOrDefault(o.Name, o.Default)}"));
        switch (ending.Why)
        {
            case RunEnd.Failed:
                return Fail(errors, $"autoplay {story.Name}{choices}{(options.Repeat > 1 ? $", story {round}" : "")}: {ending.Failure}", 1);
            case RunEnd.Until:
                output.WriteLine($"autoplay: a load of \"{CommandLine.Printable(options.Until!)}\" was asked for in \"{runtime.Scene.Name}\" after {Seconds(runtime)} s; the run ends there");
                return 0;
            case RunEnd.Seconds:
                output.WriteLine($"autoplay: the {story.Name} story stopped at \"{runtime.Scene.Name}\" after its {Seconds(runtime)} s");
                return 0;
            case RunEnd.WindowClosed:
                return run.Limits.ShotPath != null ? Fail(errors, "the window was closed before the screenshot", 1) : 0;
            case RunEnd.Quit:
                return run.Limits.ShotPath != null ? Missed(errors, "the game quit", runtime, run) : 0;
            case RunEnd.StoryEnd:
                break;
            default:
                return 0;
        }
        if (options.FollowHints) PrintBeside(child!.SceneTimes, ScriptedTimes(run.Options, story, runtime, run.Scene), output);
        else
            foreach (var (name, seconds) in child!.SceneTimes)
                output.WriteLine($"autoplay: {name} and the loading screen after it took {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of game time");
        if (options.Until != null) return Fail(errors, $"autoplay {story.Name}{choices}: the story went back to \"{runtime.Scene.Name}\" without a load of \"{options.Until}\"", 1);
        output.WriteLine($"autoplay: the {story.Name} story is back at \"{runtime.Scene.Name}\" after {Seconds(runtime)} s");
        return run.Limits.ShotPath != null ? Missed(errors, "the autoplay ended", runtime, run) : 0;
    }

    /// <summary>The scene times of the story's scripted child from the same start, played aside headless and unheard.</summary>
    private static IReadOnlyList<(string Scene, double Seconds)> ScriptedTimes(LaunchOptions options, Story story, Runtime played, string scene)
    {
        IPlatform platform = new DesktopPlatform(_ => { }) { Reachable = options.Offline ? false : null };
        if (options.ParentalGate) platform = new GatedPlatform(platform);
        var aside = new GamePlayer(new Runtime(played.Options with { Platform = platform, Audio = new SilentAudio() }), ErrorPolicy.LogAndGoOn);
        aside.Runtime.LoadScene(scene);
        var child = story.ChildFor(aside, options.StoryChoices);
        child.PlayStory();
        return child.SceneTimes;
    }

    /// <summary>
    /// Each scene the hint follower went through, its time beside the scripted child's in the same visit of that scene.
    /// A scene the scripted child does not count (a loading screen) counts with the scene before it, as the scripted child's does.
    /// </summary>
    private static void PrintBeside(IReadOnlyList<(string Scene, double Seconds)> followed, IReadOnlyList<(string Scene, double Seconds)> scripted, TextWriter output)
    {
        var merged = new List<(string Scene, double Seconds)>();
        foreach (var (name, seconds) in followed)
        {
            if (merged.Count > 0 && !scripted.Any(t => t.Scene == name)) merged[^1] = (merged[^1].Scene, merged[^1].Seconds + seconds);
            else merged.Add((name, seconds));
        }
        var visits = new Dictionary<string, int>();
        foreach (var (name, seconds) in merged)
        {
            int visit = visits[name] = visits.GetValueOrDefault(name) + 1;
            var same = scripted.Where(t => t.Scene == name).Skip(visit - 1).Select(t => (double?)t.Seconds).FirstOrDefault();
            var beside = same is { } s ? $"the scripted child {s.ToString("0.0", CultureInfo.InvariantCulture)} s" : "the scripted child never came here";
            output.WriteLine($"autoplay: {name} and the loading screen after it took {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s following the hints ({beside})");
        }
    }

    private static string Seconds(Runtime runtime) => runtime.Clock.Elapsed.ToString("0.0", CultureInfo.InvariantCulture);

    private static int Fail(TextWriter errors, string message, int code)
    {
        // Names and paths in a message come from the command line, a replay or the content folder: any of them may
        // hold escape sequences meant for the terminal.
        errors.WriteLine($"velmo: {CommandLine.Printable(message)}");
        return code;
    }
}
