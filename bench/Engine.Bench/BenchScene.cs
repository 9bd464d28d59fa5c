using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>An empty scene to fill in code, and a runtime standing in it.</summary>
internal sealed class BenchScene : ISceneSource
{
    public bool Has(string sceneName) => sceneName == "bench";
    public void Build(string sceneName, Scene scene) { }

    public static Runtime Start(int seed = 1)
    {
        var runtime = new Runtime(new RuntimeOptions { Scenes = new BenchScene(), Seed = seed });
        runtime.LoadScene("bench");
        return runtime;
    }
}
