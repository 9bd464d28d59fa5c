using System.Numerics;

namespace Velmo.Engine;

/// <summary>A piece of art by name, with its size in world units (100 art units to one).</summary>
public sealed record Sprite(string Name, Vector2 Size)
{
    public override string ToString() => Name;
}
