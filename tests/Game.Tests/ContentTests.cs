namespace Velmo.Game.Tests;

/// <summary>The game's real content as a whole.</summary>
public class ContentTests
{
    [Fact]
    public void Every_scene_file_loads_without_problems_and_every_one_is_in_the_build()
    {
        var library = GameContent.Library();
        var problems = library.ValidateAll();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
        Assert.Equal(library.SceneFiles.Order(StringComparer.Ordinal), library.SceneNames.Order(StringComparer.Ordinal));
    }
}
