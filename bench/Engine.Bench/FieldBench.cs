using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmo.Engine;
using Velmo.Engine.Playing;
using Velmo.Game;

namespace Velmo.Bench;

/// <summary>
/// One engine step of the field, the game's heaviest scene (232 grains, three particle systems, 16 bugs), on its real
/// scene file: while the bag spreads fertilizer over the hidden grains, and while the bucket waters the six plants.
/// The bars are held low so the phase never ends while it is measured.
/// </summary>
[MemoryDiagnoser]
public class FieldBench
{
    private GamePlayer spreading = null!;
    private GamePlayer watering = null!;
    private UIImage fertilizerBar = null!;
    private UIImage[] plantBars = [];

    [GlobalSetup]
    public void Setup()
    {
        spreading = Field();
        Pour(spreading, "fertilizerbag1", "fertilizer_particle", new Vector3(0, -1, 0));
        fertilizerBar = spreading.Object("Image").GetComponent<UIImage>()!;
        Settle(spreading, () => fertilizerBar.FillAmount = 0);
        Expect(spreading, "fertilizer_particle", Enumerable.Range(0, 232).Count(i => spreading.Object($"fertilizer ({i})").GetComponent<BoxCollider>()!.IsTrigger), "grains hit");

        watering = Field();
        // By the watering the grains are worked in and their boxes off, as the end of that phase leaves them.
        for (int i = 0; i < 232; i++) watering.Object($"fertilizer ({i})").GetComponent<BoxCollider>()!.Enabled = false;
        for (int k = 1; k <= 6; k++)
        {
            watering.Scene.FindIncludingInactive($"outer_p{k}")!.SetActive(true);
            SwitchOn(watering, k == 1 ? "plant_collider" : $"plant_collider_{k}");
        }
        GameManager.Instance.enter_loop = true;
        Pour(watering, "water_bucket", "water_particle", new Vector3(0, -0.5f, 0));
        plantBars = [.. Enumerable.Range(1, 6).Select(k => watering.Object($"Image_p{k}").GetComponent<UIImage>()!)];
        float before = watering.Object("plant_1").Transform.LocalScale.X;
        Settle(watering, HoldPlantsBack);
        Expect(watering, "water_particle", watering.Object("plant_1").Transform.LocalScale.X > before ? 1 : 0, "plant 1 grown");
    }

    /// <summary>The measured state is the one meant: particles out and hitting.</summary>
    private static void Expect(GamePlayer player, string particles, int hits, string what)
    {
        int live = player.Object(particles).GetComponent<ParticleSystem>()!.ParticleCount;
        if (live == 0 || hits == 0) throw new InvalidOperationException($"{particles}: {live} particles, {hits} {what}");
        Console.WriteLine($"// {particles}: {live} particles, {hits} {what}");
    }

    private static GamePlayer Field()
    {
        var player = GameContent.Start("scene_1");
        player.Advance(3);
        return player;
    }

    private static void SwitchOn(GamePlayer player, string collider) => player.Object(collider).GetComponent<BoxCollider>()!.Enabled = true;

    /// <summary>The tool held over the field with its particles on, as the child holds it.</summary>
    private static void Pour(GamePlayer player, string tool, string particles, Vector3 over)
    {
        player.Object(tool).Transform.Position = over;
        player.Object(particles).GetComponent<ParticleSystem>()!.Play();
    }

    /// <summary>Two seconds of pouring, so the particles are at their steady number.</summary>
    private static void Settle(GamePlayer player, Action holdBack)
    {
        for (int i = 0; i < 120; i++) { holdBack(); player.Step(); }
    }

    private void HoldPlantsBack()
    {
        foreach (var bar in plantBars) bar.FillAmount = 0;
    }

    [Benchmark]
    public void StepWhileTheBagSpreads()
    {
        fertilizerBar.FillAmount = 0;
        spreading.Step();
    }

    [Benchmark]
    public void StepWhileTheBucketWaters()
    {
        HoldPlantsBack();
        watering.Step();
    }
}
