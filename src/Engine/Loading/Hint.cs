/*
 * Builds the ending of an error message about an unknown name. For picks the closest known name by
 * the edit count from Distance, and lists the known names when none is close.
 */
namespace Velmo.Engine.Loading;

/// <summary>The tail of an "unknown name" message: the nearest known name when one is close, else the short list of names.</summary>
internal static class Hint
{
    public static string For(string name, IEnumerable<string> known)
    {
        var names = known.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        // A quarter of the typed length may differ, and at least one edit: 8 letters allow 2. Ties
        // go to the first name in ordinal order; no match leaves Name null.
        var nearest = names.Select(n => (Name: n, Distance: Distance(name.ToLowerInvariant(), n.ToLowerInvariant())))
            .Where(n => n.Distance <= Math.Max(1, name.Length / 4)).OrderBy(n => n.Distance).FirstOrDefault();
        if (nearest.Name != null) return $" (did you mean \"{nearest.Name}\"?)";
        return names.Length is > 0 and <= 20 ? $" (known: {string.Join(", ", names)})" : "";
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
