namespace Velmo.Game.Tests;

/// <summary>Where a story starts in the game's content: the first of its scenes.</summary>
internal static class StoryStart
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load(GameContent.Root));

    extension(Story story)
    {
        public string StartScene => Content.Value.StoryScenes(story.Name).Scenes[0];
    }
}
