/*
 * Loads the game's real content and a deliberately incomplete folder, to check that the first is
 * sound and the second is refused with a clear message.
 */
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
        // Sorting both lists makes order irrelevant, so the test fails for a scene file missing
        // from the build list and for a listed scene without a file.
        Assert.Equal(library.SceneFiles.Order(StringComparer.Ordinal), library.SceneNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_content_folder_without_its_project_file_is_reported_as_missing_it()
    {
        var root = Directory.CreateTempSubdirectory("velmo-noproject-").FullName;
        try
        {
            // One scene file is present, so the missing project file is what gets reported.
            Directory.CreateDirectory(Path.Combine(root, "scenes", "shell"));
            File.WriteAllText(Path.Combine(root, "scenes", "shell", "HomeScene.yaml"), "scene: HomeScene\nobjects:\n  - name: Background\n    sprite: { layer: Background }\n");
            var e = Assert.Throws<Velmo.Engine.Loading.ContentFileError>(() => GameContent.Load(root));
            Assert.StartsWith("scenes/project.yaml:1: is missing", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
