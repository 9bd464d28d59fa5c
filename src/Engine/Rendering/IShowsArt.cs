namespace Velmo.Engine;

/// <summary>A component that shows a piece of art: a renderer, a UI image, a particle system.</summary>
public interface IShowsArt
{
    /// <summary>What the window keeps for it between frames (where its art lies); the engine never reads it.</summary>
    object? DrawCache { get; set; }
}
