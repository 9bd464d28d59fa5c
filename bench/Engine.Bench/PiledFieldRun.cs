using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmo.Engine;
using Velmo.Game;

namespace Velmo.Bench;

/// <summary>
/// The field's worst moment with its grains piled: <c>piled-field [COPIES...]</c> (default 1 2 4 8) copies every
/// grain that many times onto its own spot, makes every grain a trigger (as the bag's particles leave them) and
/// swells them all a little each step (as their growing tween does), so every grain moves in every step. It prints
/// the median and the slowest of 240 such steps: a step that grows with the square of the grains shows as a median
/// that grows fourfold when the copies double.
/// </summary>
public static class PiledFieldRun
{
    private const int Grains = 232;
    private const int Steps = 240;

    public static int Run(string[] args)
    {
        int[] copies = args.Length > 0 ? [.. args.Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [1, 2, 4, 8];
        // A first run compiles what the steps use, so no copy's figures are the compiler's.
        Measure(1);
        foreach (int k in copies)
        {
            var steps = Measure(k);
            steps.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"x{k}: {k * Grains,5} grains, median step {steps[steps.Count / 2],6:0.000} ms, 90th {steps[steps.Count * 9 / 10],6:0.000} ms, slowest {steps[^1],6:0.00} ms"));
        }
        return 0;
    }

    private static List<double> Measure(int copies)
    {
        var player = GameContent.Start("scene_1");
        var scene = player.Runtime.Scene;
        var grains = new List<SceneObject>();
        for (int i = 0; i < Grains; i++)
        {
            var grain = scene.Find($"fertilizer ({i})")!;
            grains.Add(grain);
            for (int c = 1; c < copies; c++) grains.Add(scene.Instantiate(grain, grain.Transform.Position, grain.Transform.Rotation));
        }
        foreach (var grain in grains) grain.GetComponent<BoxCollider>()!.IsTrigger = true;
        var steps = new List<double>(Steps);
        for (int step = 0; step < Steps; step++)
        {
            var scale = new Vector3(1.2f + 0.3f * step / Steps, 1.2f + 0.3f * step / Steps, 0);
            foreach (var grain in grains) grain.Transform.LocalScale = scale;
            long start = Stopwatch.GetTimestamp();
            player.Step();
            steps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return steps;
    }
}
