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
        if (Spot(width, height) is not var (shelf, x, y)) return null;
        int w = width + gap, h = height + gap;
        if (shelf < 0)
        {
            shelves.Add((y, h, w));
            top += h;
        }
        else shelves[shelf] = shelves[shelf] with { X = x + w };
        return (x, y);
    }

    /// <summary>Whether <see cref="Place"/> would find room for a piece, leaving the page as it is.</summary>
    public bool Fits(int width, int height) => Spot(width, height) != null;

    /// <summary>The shelf a piece would go on (-1 for a new one at the top) and its corner there.</summary>
    private (int Shelf, int X, int Y)? Spot(int width, int height)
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
        if (best >= 0 && (shelves[best].Height <= h * 2 || top + h > size)) return (best, shelves[best].X, shelves[best].Y);
        if (top + h > size) return null;
        return (-1, 0, top);
    }
}
