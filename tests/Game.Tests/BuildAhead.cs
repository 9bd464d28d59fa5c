using Velmo.Engine;

namespace Velmo.Game.Tests;

public static class BuildAhead
{
    /// <summary>The scene built ahead of its load on a worker, as the window's look sees it there.</summary>
    public static Scene Of(Runtime runtime, string name)
    {
        Scene? ahead = null;
        using var built = new ManualResetEventSlim();
        runtime.BuildAhead(name, scene => { ahead = scene; built.Set(); });
        Assert.True(built.Wait(TimeSpan.FromSeconds(30)), $"{name} was not built ahead");
        return ahead!;
    }
}
