using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmo.Engine.Loading;
using Velmo.Desktop.Art;
using Velmo.Desktop.Audio;
using Velmo.Desktop.Drawing;
using Velmo.Desktop.Hosting;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

public sealed record WindowSettings
{
    public int Width { get; init; } = 1200;
    public int Height { get; init; } = 800;
    public string Title { get; init; } = "Velmo";
    public bool Fullscreen { get; init; }
    /// <summary>Frames a second the window is held to; 0 draws as fast as it can (for measuring).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Pause and fall silent while the window is in the background.</summary>
    public bool PauseWhenUnfocused { get; init; } = true;
    /// <summary>The game cannot quit itself; holding Escape this long (or closing the window) is the adult's exit.</summary>
    public bool Kiosk { get; init; }
    public bool HideCursor { get; init; }
    /// <summary>The TTF all UI text is drawn with, given by the game; without one, raylib's built-in font.</summary>
    public string? FontFile { get; init; }

    /// <summary>The content folder the font must lie in, as all content does.</summary>
    public string ContentFolder { get; init; } = Velmo.Game.GameContent.Root;
}

/// <summary>
/// The native window, a host's presenter: creates it, reads the pointer and the back key each frame for the steps
/// (<see cref="Input"/>), draws after them, and handles fullscreen, focus, the cursor and screenshots. Raylib state is
/// global, so there is one.
/// </summary>
public sealed class GameWindow : IPresenter, IDisposable
{
    private const int PausedFps = 10;

    private readonly WindowSettings settings;
    private readonly PointerLatch pointer = new();
    private readonly PointerLatch backKey = new();
    private readonly TextureCache textures;
    private readonly Task<TextFont.Glyphs?> glyphs;

    private readonly Lazy<TextFont> font;
    private readonly SceneDrawer drawer;
    private MouseCursor cursor = MouseCursor.Default;

    // Whether the native window of this process is open. GLFW on X11 cannot always open the display again once it
    // has closed it (the second open fails, and raylib then crashes in its GL set-up), so a process keeps its native
    // window for its whole life: a disposed window hides it, the next one shows it again, the process's end closes it.
    private static bool nativeWindowOpen;

    /// <param name="phase">Told as each part of opening ends ("window", "font"), for measuring start-up.</param>
    public GameWindow(WindowSettings settings, Func<string, string> artPath, Action<string>? phase = null)
        : this(settings, new TextureCache(artPath), phase)
    {
    }

    /// <param name="textures">
    /// The art cache the window draws from, which it disposes: one made before the window opened may have the first
    /// scene's art begun already (<see cref="TextureCache.Begin"/>).
    /// </param>
    /// <param name="phase">Told as each part of opening ends ("window", "font"), for measuring start-up.</param>
    public GameWindow(WindowSettings settings, TextureCache textures, Action<string>? phase = null)
    {
        // Raylib ends the process with a segmentation fault when it finds no display, so that is checked first.
        if (NoDisplay() is { } why) throw new NoDisplayError(why);
        this.settings = settings;
        if (nativeWindowOpen)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetWindowSize(settings.Width, settings.Height);
            Raylib.SetWindowTitle(settings.Title);
        }
        else
        {
            OpenNative(settings.Width, settings.Height, settings.Title);
            phase?.Invoke("window");
        }
        Raylib.SetWindowMinSize(300, 200);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
        if (settings.HideCursor) Raylib.HideCursor();
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        this.textures = textures;
        // The glyphs are made while the caller opens the sound and loads the first scene, and uploaded when text is
        // first drawn: a first scene without text starts without them.
        glyphs = TakeEarlyGlyphs(settings) ?? Task.Run(() => settings.FontFile is { } file ? TextFont.Rasterise(file, settings.ContentFolder) : null);
        font = new Lazy<TextFont>(() =>
        {
            var loaded = TextFont.Load(glyphs.Result);
            phase?.Invoke("font");
            FontLoaded?.Invoke(loaded.Problem);
            return loaded;
        }, LazyThreadSafetyMode.None);
        drawer = new SceneDrawer(textures, font);
    }

    /// <summary>
    /// Opens the native window ahead of the game's window, so a caller can load the content while the window system
    /// answers (opening is most of a start-up); the game's window then takes it over, and the glyphs of the font
    /// given here, begun before the window opened, when it draws with that font. Nothing happens without a display or
    /// when a native window is open already.
    /// </summary>
    public static void OpenNative(int width = 1200, int height = 800, string title = "Velmo", (string File, string ContentFolder)? font = null)
    {
        if (nativeWindowOpen || !HasDisplay) return;
        if (font is var (file, folder)) earlyGlyphs = (file, folder, Task.Run(() => (TextFont.Glyphs?)TextFont.Rasterise(file, folder)));
        _ = Task.Run(SvgArt.WarmUp);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created (is a display available?)");
        nativeWindowOpen = true;
    }

    private static (string File, string ContentFolder, Task<TextFont.Glyphs?> Glyphs)? earlyGlyphs;

    /// <summary>The glyphs begun with the native window, when they are of this window's font.</summary>
    private static Task<TextFont.Glyphs?>? TakeEarlyGlyphs(WindowSettings settings)
    {
        if (earlyGlyphs is not var (file, folder, glyphs)) return null;
        earlyGlyphs = null;
        return file == settings.FontFile && folder == settings.ContentFolder ? glyphs : null;
    }

    /// <summary>
    /// Whether a window can be opened: on Linux a Wayland display must be named, or an X display that takes a
    /// connection (raylib ends the process with a segmentation fault when it cannot open one).
    /// </summary>
    public static bool HasDisplay => NoDisplay() == null;

    /// <summary>Why no window can be opened here; null when one can.</summary>
    private static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return "there is no display to open a window on (use --headless, or run under xvfb-run)";
        return X11Display.Answers() ? null : $"the display \"{x}\" does not answer (is its X server running? use --headless, or run under xvfb-run)";
    }

    public TextureCache Textures => textures;

    /// <summary>Called once the window is off the screen, at the start of its disposal.</summary>
    public event Action? Closed;

    /// <summary>What draws each frame; benchmarks time it alone.</summary>
    public SceneDrawer Drawer => drawer;

    public string FontSource => font.Value.Source;

    /// <summary>Raised once, when the font is loaded for the first text drawn: why it is the built-in one, or null.</summary>
    public event Action<string?>? FontLoaded;

    /// <summary>The size the game is drawn at, in the display's pixels.</summary>
    public static Vector2 RenderSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Sets the window's icon from art, rasterised at 64 pixels on a worker and set at the first frame after it is
    /// made, so the start does not wait for it; the art is disposed. A bad file stops that frame with its name.
    /// </summary>
    public void SetIcon(Func<SvgArt> load) => icon = Task.Run(() =>
    {
        using var art = load();
        var density = 64 / Math.Max(art.Bounds.Width, art.Bounds.Height);
        using var raster = art.Rasterise(density);
        return (Unpremultiplied(raster.Pixels), raster.Width, raster.Height);
    });

    private Task<(byte[] Pixels, int Width, int Height)>? icon;

    private void ApplyIcon()
    {
        if (icon is not { IsCompleted: true } made) return;
        icon = null;
        var (pixels, width, height) = made.GetAwaiter().GetResult();
        unsafe
        {
            fixed (byte* p = pixels)
                Raylib.SetWindowIcon(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Window icons take straight alpha.</summary>
    private static byte[] Unpremultiplied(Span<byte> premultiplied)
    {
        var p = premultiplied.ToArray();
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) p[i + c] = (byte)Math.Min(255, (p[i + c] * 255 + a / 2) / a);
        }
        return p;
    }

    /// <summary>
    /// A scene has loaded: every piece of art it and the kept objects name is made (on workers) at the size it is drawn
    /// at, unless it is already on the GPU, and what the scenes before it used and it does not is let go. The first
    /// frame waits only for what it shows and is not made yet; a missing or malformed file stops it with its name.
    /// </summary>
    public void PrepareScene(Scene scene)
    {
        var screen = RenderSize;
        textures.Ahead(SceneDrawer.ArtOf(scene, screen).Concat(SceneDrawer.ArtOf(scene.Runtime.Persistent, screen)).ToList(), newLoad: true);
        // The textures let go are freed by the GL driver into the C heap, which keeps freed memory unless asked.
        if (OperatingSystem.IsLinux()) Task.Run(() => NativeHeap.Trim());
    }

    /// <summary>
    /// The game will load a scene soon and builds it ahead on a worker (<see cref="Runtime.BuildAhead"/>): the
    /// returned look lists its art there, at the size it will be drawn, and the cache makes it while the frames go on,
    /// so the load finds it ready.
    /// </summary>
    public Action<Scene> ArtAhead()
    {
        var screen = RenderSize;
        return scene => ahead.Enqueue(SceneDrawer.ArtOf(scene, screen).ToList());
    }

    /// <summary>A closed pop-up will open soon: its art is made now and held until it shows (<see cref="Runtime.ExpectPopUp"/>).</summary>
    public void PrepareOpening(SceneObject popUp) => textures.Ahead(SceneDrawer.ArtOf(popUp, RenderSize).ToList(), newLoad: false, untilShown: true);

    // The art of scenes built ahead, listed on their workers, not yet handed to the cache.
    private readonly System.Collections.Concurrent.ConcurrentQueue<List<(string Name, float Density)>> ahead = new();

    /// <summary>Hands the art of scenes built ahead to the cache.</summary>
    private void TakeAhead()
    {
        while (ahead.TryDequeue(out var art)) textures.Ahead(art, newLoad: false);
    }

    /// <summary>The sound the window's keys switch (M) and its frames keep going; none until it is opened.</summary>
    public void Attach(RaylibAudio audio, AudioLevels levels)
    {
        this.audio = audio;
        this.levels = levels;
    }

    private RaylibAudio? audio;
    private AudioLevels? levels;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly AdultExit adultExit = new();
    private FocusPause? focus;
    private X11Presses? presses;
    private bool pollsOpened;
    private Vector2 mouse;

    /// <summary>Full screen, unless the window is already.</summary>
    public void EnterFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The mouse and the back key as this window's last frame read them, for each step a host runs.</summary>
    public IInputSource Input => input ??= new WindowInput(this);

    private WindowInput? input;

    public bool Paused => focus?.Paused == true;

    /// <summary>
    /// Starts a frame: the keys the window answers itself (F11, M, the kiosk's held Escape), focus, the size the game
    /// is drawn at and the pointer as it is now. False once the window is closed.
    /// </summary>
    public bool BeginFrame(Runtime runtime)
    {
        if (Raylib.WindowShouldClose()) return false;
        ApplyIcon();
        if (!pollsOpened)
        {
            pollsOpened = true;
            presses = X11Presses.Open();
            focus = new FocusPause(Raylib.IsWindowFocused());
        }
        double now = clock.Elapsed.TotalSeconds;
        var keys = KeysPressed.SincePoll();
        if (keys.F11) Raylib.ToggleBorderlessWindowed();
        if (keys.M) levels?.ToggleMute();
        if ((settings.Kiosk || !runtime.CanQuit) && adultExit.Observe(Raylib.IsKeyDown(KeyboardKey.Escape), now)) return false;
        if (settings.PauseWhenUnfocused) FollowFocus(focus!);
        var screen = RenderSize;
        runtime.ScreenSize = screen;
        mouse = Raylib.GetMousePosition() * PointerScale(screen);
        // A press released again before this poll shows only as an edge: raylib's state has lost it.
        bool tapped = presses?.Take() > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        pointer.Observe(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left) || tapped);
        backKey.Observe(Raylib.IsKeyDown(KeyboardKey.Escape), keys.Escape);
        return true;
    }

    /// <summary>Draws the runtime's state as one frame, saved to the path before it is shown when one is given.</summary>
    public void Present(Runtime runtime, string? savePath)
    {
        audio?.Update();
        UpdateCursor(runtime, mouse);
        Raylib.BeginDrawing();
        // Drawing is in render pixels: undo raylib's own scaling of logical window units.
        Rlgl.LoadIdentity();
        TakeAhead();
        drawer.Draw(runtime, RenderSize, whole: savePath != null);
        if (savePath != null) Save(savePath);
        Raylib.EndDrawing();
    }

    /// <summary>Each step takes the pointer as the frame read it, and a press held at least one step.</summary>
    private sealed class WindowInput(GameWindow window) : IInputSource
    {
        public float? Next(Runtime runtime)
        {
            runtime.Input.Position = window.mouse;
            runtime.Input.IsDown = window.pointer.TakeForStep();
            runtime.Input.BackKeyHeld = window.backKey.TakeForStep();
            return (float)FixedStepLoop.StepSeconds;
        }
    }

    /// <summary>
    /// Render pixels per unit of the pointer's position. X11 and Windows report the pointer in pixels already; macOS
    /// reports it in points, which a high-density display draws with several pixels.
    /// </summary>
    private static Vector2 PointerScale(Vector2 render)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        return OperatingSystem.IsMacOS() && w > 0 && h > 0 ? new Vector2(render.X / w, render.Y / h) : Vector2.One;
    }

    /// <summary>
    /// The keys pressed since the last poll, from raylib's queue of presses: unlike the key's polled state it keeps a
    /// press that was released again before the poll.
    /// </summary>
    private readonly record struct KeysPressed(bool Escape, bool F11, bool M)
    {
        public static KeysPressed SincePoll()
        {
            var keys = new KeysPressed(Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsKeyPressed(KeyboardKey.F11), Raylib.IsKeyPressed(KeyboardKey.M));
            for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
                keys = key switch
                {
                    KeyboardKey.Escape => keys with { Escape = true },
                    KeyboardKey.F11 => keys with { F11 = true },
                    KeyboardKey.M => keys with { M = true },
                    _ => keys,
                };
            return keys;
        }
    }

    /// <summary>
    /// Losing focus pauses the game and its sound, and the unchanging picture is drawn only a few times a second;
    /// coming back goes on without owing the time away.
    /// </summary>
    private void FollowFocus(FocusPause focus)
    {
        switch (focus.Update(Raylib.IsWindowFocused()))
        {
            case FocusChange.Pause:
                audio?.Pause();
                Raylib.SetTargetFPS(PausedFps);
                break;
            case FocusChange.Resume:
                audio?.Resume();
                Raylib.SetTargetFPS(settings.TargetFps);
                break;
        }
    }

    private void UpdateCursor(Runtime runtime, Vector2 mouse)
    {
        if (settings.HideCursor) return;
        var wanted = runtime.Input.CanPressAt(mouse) ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted == cursor) return;
        cursor = wanted;
        Raylib.SetMouseCursor(wanted);
    }

    /// <summary>
    /// The PNG is made in memory and written here, so a write that fails (a full disk) gives the system's reason:
    /// raylib's own export says only that it failed, and not always that.
    /// </summary>
    private static unsafe void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null && !Directory.Exists(folder)) throw new ScreenshotError($"cannot save the screenshot: folder \"{folder}\" does not exist");
            // A pipe would wait for a reader for good; a device (/dev/null) takes what it takes.
            if (File.Exists(path) && ContentFiles.Stat(path).NotRegular is { } what and not "a device")
                throw new ScreenshotError($"cannot save the screenshot to \"{path}\": it is {what}");
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new ScreenshotError($"cannot save the screenshot to \"{path}\": the PNG could not be made");
            try
            {
                using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
                file.Write(new ReadOnlySpan<byte>(png, size));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ScreenshotError($"cannot save the screenshot to \"{path}\": {e.Message}");
            }
        }
        finally
        {
            if (png != null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Takes the window off the screen at once; what is left of closing then happens out of sight.</summary>
    public void Hide()
    {
        if (hidden) return;
        hidden = true;
        Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        Closed?.Invoke();
    }

    private bool hidden;

    public void Dispose()
    {
        // Art still being made ends out of sight.
        Hide();
        presses?.Dispose();
        drawer.Dispose();
        textures.Dispose();
        if (font.IsValueCreated) font.Value.Dispose();
        else glyphs.ContinueWith(static made => made.Result?.Free(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        // The next window starts as a newly opened one would: windowed, with the ordinary cursor.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.ShowCursor();
        Raylib.SetMouseCursor(MouseCursor.Default);
    }
}

/// <summary>No window can be opened on this machine.</summary>
public sealed class NoDisplayError(string message) : Exception(message);

/// <summary>The screenshot asked for on the command line could not be written.</summary>
public sealed class ScreenshotError(string message) : Exception(message)
{
    /// <summary>The run ended before the moment of its screenshot.</summary>
    public static ScreenshotError Missed(string why, double endedAt, double shotAt) =>
        new(FormattableString.Invariant($"{why} at game time {endedAt:0.###} s, before the screenshot at {shotAt:0.###} s; nothing was saved"));
}

