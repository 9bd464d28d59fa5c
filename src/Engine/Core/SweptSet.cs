namespace Velmo.Engine;

/// <summary>A member of a <see cref="SweptSet{T}"/>: it carries its place in the one set it is in.</summary>
internal interface ISweptMember
{
    int SweptIndex { get; set; }
}

/// <summary>Whether any member of a scene's sets has left since the last sweep, so a quiet frame sweeps nothing.</summary>
internal sealed class SweepPoint
{
    public bool Due;
}

/// <summary>
/// The members of one system (the scripts, colliders, particle systems, animators, sounds or tweens of a scene) in
/// the order they joined. A member leaves at once by a mark, so no walk meets it again, but the set is compacted
/// only at the frame's sweep point: no walk ever sees the set change under it. A walk goes by index up to the count
/// at its start and skips the empty places, so members that join during a walk wait for the next one.
/// </summary>
internal sealed class SweptSet<T>(SweepPoint point) where T : class, ISweptMember
{
    private T?[] items = new T?[8];
    private int count;
    private int left;

    /// <summary>Places in the set, empty ones included: the bound of a walk.</summary>
    public int Count => count;

    /// <summary>Members that have not left.</summary>
    public int LiveCount => count - left;

    /// <summary>The member at a place, or null where one has left since the last sweep.</summary>
    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        item.SweptIndex = count;
        items[count++] = item;
    }

    /// <summary>Marks the member as gone; a member that is not in the set is left alone.</summary>
    public void Remove(T item)
    {
        int i = item.SweptIndex;
        if (i < 0 || i >= count || items[i] != item) return;
        items[i] = null;
        item.SweptIndex = -1;
        left++;
        point.Due = true;
    }

    public bool Contains(T item) => item.SweptIndex >= 0 && item.SweptIndex < count && items[item.SweptIndex] == item;

    /// <summary>Closes the gaps left by members that have gone, keeping the order of the rest.</summary>
    public void Sweep()
    {
        if (left == 0) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (items[i] is not { } item) continue;
            item.SweptIndex = kept;
            items[kept++] = item;
        }
        Array.Clear(items, kept, count - kept);
        count = kept;
        left = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } item) item.SweptIndex = -1;
        Array.Clear(items, 0, count);
        count = left = 0;
    }

    /// <summary>The members in order, for walks that may allocate (loading, hashing, tests).</summary>
    public IEnumerable<T> Live
    {
        get
        {
            for (int i = 0; i < count; i++)
                if (items[i] is { } item) yield return item;
        }
    }
}
