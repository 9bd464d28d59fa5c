using System.Collections;

namespace Velmo.Engine;

/// <summary>
/// The most recent items of a record that would otherwise grow for as long as the game runs (the log, the ad
/// requests): a ring that keeps the last <see cref="Capacity"/> items, oldest first, and counts every item added.
/// </summary>
public sealed class RecentList<T>(int capacity) : IReadOnlyList<T>
{
    private readonly List<T> items = [];
    private int oldest;

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    /// <summary>Items ever added, the ones the ring has let go included.</summary>
    public long Added { get; private set; }

    public int Count => items.Count;

    public T this[int index] =>
        (uint)index < (uint)items.Count ? items[(oldest + index) % items.Count] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        Added++;
        if (items.Count < Capacity)
        {
            items.Add(item);
            return;
        }
        items[oldest] = item;
        oldest = (oldest + 1) % Capacity;
    }

    public void Clear()
    {
        items.Clear();
        oldest = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < items.Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
