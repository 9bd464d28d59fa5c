namespace Velmo.Desktop.Art;

/// <summary>
/// Places rectangles on a square page in shelves (rows as tall as their tallest piece), with a transparent gap
/// around each so filtering never picks up a neighbour. Pure arithmetic, so it is tested without a GPU.
/// </summary>
public sealed class AtlasPacker(int size, int gap = 2)
{
    private readonly List<(int Y, int Height, int X)> shelves = [];
    private int top;

    public int Size => size;

    /// <summary>The top-left corner for a piece, or null when the page has no room for it.</summary>
    public (int X, int Y)? Place(int width, int height)
    {
        int w = width + gap, h = height + gap;
        if (w > size || h > size) return null;
        // The shelf that wastes least height, among those the piece fits on.
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height >= h && s.X + w <= size && (best < 0 || s.Height < shelves[best].Height)) best = i;
        }
        if (best >= 0 && shelves[best].Height <= h * 2)
        {
            var s = shelves[best];
            shelves[best] = s with { X = s.X + w };
            return (s.X, s.Y);
        }
        if (top + h > size)
        {
            if (best < 0) return null;
            var s = shelves[best];
            shelves[best] = s with { X = s.X + w };
            return (s.X, s.Y);
        }
        shelves.Add((top, h, w));
        top += h;
        return (0, shelves[^1].Y);
    }
}
