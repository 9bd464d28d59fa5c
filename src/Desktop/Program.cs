using System.Diagnostics;
using Velmo.Desktop;
using Velmo.Desktop.Art;
using Velmo.Desktop.Audio;
using Velmo.Desktop.Hosting;
using Velmo.Desktop.Window;
using Velmo.Engine;

LaunchOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageError e)
{
    return Fail(e.Message, 2);
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    var content = GameContent.Load(GameContent.DefaultRoot);
    var scene = options.Scene ?? content.StartScene;
    if (!content.Scenes.Has(scene)) return Fail($"unknown scene \"{scene}\"", 2);
    return options.Headless ? RunHeadless(content, options, scene) : RunWindow(content, options, scene);
}
catch (Exception e) when (e is SoundBookError or ArtError or ScreenshotError or ContentError)
{
    return Fail(e.Message, 1);
}

static int Fail(string message, int code)
{
    Console.Error.WriteLine($"velmo: {message}");
    return code;
}

static Runtime NewRuntime(GameContent content, LaunchOptions options, IAudioOutput audio)
{
    Runtime? runtime = null;
    var platform = new DesktopPlatform(text => runtime!.Log.Write(text));
    runtime = new Runtime(content.Options(platform, audio, options.Seed));
    runtime.Log.Written += entry => Console.Out.WriteLine(entry.Text);
    return runtime;
}

static FixedStepLoop NewLoop(Runtime runtime, LaunchOptions options) => new(
    runtime,
    options.Seconds is { } s ? FixedStepLoop.StepsFor(s) : null,
    options.ScreenshotPath != null ? FixedStepLoop.StepsFor(options.ScreenshotAt) : null);

static int RunHeadless(GameContent content, LaunchOptions options, string scene)
{
    var runtime = NewRuntime(content, options, new SilentAudio());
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

static int RunWindow(GameContent content, LaunchOptions options, string scene)
{
    bool automated = options.Seconds != null || options.ScreenshotPath != null;
    using var window = new GameWindow(new WindowSettings { Fullscreen = options.Fullscreen, PauseWhenUnfocused = !automated }, content.ArtPath);
    var levels = new AudioLevels { Muted = options.Mute };
    var pendingLog = new List<string>();
    using var audio = RaylibAudio.Open(content.Sounds, levels, pendingLog.Add);
    var runtime = NewRuntime(content, options, audio);
    foreach (var line in pendingLog) runtime.Log.Write(line);
    if (File.Exists(content.ArtPath(GameContent.IconArt))) window.SetIcon(window.Textures.Art(GameContent.IconArt));
    else runtime.Log.Write($"No window icon: the art \"{GameContent.IconArt}\" is missing");
    runtime.SceneLoaded += window.PrepareScene;
    runtime.LoadScene(scene);
    return window.Run(runtime, NewLoop(runtime, options), audio, options.ScreenshotPath);
}
