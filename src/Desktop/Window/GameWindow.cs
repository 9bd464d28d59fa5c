using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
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
    /// <summary>Art for the window's icon, by name; none leaves the system's default.</summary>
    public string? IconArt { get; init; }
    /// <summary>The game cannot quit itself; holding Escape this long (or closing the window) is the adult's exit.</summary>
    public bool Kiosk { get; init; }
    public bool HideCursor { get; init; }
}

/// <summary>
/// The native window: creates it, feeds the pointer and the back key to the engine before each step, draws after
/// the steps, and handles fullscreen, focus, the cursor and screenshots. Raylib state is global, so there is one.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowSettings settings;
    private readonly PointerLatch pointer = new();
    private readonly PointerLatch backKey = new();
    private readonly TextureCache textures;
    private readonly TextFont font;
    private readonly SceneDrawer drawer;
    private MouseCursor cursor = MouseCursor.Default;
    private bool wasFocused;
    private bool paused;

    public GameWindow(WindowSettings settings, Func<string, string> artPath)
    {
        this.settings = settings;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created (is a display available?)");
        Raylib.SetWindowMinSize(300, 200);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        textures = new TextureCache(artPath);
        font = TextFont.Load();
        drawer = new SceneDrawer(textures, font);
    }

    public TextureCache Textures => textures;

    public string FontSource => font.Source;

    /// <summary>The size the game is drawn at, in the display's pixels.</summary>
    public static Vector2 RenderSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Called after every drawn frame with the seconds it took from its start to the end of the swap.</summary>
    public event Action<double>? FrameDrawn;

    /// <summary>Sets the icon from art, rasterised at 64 pixels; art with no file leaves a line in the log.</summary>
    public void SetIcon(SvgArt art)
    {
        var density = 64 / Math.Max(art.Bounds.Width, art.Bounds.Height);
        var raster = art.Rasterise(density);
        var straight = Unpremultiplied(raster.Pixels);
        unsafe
        {
            fixed (byte* p = straight)
                Raylib.SetWindowIcon(new Image { Data = p, Width = raster.Width, Height = raster.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Window icons take straight alpha.</summary>
    private static byte[] Unpremultiplied(byte[] premultiplied)
    {
        var p = (byte[])premultiplied.Clone();
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) p[i + c] = (byte)Math.Min(255, (p[i + c] * 255 + a / 2) / a);
        }
        return p;
    }

    /// <summary>Rasterises a scene's art as soon as it is loaded, in parallel, so its first frame does not stall.</summary>
    public void PrepareScene(Scene scene) => textures.Preload(DrawList.ArtOf(scene));

    /// <summary>
    /// Runs the game until the window closes, the game quits or the loop's end step; saves the screenshot when due
    /// (and then ends). Returns the exit code.
    /// </summary>
    public int Run(Runtime runtime, FixedStepLoop loop, RaylibAudio? audio, string? screenshotPath, AudioLevels? levels = null)
    {
        if (settings.HideCursor) Raylib.HideCursor();
        var adultExit = new AdultExit();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        wasFocused = Raylib.IsWindowFocused();
        while (!Raylib.WindowShouldClose())
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            HandleKeys(levels);
            if (settings.Kiosk && adultExit.Observe(Raylib.IsKeyDown(KeyboardKey.Escape), frameStart)) return 0;
            UpdateFocus(loop, audio);
            var screen = RenderSize;
            runtime.ScreenSize = screen;
            var mouse = Raylib.GetMousePosition() * PointerScale(screen);
            pointer.Observe(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left));
            backKey.Observe(Raylib.IsKeyDown(KeyboardKey.Escape), Raylib.IsKeyPressed(KeyboardKey.Escape));

            double now = clock.Elapsed.TotalSeconds;
            if (!paused)
            {
                loop.Advance(now - last, () =>
                {
                    runtime.Input.Position = mouse;
                    runtime.Input.IsDown = pointer.TakeForStep();
                    runtime.Input.BackKeyHeld = backKey.TakeForStep();
                });
            }
            last = now;
            audio?.Update();
            if (loop.Finished && !loop.ScreenshotDue) return 0;

            UpdateCursor(runtime, mouse);
            Raylib.BeginDrawing();
            // Drawing is in render pixels: undo raylib's own scaling of logical window units.
            Rlgl.LoadIdentity();
            drawer.Draw(runtime, screen);
            if (loop.ScreenshotDue && screenshotPath != null)
            {
                Save(screenshotPath);
                Raylib.EndDrawing();
                return 0;
            }
            Raylib.EndDrawing();
            FrameDrawn?.Invoke(clock.Elapsed.TotalSeconds - frameStart);
        }
        return 0;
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

    private static void HandleKeys(AudioLevels? levels)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.M)) levels?.ToggleMute();
    }


    /// <summary>Losing focus pauses the game and its sound; coming back goes on without owing the time away.</summary>
    private void UpdateFocus(FixedStepLoop loop, RaylibAudio? audio)
    {
        if (!settings.PauseWhenUnfocused) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused == wasFocused) return;
        wasFocused = focused;
        if (!focused && !paused)
        {
            paused = true;
            audio?.Pause();
        }
        else if (focused && paused)
        {
            paused = false;
            loop.Discard();
            audio?.Resume();
        }
    }

    private void UpdateCursor(Runtime runtime, Vector2 mouse)
    {
        var wanted = runtime.Input.CanPressAt(mouse) ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted == cursor || settings.HideCursor) return;
        cursor = wanted;
        Raylib.SetMouseCursor(wanted);
    }

    private static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null && !Directory.Exists(folder)) throw new ScreenshotError($"cannot save the screenshot: folder \"{folder}\" does not exist");
            if (!Raylib.ExportImage(image, path)) throw new ScreenshotError($"cannot save the screenshot to \"{path}\"");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The screenshot asked for on the command line could not be written.</summary>
public sealed class ScreenshotError(string message) : Exception(message);
