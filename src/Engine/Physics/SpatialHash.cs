using System.Numerics;

namespace Velmo.Engine;

/// <summary>The grid cells a box's bounds cover, inclusive.</summary>
internal readonly record struct CellRange(int X0, int Y0, int X1, int Y1)
{
    public long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1);

    public static CellRange Of(Vector2 min, Vector2 max) =>
        new(SpatialHash.CellOf(min.X), SpatialHash.CellOf(min.Y), SpatialHash.CellOf(max.X), SpatialHash.CellOf(max.Y));
}

/// <summary>
/// A uniform grid hashed into a fixed number of buckets; each bucket lists the colliders of the cells that map
/// to it. Different cells may share a bucket, so a lookup still checks bounds. Boxes covering many cells (a
/// background, a whole field) are kept in one list that every lookup checks, rather than in hundreds of cells.
/// A collider's cells and whether it is oversized are its own (<see cref="BoxCollider.Cells"/>), the same in every
/// grid it is in; <paramref name="holds"/> tells which colliders this grid holds.
/// </summary>
internal sealed class SpatialHash(Func<BoxCollider, bool> holds)
{
    public const float CellSize = 1f;
    public const int MaxCellsPerBox = 64;
    // Keeps cell numbers (and their products in the hash) far from overflow for stray far-away objects.
    private const int CellLimit = 1 << 20;

    // A bucket's list is made at its first collider: most scenes use few of them, and every scene (those built
    // aside only to be looked at included) has two grids.
    private List<BoxCollider>?[] buckets = new List<BoxCollider>?[1024];
    private int entries;

    public readonly List<BoxCollider> Oversized = [];

    public static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -CellLimit, CellLimit);

    /// <summary>The colliders of the cell's bucket, to be read only.</summary>
    public List<BoxCollider> BucketOf(int cx, int cy) => buckets[Hash(cx, cy)] ?? None;

    private static readonly List<BoxCollider> None = [];

    public void Insert(BoxCollider c, SweptSet<BoxCollider> all)
    {
        if (c.Oversized) { Oversized.Add(c); return; }
        var r = c.Cells;
        for (int y = r.Y0; y <= r.Y1; y++)
            for (int x = r.X0; x <= r.X1; x++)
                (buckets[Hash(x, y)] ??= []).Add(c);
        entries += (int)r.Count;
        if (entries > buckets.Length * 2) Grow(all);
    }

    public void Remove(BoxCollider c)
    {
        if (c.Oversized) { Oversized.Remove(c); return; }
        var r = c.Cells;
        for (int y = r.Y0; y <= r.Y1; y++)
            for (int x = r.X0; x <= r.X1; x++)
            {
                var list = buckets[Hash(x, y)]!;
                int i = list.IndexOf(c);
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        entries -= (int)r.Count;
    }

    private void Grow(SweptSet<BoxCollider> all)
    {
        buckets = new List<BoxCollider>?[buckets.Length * 4];
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not { Oversized: false } c || !holds(c)) continue;
            var r = c.Cells;
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int x = r.X0; x <= r.X1; x++)
                    (buckets[Hash(x, y)] ??= []).Add(c);
        }
    }

    private int Hash(int x, int y) => (int)(((uint)x * 73856093u ^ (uint)y * 19349663u) & (uint)(buckets.Length - 1));
}
