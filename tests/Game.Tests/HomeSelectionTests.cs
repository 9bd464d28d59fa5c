namespace Velmo.Game.Tests;

public class HomeSelectionTests
{
    [Theory]
    [InlineData("HomeScene")]
    [InlineData("SelectionScene")]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void The_scene_file_loads_without_problems(string scene)
    {
        var problems = GameContent.Library().ValidateAll().Where(p => p.File == $"scenes/{scene}.yaml").Select(p => p.Message);
        Assert.Empty(problems);
        Assert.Contains(scene, GameContent.Library().SceneFiles);
    }
}
