using System.Numerics;

namespace Velmo.Engine;

/// <summary>A piece of art by name, with its size in world units (100 art units to one) and its pivot (0..1, y up).</summary>
public sealed record Sprite(string Name, Vector2 Size)
{
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public override string ToString() => Name;
}
