namespace Velmo.Engine;

/// <summary>
/// A script that sets its scene's look from the scene before it. A scene built ahead of its load is dressed on its
/// worker with the scene that will come before it, so the art listed there is only what the visit shows; its load
/// then finds it dressed.
/// </summary>
public interface IDressedAhead
{
    /// <param name="previousScene">The scene active before this one loads; null for the first scene.</param>
    void Dress(string? previousScene);
}
