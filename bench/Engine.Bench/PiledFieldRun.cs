using System.Diagnostics;
using System.Globalization;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;
using Velmo.Game.Autoplay;

namespace Velmo.Bench;

/// <summary>
/// The field played through by the scripted child with its grains piled: <c>piled-field [COPIES...]</c> (default
/// 1 2 4 8) copies every grain that many times onto its own spot before the first step, and prints the field's worst
/// and median step. A step that grows with the square of the grains shows here as a worst step that grows fourfold
/// when the copies double. The grains take part in the spreading and the working-in; a run that goes no further
/// than those says where the child stopped.
/// </summary>
public static class PiledFieldRun
{
    private const string Field = "scene_1";
    private const int Grains = 232;

    public static int Run(string[] args)
    {
        int[] copies = args.Length > 0 ? [.. args.Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [1, 2, 4, 8];
        // A first run compiles what the steps use, so no copy's worst step is the compiler's.
        Play(1);
        foreach (int k in copies)
        {
            var (steps, end) = Play(k);
            steps.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"x{k}: {k * Grains,5} grains, {steps.Count} steps, worst {steps[^1]:0.00} ms, median {steps[steps.Count / 2]:0.000} ms, total {steps.Sum():0} ms ({end})"));
        }
        return 0;
    }

    private static (List<double> Steps, string End) Play(int copies)
    {
        var runtime = GameContent.Start(Field).Runtime;
        var scene = runtime.Scene;
        for (int i = 0; i < Grains; i++)
        {
            var grain = scene.Find($"fertilizer ({i})")!;
            for (int c = 1; c < copies; c++) scene.Instantiate(grain, grain.Transform.Position, grain.Transform.Rotation);
        }
        var steps = new List<double>();
        var player = new GamePlayer(runtime, step: dt =>
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Step(dt);
            steps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return runtime.Scene.Name == Field ? StepStatus.Going : StepStatus.Over;
        });
        string end = "the field done";
        try { new FarmChild(player).PlayStory(); }
        // Piled grains can leave the child waiting after the working-in, past the phases the grains take part in.
        catch (ContentFailure e) { end = e.Message; }
        return (steps, end);
    }
}
