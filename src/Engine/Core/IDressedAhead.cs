namespace Velmo.Engine;

/// <summary>
/// A script that sets its scene's look from the scene before it or from the game's shared state (the design chosen),
/// and says what will not show (<see cref="Scene.WillNotShow"/>). A scene built ahead of its load is dressed on its
/// worker, so the art listed there is only what the visit shows; its load then finds it dressed. Dressing reads
/// class-level fields but changes nothing outside its own scene.
/// </summary>
public interface IDressedAhead
{
    /// <param name="previousScene">The scene active before this one loads; null for the first scene.</param>
    void Dress(string? previousScene);
}
