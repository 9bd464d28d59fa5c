using System.Diagnostics;
using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Desktop.Hosting;

/// <summary>Sets the input of each step the host runs: the window's mouse and keys, or a replay.</summary>
public interface IInputSource
{
    /// <summary>Sets the input of the step about to run and returns its length; null when the source has no more (a replay's end).</summary>
    float? Next(Runtime runtime);
}

/// <summary>Where a run's frames are shown: the window. A run without one is headless.</summary>
public interface IPresenter
{
    /// <summary>Starts a frame: takes what came in since the last one (keys, focus, size); false once it is closed.</summary>
    bool BeginFrame(Runtime runtime);

    /// <summary>The game stands still (the window is in the background): the time meanwhile is not owed.</summary>
    bool Paused { get; }

    /// <summary>Shows the runtime's state as one frame, saved to the path first when one is given.</summary>
    void Present(Runtime runtime, string? savePath);
}

/// <summary>Why a run ended.</summary>
public enum RunEnd
{
    /// <summary>Its number of game seconds went by (--seconds).</summary>
    Seconds,

    /// <summary>A load of the scene it was to end at was asked for (--until).</summary>
    Until,

    /// <summary>Its screenshot was saved.</summary>
    Screenshot,

    /// <summary>The game quit.</summary>
    Quit,

    /// <summary>The replay it played had no more input.</summary>
    ReplayEnd,

    /// <summary>The scripted child played its story through.</summary>
    StoryEnd,

    /// <summary>The window was closed (or the kiosk's adult exit was held).</summary>
    WindowClosed,

    /// <summary>A measured start-up ends with its first drawn frame.</summary>
    FirstFrame,

    /// <summary>A strict run met a content or script error, or a scripted child was stuck.</summary>
    Failed,
}

/// <summary>How a run ended; <see cref="Failure"/> says what failed.</summary>
public sealed record RunEnding(RunEnd Why, string? Failure = null);

/// <summary>What ends a run besides its input and its presenter.</summary>
public sealed record RunLimits
{
    /// <summary>The run ends after this many steps.</summary>
    public long? LastStep { get; init; }

    /// <summary>The frame shown after this many steps is saved to <see cref="ShotPath"/>, and the run ends.</summary>
    public long? ShotStep { get; init; }

    public string? ShotPath { get; init; }

    /// <summary>The run ends with its first shown frame.</summary>
    public bool FirstFrameOnly { get; init; }
}

/// <summary>
/// One run of the game: the host owns its time. Every step goes through <see cref="Step"/>: the runtime steps, the end
/// conditions are checked as plain predicates, and the frame is shown. In real time (<see cref="Run"/>) it turns the
/// clock into fixed steps and takes each step's input from a source; a scripted child (<see cref="Play"/>) instead
/// sets the input and calls the step itself, and the step's status tells it when the run is over.
/// </summary>
public sealed class Host(Runtime runtime, IPresenter? presenter, RunLimits limits)
{
    private RunEnding? ending;
    // When the frame being made began: at its first step, or its poll, after the last frame shown.
    private long frameStart;
    private bool frameBegun;

    public Runtime Runtime => runtime;

    /// <summary>How the run ended; null while it goes on.</summary>
    public RunEnding? Ending => ending;

    /// <summary>Raised after every shown frame with the seconds from its start to the end of its showing.</summary>
    public event Action<double>? FrameShown;

    /// <summary>
    /// Runs in real time until an end: the frame's due steps with the source's input, then the frame shown. A run
    /// without a presenter sleeps between its frames; a presenter paces them itself.
    /// </summary>
    public RunEnding Run(IInputSource? input)
    {
        var loop = new FixedStepLoop();
        var clock = Stopwatch.StartNew();
        // A scene that has not started yet gets its first step at once: no frame of it is shown before a step has run
        // its start hooks, and waiting a step's time for that would only hold its first frame back.
        double last = runtime.SceneStarting ? -FixedStepLoop.StepSeconds : 0;
        if (ShotDue) ShowFrame();
        while (ending == null)
        {
            BeginTiming();
            if (presenter != null && !presenter.BeginFrame(runtime)) return End(RunEnd.WindowClosed);
            double now = clock.Elapsed.TotalSeconds;
            int due = loop.Due(now - last);
            last = now;
            if (presenter?.Paused == true) loop.Discard();
            else
                for (int i = 0; i < due && ending == null && !ShotDue; i++)
                {
                    float dt = (float)FixedStepLoop.StepSeconds;
                    if (input != null)
                    {
                        if (input.Next(runtime) is not { } next) return End(RunEnd.ReplayEnd);
                        dt = next;
                    }
                    RunStep(dt);
                }
            if (ending != null) break;
            // A frame held back for a scene's start hooks is not waited for by the display: the loop rests instead.
            if (!ShowFrame() || presenter == null) Thread.Sleep(presenter == null ? TimeSpan.FromSeconds(FixedStepLoop.StepSeconds / 2) : TimeSpan.FromMilliseconds(1));
        }
        return ending;
    }

    /// <summary>Runs as fast as the machine allows with every step's input from the source, until an end.</summary>
    public RunEnding RunAsFastAsItGoes(IInputSource input)
    {
        if (ShotDue) ShowFrame();
        while (ending == null)
        {
            if (input.Next(runtime) is not { } dt) return End(RunEnd.ReplayEnd);
            Step(dt);
        }
        return ending;
    }

    /// <summary>
    /// A scripted child plays: it sets the input and steps through <paramref name="player"/>, whose steps are this
    /// host's. Its play returning ends the story; a content failure (or a stuck child) ends the run as failed.
    /// </summary>
    public RunEnding Play(Action<GamePlayer> play)
    {
        if (ShotDue) ShowFrame();
        if (ending != null) return ending;
        try
        {
            play(new GamePlayer(runtime, step: Step));
        }
        catch (ContentFailure e)
        {
            return End(RunEnd.Failed, e.Message);
        }
        return ending ?? End(RunEnd.StoryEnd);
    }

    /// <summary>
    /// One step driven from outside, with the input already set: the frame begins, the runtime steps, the end
    /// conditions are checked and the frame is shown (a run for a screenshot goes straight to its moment and shows
    /// only that frame). Over once the run has ended.
    /// </summary>
    public StepStatus Step(float dt)
    {
        if (ending != null) return StepStatus.Over;
        BeginTiming();
        bool shows = presenter != null && (limits.ShotStep == null || limits.ShotStep == runtime.Clock.Frame + 1);
        if (presenter != null && !presenter.BeginFrame(runtime))
        {
            End(RunEnd.WindowClosed);
            return StepStatus.Over;
        }
        RunStep(dt);
        if (shows && (ending == null || ShotDue)) ShowFrame();
        return ending == null ? StepStatus.Going : StepStatus.Over;
    }

    private bool ShotDue => limits.ShotStep == runtime.Clock.Frame && limits.ShotPath != null && presenter != null;

    /// <summary>Steps the runtime once and checks every end that a step can bring.</summary>
    private void RunStep(float dt)
    {
        try
        {
            runtime.Step(dt);
        }
        catch (ContentFailure e)
        {
            End(RunEnd.Failed, e.Message);
            return;
        }
        if (runtime.RunEnded) End(RunEnd.Until);
        else if (runtime.QuitRequested) End(RunEnd.Quit);
        else if (runtime.Clock.Frame >= limits.LastStep) End(RunEnd.Seconds);
    }

    private void BeginTiming()
    {
        if (frameBegun) return;
        frameBegun = true;
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Shows the frame, unless the scene just loaded has not run its start hooks yet: a frame of it then would show
    /// its objects before they are set up, so the first frame shown is the one after the step that runs them.
    /// </summary>
    private bool ShowFrame()
    {
        if (presenter == null) return false;
        bool shot = ShotDue;
        if (runtime.SceneStarting && !shot) return false;
        presenter.Present(runtime, shot ? limits.ShotPath : null);
        frameBegun = false;
        FrameShown?.Invoke(Stopwatch.GetElapsedTime(frameStart).TotalSeconds);
        if (shot) End(RunEnd.Screenshot);
        else if (limits.FirstFrameOnly) End(RunEnd.FirstFrame);
        return true;
    }

    private RunEnding End(RunEnd why, string? failure = null) => ending ??= new RunEnding(why, failure);
}
