using Velmo.Engine;
using Velmo.Engine.Playing;

namespace Velmo.Game;

/// <summary>How the tests start the game: a strict player on the content beside them.</summary>
public static class GameStart
{
    extension(GameContent)
    {
        /// <summary>A strict player on the content beside the program, started at a scene (the project's start scene by default).</summary>
        /// <param name="prepare">Sets up the game's shared state in the new runtime before the scene loads.</param>
        public static GamePlayer Start(string? scene = null, int seed = 1, HeadlessPlatform? platform = null, Action? prepare = null) =>
            GamePlayer.FromLibrary(GameContent.Library(), new PlayOptions
            {
                StartScene = scene,
                Seed = seed,
                Platform = platform ?? new HeadlessPlatform(),
                Prepare = prepare == null ? null : _ => prepare(),
            });
    }
}
