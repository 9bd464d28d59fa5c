using Velmo.Engine;
using Velmo.Engine.Testing;

namespace Velmo.Game.Tests;

public class Scene3Tests
{
    [Fact]
    public void Scene_file_validates()
    {
        var problems = GameContent.Library().ValidateAll().Where(p => p.ToString()!.Contains("Scene3")).ToList();
        Assert.Empty(problems);
    }

    [Fact]
    public void Loads()
    {
        var h = GameContent.Start("Scene3");
        h.Advance(1);
    }
}
