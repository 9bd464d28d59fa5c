using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The least a raylib program of the game's kind does: opens a 1200 x 800 window as the game does, draws one
// texture, and ends. bench/measure.sh sets the game's figures beside this one's, in the same lines the game
// prints with --measure. Usage: floor [FRAMES] (default 300 frames, drawn unpaced).
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();

Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1200, 800, "Floor");
Raylib.SetTargetFPS(0);
var image = Raylib.GenImageChecked(512, 512, 32, 32, Color.SkyBlue, Color.White);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);

var lastFrame = DateTime.UtcNow;
for (int frame = 1; frame <= frames; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexture(texture, 344, 144, Color.White);
    Raylib.EndDrawing();
    lastFrame = DateTime.UtcNow;
    if (frame == 1) Measure($"start-up {Ms((lastFrame - started).TotalMilliseconds)} ms to the first frame");
}
using (var self = Process.GetCurrentProcess()) Measure($"story 1: resident {self.WorkingSet64 / 1048576} MB");

Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
Measure($"closing: window gone {Ms((DateTime.UtcNow - lastFrame).TotalMilliseconds)} ms after the last frame, at {Epoch(lastFrame)}");
return 0;

static void Measure(string line) => Console.WriteLine("measure: " + line);

static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture);

static string Epoch(DateTime at) => ((long)(at - DateTime.UnixEpoch).TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
