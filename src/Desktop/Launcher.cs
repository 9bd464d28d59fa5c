using System.Diagnostics;
using System.Globalization;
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
    public static int Run(IReadOnlyList<string> args, string contentRoot, TextWriter output, TextWriter errors, SettingsStore? settings = null)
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
            var content = GameContent.Load(contentRoot);
            measure?.Phase("content");
            var story = options.Autoplay is { } name ? Stories.Named(name) : null;
            var scene = replay?.Start.Scene ?? options.Scene ?? story?.StartScene ?? content.StartScene;
            if (!content.Scenes.Has(scene)) return Fail(errors, $"unknown scene \"{CommandLine.Printable(scene)}\" (the game has: {string.Join(", ", content.Scenes.SceneNames)})", 2);
            // Every scene file is built once, off the main thread while the window and the sounds are made, so a
            // broken scene stops the start instead of the story half-way.
            var validation = Task.Run(content.Scenes.ValidateAll);
            // Sounds are made while the window opens too; a run without a window never needs them.
            var sounds = options.Headless ? null : RaylibAudio.Synthesise(content.Sounds);
            var checkedContent = new CheckedContent(content, validation, sounds);
            if (replay != null) return RunReplay(checkedContent, replay, options, output, errors);
            try
            {
                if (story != null) return RunAutoplay(checkedContent, story, options, scene, measure, output, errors);
                return options.Headless
                    ? RunHeadless(checkedContent, options, scene, output, errors)
                    : RunWindow(checkedContent, options, scene, measure, output, errors, store: options.Record == null ? settings : null);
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
        catch (Exception e) when (e is ContentFileError or ArtError or ScreenshotError or NoDisplayError or ContentError or DirectoryNotFoundException)
        {
            return Fail(errors, e.Message, 1);
        }
    }

    /// <summary>
    /// The content with the check of all its scenes (and, for a window, the synthesis of its sounds) under way;
    /// <see cref="Ready"/> waits for the check. It also holds the run's runtime once made, and its recorder when the
    /// run is recorded.
    /// </summary>
    private sealed record CheckedContent(GameContent Content, Task<IReadOnlyList<ContentFileError>> Validation, Task<Dictionary<string, short[]>>? Sounds)
    {
        public Runtime? Runtime { get; set; }

        public ReplayRecorder? Recorder { get; set; }

        /// <summary>Returns once every scene file is known to load; throws the problems otherwise.</summary>
        public void Ready()
        {
            var problems = Validation.GetAwaiter().GetResult();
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
        IPlatform platform = new DesktopPlatform(text => runtime!.Log.Write(text)) { Offline = options.Offline };
        if (options.ParentalGate) platform = new GatedPlatform(platform);
        runtime = new Runtime(content.Options(platform, audio, options.Seed ?? 1) with { QuitAllowed = !options.Kiosk, Parents = parents ?? new() });
        // Tools and tests read the whole log of a headless run; a window run shows only its problems unless asked.
        bool everything = options.Log || options.Headless;
        runtime.Log.Written += entry =>
        {
            if (everything) output.WriteLine(entry.Text);
            else if (entry.Kind != LogKind.Info) errors.WriteLine(entry.Text);
        };
        checkedContent.Runtime = runtime;
        if (options.Record is { } path)
            checkedContent.Recorder = ReplayRecorder.Create(runtime, path,
                new ReplayStart(options.Seed ?? 1, scene, options.Offline, options.ParentalGate, options.Kiosk, Strict: false, options.Until));
        return runtime;
    }

    private static void FinishRecording(ReplayRecorder recorder, Runtime runtime, TextWriter output)
    {
        using (recorder) recorder.Finish();
        PrintHash(runtime, output);
    }

    private static void PrintHash(Runtime runtime, TextWriter output) =>
        output.WriteLine($"state hash: {Replay.Hash(runtime.StateHash())} at frame {runtime.Clock.Frame}");

    /// <summary>
    /// Plays a recorded run back with its seed, start and input, headless as fast as it goes or in the window at play
    /// speed, and prints the state hash at its end. A hash other than the recorded one is a failure.
    /// </summary>
    private static int RunReplay(CheckedContent content, Replay replay, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var start = replay.Start;
        options = options with { Seed = start.Seed, Offline = start.Offline, ParentalGate = start.ParentalGate, Kiosk = start.Kiosk };
        Runtime runtime;
        if (options.Headless)
        {
            content.Ready();
            runtime = NewRuntime(content, options, new SilentAudio(), output, errors, start.Scene);
            Prepare(runtime);
            runtime.LoadScene(start.Scene);
            try
            {
                while (runtime.Clock.Frame < replay.EndFrame && !runtime.QuitRequested) runtime.Step(replay.StepAt(runtime.Clock.Frame + 1));
            }
            catch (ContentFailure)
            {
                // The recorded run ended at this error too.
            }
        }
        else
        {
            RunWindow(content, options with { Seconds = replay.EndFrame * FixedStepLoop.StepSeconds }, start.Scene, null, output, errors, Prepare);
            runtime = content.Runtime!;
        }
        PrintHash(runtime, output);
        ulong hash = runtime.StateHash();
        return hash == replay.EndHash && runtime.Clock.Frame == replay.EndFrame ? 0
            : Fail(errors, $"the replay ended at frame {runtime.Clock.Frame} in another state than its recording (state hash {Replay.Hash(replay.EndHash)} at frame {replay.EndFrame})", 1);

        void Prepare(Runtime rt)
        {
            if (start.Strict) rt.Errors = ErrorPolicy.Fail;
            if (start.Until is { } until) rt.LoadRequested += name => { if (name == until) rt.EndRun(); };
            replay.PlayInto(rt);
        }
    }

    private static FixedStepLoop NewLoop(Runtime runtime, LaunchOptions options) => new(
        runtime,
        options.Seconds is { } s ? FixedStepLoop.StepsFor(s) : null,
        options.ScreenshotPath != null ? FixedStepLoop.StepsFor(options.ScreenshotAt) : null);

    /// <summary>The same loop in real time, without a window (raylib cannot make one without a display) or sound.</summary>
    private static int RunHeadless(CheckedContent content, LaunchOptions options, string scene, TextWriter output, TextWriter errors)
    {
        content.Ready();
        var runtime = NewRuntime(content, options, new SilentAudio(), output, errors, scene);
        runtime.LoadScene(scene);
        var loop = NewLoop(runtime, options);
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!loop.Finished)
        {
            double now = clock.Elapsed.TotalSeconds;
            loop.Advance(now - last);
            last = now;
            Thread.Sleep(TimeSpan.FromSeconds(FixedStepLoop.StepSeconds / 2));
        }
        return 0;
    }

    /// <summary>
    /// A scripted child plays the story through the input path, as fast as the machine allows (game time is exact
    /// either way). Success is the story back at its start; otherwise one line names the scene and the step.
    /// </summary>
    private static int RunAutoplay(CheckedContent content, Story story, LaunchOptions options, string scene, Measurements? measure, TextWriter output, TextWriter errors)
    {
        if (options.Headless)
        {
            content.Ready();
            var headless = NewRuntime(content, options, new SilentAudio(), output, errors, scene);
            long lastStep = options.Seconds is { } seconds ? FixedStepLoop.StepsFor(seconds) : -1;
            GamePlayer Timed(Runtime rt) => new(rt, step: dt =>
            {
                rt.Step(dt);
                if (rt.RunEnded) throw new UntilReached();
                if (lastStep >= 0 && rt.Clock.Frame >= lastStep) throw new AutoplayStopped();
            });
            try
            {
                return Autoplay(content.Content, headless, Timed, story, options, scene, measure, output, errors);
            }
            catch (AutoplayStopped)
            {
                output.WriteLine($"autoplay: the {story.Name} story stopped at \"{headless.Scene.Name}\" after its {Seconds(headless)} s");
                return 0;
            }
        }

        // Measured frames are drawn unpaced, so each one's time is its own work and not the wait for the next.
        var settings = new WindowSettings { Fullscreen = options.Fullscreen, PauseWhenUnfocused = false, TargetFps = options.Measure ? 0 : 60 };
        using var window = new GameWindow(settings, content.Content.ArtPath, measure == null ? null : measure.Phase);
        window.ExpectFirstScene(() => content.Content.Scenes.BuildAside(scene));
        var levels = RunSettings.Levels(RunSettings.For(new ParentSettings(), options));
        var early = new List<string>();
        using var audio = RaylibAudio.Open(content.Content.Sounds, content.Sounds!, levels, early.Add);
        measure?.Phase("sounds");
        content.Ready();
        var runtime = NewRuntime(content, options, audio, output, errors, scene);
        foreach (var line in early) runtime.Log.Write(line);
        runtime.SceneLoaded += window.PrepareScene;
        runtime.SceneExpected += name => window.ExpectScene(() => content.Content.Scenes.BuildAside(name));
        if (measure != null)
        {
            window.FrameDrawn += measure.Frame;
            window.Closed += measure.WindowClosed;
            measure.TextureBytes = () => window.Textures.Bytes;
            measure.SoundBytes = () => audio.Bytes;
        }
        // The first step is frame 1, so a screenshot at time 0 is of the first frame.
        long shotAt = options.ScreenshotPath != null ? Math.Max(1, FixedStepLoop.StepsFor(options.ScreenshotAt)) : -1;
        long endAt = options.Seconds is { } s ? FixedStepLoop.StepsFor(s) : -1;
        long frames = 0;
        // A run for a screenshot goes straight to its moment: the frames before it are stepped, not drawn or paced.
        GamePlayer Watched(Runtime rt) => new(rt, step: dt =>
        {
            frames++;
            bool shoot = frames == shotAt;
            window.PlayStep(rt, dt, audio, shoot ? options.ScreenshotPath : null, draw: shotAt < 0 || shoot);
            if (shoot || frames == endAt) throw new AutoplayStopped();
            if (rt.RunEnded) throw new UntilReached();
        });
        try
        {
            int code = Autoplay(content.Content, runtime, Watched, story, options, scene, measure, output, errors);
            return code == 0 && shotAt > 0
                ? Fail(errors, ScreenshotError.Missed("the autoplay ended", runtime.Clock.Elapsed, options.ScreenshotAt).Message, 1)
                : code;
        }
        catch (AutoplayStopped)
        {
            return 0;
        }
        catch (WindowClosed)
        {
            return options.ScreenshotPath != null ? Fail(errors, "the window was closed before the screenshot", 1) : 0;
        }
    }

    private static int Autoplay(GameContent content, Runtime runtime, Func<Runtime, GamePlayer> player, Story story, LaunchOptions options, string scene, Measurements? measure, TextWriter output, TextWriter errors)
    {
        var choices = string.Concat(story.Options.Select(o => $", {o.Name} {options.StoryChoices.GetValueOrDefault(o.Name, o.Default)}"));
        if (options.Until is { } until) runtime.LoadRequested += name => { if (name == until) runtime.EndRun(); };
        if (measure != null) runtime.SceneLoaded += s => measure.SceneLoaded(s.Name);
        var played = player(runtime);
        for (int round = 1; round <= options.Repeat; round++)
        {
            var child = options.FollowHints ? story.HintFollowerFor(played) : story.ChildFor(played, options.StoryChoices);
            runtime.LoadScene(scene);
            try
            {
                child.PlayStory();
            }
            catch (ContentFailure e)
            {
                return Fail(errors, $"autoplay {story.Name}{choices}{(options.Repeat > 1 ? $", story {round}" : "")}: {e.Message}", 1);
            }
            catch (UntilReached)
            {
                output.WriteLine($"autoplay: a load of \"{options.Until}\" was asked for in \"{runtime.Scene.Name}\" after {Seconds(runtime)} s; the run ends there");
                return 0;
            }
            measure?.StoryEnded(round);
            if (round < options.Repeat) continue;
            if (options.FollowHints) PrintBeside(child.SceneTimes, ScriptedTimes(content, story, options, scene), output);
            else
                foreach (var (name, seconds) in child.SceneTimes)
                    output.WriteLine($"autoplay: {name} and the loading screen after it took {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of game time");
        }
        if (options.Until != null) return Fail(errors, $"autoplay {story.Name}{choices}: the story went back to \"{runtime.Scene.Name}\" without a load of \"{options.Until}\"", 1);
        output.WriteLine($"autoplay: the {story.Name} story is back at \"{runtime.Scene.Name}\" after {Seconds(runtime)} s");
        return 0;
    }

    /// <summary>The scene times of the story's scripted child from the same start, played aside headless and unheard.</summary>
    private static IReadOnlyList<(string Scene, double Seconds)> ScriptedTimes(GameContent content, Story story, LaunchOptions options, string scene)
    {
        IPlatform platform = new DesktopPlatform(_ => { }) { Offline = options.Offline };
        if (options.ParentalGate) platform = new GatedPlatform(platform);
        var aside = new GamePlayer(new Runtime(content.Options(platform, new SilentAudio(), options.Seed ?? 1)), ErrorPolicy.LogAndGoOn);
        aside.Runtime.LoadScene(scene);
        var child = story.ChildFor(aside, options.StoryChoices);
        child.PlayStory();
        return child.SceneTimes;
    }

    /// <summary>Each scene the hint follower went through, its time beside the scripted child's in the same visit of that scene.</summary>
    private static void PrintBeside(IReadOnlyList<(string Scene, double Seconds)> followed, IReadOnlyList<(string Scene, double Seconds)> scripted, TextWriter output)
    {
        var visits = new Dictionary<string, int>();
        foreach (var (name, seconds) in followed)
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
        errors.WriteLine($"velmo: {message}");
        return code;
    }

    /// <summary>A watched autoplay reached its screenshot or its last second.</summary>
    private sealed class AutoplayStopped : Exception;

    /// <summary>A load of the scene the run was to end at (<c>--until</c>) was asked for.</summary>
    private sealed class UntilReached : Exception;

    /// <param name="prepare">Runs on the new runtime before its first scene loads (a replay sets its input there).</param>
    /// <param name="store">The parents' settings the run starts with and keeps; none for the defaults, unsaved.</param>
    private static int RunWindow(CheckedContent checkedContent, LaunchOptions options, string scene, Measurements? measure, TextWriter output, TextWriter errors,
        Action<Runtime>? prepare = null, SettingsStore? store = null)
    {
        var content = checkedContent.Content;
        var early = new List<string>();
        var saved = store?.Load(early.Add) ?? new ParentSettings();
        var run = RunSettings.For(saved, options);
        // A run that ends by itself (a screenshot, a number of seconds) keeps going in the background.
        bool automated = options.Seconds != null || options.ScreenshotPath != null;
        if (!automated) options = options with { Seed = options.Seed ?? Random.Shared.Next() };
        using var window = new GameWindow(new WindowSettings
        {
            Fullscreen = options.Fullscreen || run.Locked,
            PauseWhenUnfocused = !automated,
            Kiosk = run.Locked,
            HideCursor = options.Touch,
        }, content.ArtPath, measure == null ? null : measure.Phase);
        window.ExpectFirstScene(() => content.Scenes.BuildAside(scene));
        var levels = RunSettings.Levels(run);
        using var audio = RaylibAudio.Open(checkedContent.Content.Sounds, checkedContent.Sounds!, levels, early.Add);
        measure?.Phase("sounds");
        checkedContent.Ready();
        measure?.Phase("scene check");
        var runtime = NewRuntime(checkedContent, options, audio, output, errors, scene, run);
        RunSettings.Follow(runtime, saved, store, levels, window.EnterFullscreen);
        prepare?.Invoke(runtime);
        foreach (var line in early) runtime.Log.Write(line);
        if (content.Art.Has(GameContent.IconArt)) window.SetIcon(window.Textures.Art(GameContent.IconArt));
        else runtime.Log.Write($"No window icon: there is no art \"{GameContent.IconArt}\"");
        measure?.Phase("icon");
        runtime.SceneLoaded += window.PrepareScene;
        runtime.SceneExpected += name => window.ExpectScene(() => content.Scenes.BuildAside(name));
        runtime.LoadScene(scene);
        measure?.Phase("scene");
        if (window.FontSource == TextFont.BuiltIn) runtime.Log.Write($"No font at {Path.Combine(GameContent.Root, GameContent.FontFile)}: UI text uses raylib's built-in font");
        if (measure != null)
        {
            window.FrameDrawn += seconds =>
            {
                measure.Frame(seconds);
                window.Close();
            };
            window.Closed += measure.WindowClosed;
        }
        return window.Run(runtime, NewLoop(runtime, options), audio, options.ScreenshotPath, levels);
    }
}
