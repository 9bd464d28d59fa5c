using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// A hint a scene shows by itself (a hand, a glowing ring) at a button or a tool. The idle hint stays away while such a
/// hint points, so that one hand points at a time.
/// </summary>
public interface ISceneHint
{
    /// <summary>The thing this hint points at now; null while it is hidden.</summary>
    SceneObject? Pointing { get; }
}
