/*
 * Times lookups by name in one scene that Setup loads once from the text below. The benchmarks ask
 * for the parent object, the last grain and an absent name, with the parent as baseline.
 */
using BenchmarkDotNet.Attributes;
using Velmo.Engine;
using Velmo.Engine.Loading;

namespace Velmo.Bench;

/// <summary>Find by name in a scene of 2,000 objects loaded from a scene file (a repeat block), as scripts do every frame.</summary>
[MemoryDiagnoser]
public class FindBench
{
    /// <summary>
    /// Both ends of the range count: 0 to 1998 gives 1,999 grains, and Rows makes 2,000.
    /// </summary>
    private const string Field = """
        scene: field
        objects:
          - name: Rows
            children:
              - repeat: { from: 0, to: 1998 }
                grid: { columns: 50, start: [-7, 4], step: [0.28, -0.2] }
                name: "fertilizer ({i})"
                tag: grains
        """;

    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var library = SceneLibrary.FromText(SceneTexts.Of(("field", Field)));
        runtime = new Runtime(new RuntimeOptions { Scenes = library });
        runtime.LoadScene("field");
        // If the last grain were missing, FindLast would silently time a miss.
        if (runtime.Find("fertilizer (1998)") == null) throw new InvalidOperationException("the bench scene did not load");
    }

    [Benchmark(Baseline = true)]
    public SceneObject? FindFirst() => runtime.Find("Rows");

    [Benchmark]
    public SceneObject? FindLast() => runtime.Find("fertilizer (1998)");

    [Benchmark]
    public SceneObject? FindMissing() => runtime.Find("fertilizer (5000)");
}
