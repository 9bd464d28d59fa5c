namespace Velmo.Engine;

/// <summary>
/// The order of world items, as a key of four unsigned words compared most significant first: sorting layer, sorting
/// order, depth (farther first), then creation (an object's own pictures before what it gives off, as its particles). Items alike in all four
/// keep the order they were walked in. The sort is a stable radix sort, least significant digit first, over only the
/// digits in which the items differ, so a frame whose orders all change costs a few linear passes; scratch arrays are
/// kept between sorts.
/// </summary>
internal sealed class WorldOrder
{
    private const int Words = 4;
    private const int DigitBits = 8;
    private const int Radix = 1 << DigitBits;

    // Word w of item i at [i * Words + w]; word 0 is the least significant.
    private ulong[] keys = [];
    private int[] order = [];
    private int[] spare = [];
    private readonly int[] counts = new int[Radix];

    /// <summary>The key words of an item, least significant first.</summary>
    private static void KeyOf(in WorldItem item, Span<ulong> key)
    {
        key[0] = (ulong)item.Id << 1 | (item.Source is IWorldDrawn { IsOwnPicture: false } ? 1UL : 0);
        key[1] = Farther(item.Z);
        key[2] = (uint)(item.Order ^ int.MinValue);
        key[3] = (uint)(item.Layer ^ int.MinValue);
    }

    /// <summary>Depths as keys that grow as the depth falls: farther first. Equal depths (0 and -0) and all NaNs, last as in float comparison, share a key.</summary>
    private static ulong Farther(float z)
    {
        if (float.IsNaN(z)) return uint.MaxValue;
        uint bits = BitConverter.SingleToUInt32Bits(z + 0f);
        uint rising = (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
        return ~rising;
    }

    /// <summary>Which of two items comes first: below zero when <paramref name="a"/> is drawn under <paramref name="b"/>, zero when alike in every key.</summary>
    public static int Compare(in WorldItem a, in WorldItem b)
    {
        Span<ulong> ka = stackalloc ulong[Words], kb = stackalloc ulong[Words];
        KeyOf(a, ka);
        KeyOf(b, kb);
        for (int w = Words - 1; w >= 0; w--)
            if (ka[w] != kb[w]) return ka[w] < kb[w] ? -1 : 1;
        return 0;
    }

    /// <summary>Puts the walked items into <paramref name="sorted"/> in order.</summary>
    public void Sort(List<WorldItem> walked, List<WorldItem> sorted)
    {
        int n = walked.Count;
        sorted.Clear();
        if (n == 0) return;
        if (order.Length < n)
        {
            int size = Math.Max(n, order.Length * 2);
            (keys, order, spare) = (new ulong[size * Words], new int[size], new int[size]);
        }
        Span<ulong> differ = stackalloc ulong[Words];
        differ.Clear();
        // Walked in order already, by every key or at least by creation: those passes would change nothing.
        bool inOrder = true, creationInOrder = true;
        var first = keys.AsSpan(0, Words);
        for (int i = 0; i < n; i++)
        {
            var key = keys.AsSpan(i * Words, Words);
            KeyOf(walked[i], key);
            order[i] = i;
            if (i == 0) continue;
            var before = keys.AsSpan((i - 1) * Words, Words);
            for (int w = 0; w < Words; w++) differ[w] |= key[w] ^ first[w];
            if (key[0] < before[0]) creationInOrder = false;
            if (inOrder && Less(key, before)) inOrder = false;
        }
        if (!inOrder)
            for (int w = creationInOrder ? 1 : 0; w < Words; w++)
                for (int shift = 0; shift < 64 && differ[w] >> shift != 0; shift += DigitBits)
                    if ((differ[w] >> shift & (Radix - 1)) != 0) Pass(n, w, shift);
        for (int i = 0; i < n; i++) sorted.Add(walked[order[i]]);
    }

    private static bool Less(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b)
    {
        for (int w = Words - 1; w >= 0; w--)
            if (a[w] != b[w]) return a[w] < b[w];
        return false;
    }

    /// <summary>One stable counting pass on a digit of one word.</summary>
    private void Pass(int n, int word, int shift)
    {
        Array.Clear(counts);
        for (int i = 0; i < n; i++) counts[(int)(keys[i * Words + word] >> shift) & (Radix - 1)]++;
        for (int d = 0, sum = 0; d < Radix; d++) (counts[d], sum) = (sum, sum + counts[d]);
        for (int i = 0; i < n; i++)
        {
            int item = order[i];
            spare[counts[(int)(keys[item * Words + word] >> shift) & (Radix - 1)]++] = item;
        }
        (order, spare) = (spare, order);
    }
}
