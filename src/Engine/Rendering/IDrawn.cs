using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A component that is drawn: what art it shows and how big, and the quads it is drawn as. The frame's walk, the
/// window's list of a scene's art and the drawer all go through it, so a new drawn kind is one class.
/// </summary>
public interface IDrawn
{
    /// <summary>What the window keeps for it between frames (where its art lies); the engine never reads it.</summary>
    object? DrawCache { get; set; }

    /// <summary>The art it shows, or none (plain quads, or nothing).</summary>
    Sprite? Art { get; }

    /// <summary>The density its art is drawn at on a view of this measure.</summary>
    float ArtDensity(in ArtView view);

    /// <summary>Its quads, from the space it lives in (the world, or its canvas) through <paramref name="toScreen"/> to screen pixels.</summary>
    void Emit(IQuadSink sink, Matrix3x2 toScreen);
}

/// <summary>A drawn component of the world, ordered with the others by sorting layer, sorting order, depth and creation.</summary>
public interface IWorldDrawn : IDrawn
{
    /// <summary>Whether it shows anything now (enabled, not destroyed, something to show), its object being active.</summary>
    bool Shows { get; }

    int SortingLayer { get; }

    int SortingOrder { get; }

    /// <summary>
    /// Whether it is its object's own picture (a sprite, a mesh) rather than something the object gives off
    /// (particles): a collider takes its place in the press order from its object's own pictures, and what an
    /// object gives off is drawn over them.
    /// </summary>
    bool IsOwnPicture { get; }
}

/// <summary>
/// How large the view shows things: screen pixels to a world unit and to a screen canvas unit. Ahead, the scene is
/// being built rather than drawn, so what waits to grow in from nothing is taken at its full size.
/// </summary>
public readonly record struct ArtView(float PixelsPerUnit, float PixelsPerCanvasUnit, bool Ahead);

/// <summary>Where a piece of art lies for the sink: its texture, and its place there as the unit square's corners (u at x 0, v at y 0, u at x 1, v at y 1).</summary>
public readonly record struct ArtPlace(uint Texture, Vector4 Uv);

/// <summary>Takes a frame's quads, in order; the window's drawer implements it.</summary>
public interface IQuadSink
{
    /// <summary>Where a drawn component's art lies now, or false while it is not made yet (then nothing of it is drawn).</summary>
    bool TryPlace(IDrawn drawn, Sprite art, out ArtPlace place);

    /// <summary>A quad of no art, in its tint alone.</summary>
    ArtPlace Plain { get; }

    /// <summary>One quad: the unit square (0..1, y up) through a matrix to screen pixels, showing a place, tinted.</summary>
    void Quad(in ArtPlace place, Matrix3x2 toScreen, Color color);
}

/// <summary>Arithmetic the drawn kinds share.</summary>
public static class DrawnMath
{
    /// <summary>An object's full world matrix (rotation, scale, shear, flips) followed by a mapping to the screen.</summary>
    public static Matrix3x2 Through(Matrix4x4 objectMatrix, Matrix3x2 toScreen) =>
        new Matrix3x2(objectMatrix.M11, objectMatrix.M12, objectMatrix.M21, objectMatrix.M22, objectMatrix.M41, objectMatrix.M42) * toScreen;

    /// <summary>How much a world matrix scales x and y.</summary>
    public static Vector2 Scale(Matrix4x4 m) => new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
