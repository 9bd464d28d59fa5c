using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>
/// A lever scene's script as the washing watches of <see cref="on_trigger"/> reach it: through its object "scene_4",
/// for the hint that shows the child to pull the lever. A lever scene implements it explicitly over its field.
/// </summary>
public interface ILeverHint
{
    SceneObject? black_image { get; }
}
