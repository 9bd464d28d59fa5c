using System.Globalization;
using System.Numerics;

namespace Velmo.Engine.Loading;

/// <summary>
/// Reads typed values out of YAML nodes on behalf of one subject (an object, an animation, the project), so every
/// error names the node's file and line and what it belongs to.
/// </summary>
internal readonly struct Reader(string subject)
{
    public static Reader ForObject(string name) => new($"object \"{name}\"");

    public ContentFileError Error(YNode at, string problem) => new(at.At.File, at.At.Line, subject, problem);

    /// <summary>A mapping whose keys must all be among <paramref name="keys"/>, each written once.</summary>
    public YMap Map(YNode node, string what, params string[] keys)
    {
        var map = AnyMap(node, what);
        foreach (var (k, _) in map.Entries)
            if (Array.IndexOf(keys, k.Value) < 0)
                throw Error(k, $"unknown key \"{k.Value}\" in {what}{Hint.For(k.Value, keys)}");
        return map;
    }

    /// <summary>A mapping with free keys (names of fields, states, parameters), each written once.</summary>
    public YMap AnyMap(YNode node, string what)
    {
        if (node is not YMap map) throw Error(node, $"{what} must be a mapping of keys to values");
        if (map.FirstDuplicate() is { } dup) throw Error(dup, $"duplicate key \"{dup.Value}\" in {what}");
        return map;
    }

    public YList List(YNode node, string what) =>
        node as YList ?? throw Error(node, $"{what} must be a list");

    /// <summary>A list, or a single value taken as a list of one.</summary>
    public IReadOnlyList<YNode> OneOrMany(YNode node) => node is YList list ? list.Items : [node];

    public YScalar Scalar(YNode node, string what) =>
        node as YScalar ?? throw Error(node, $"{what} must be a single value");

    public YNode Required(YMap map, string key, string what) =>
        map[key] ?? throw Error(map, $"{what} needs \"{key}\"");

    public string Text(YNode node, string what) => Scalar(node, what).Value;

    public float Float(YNode node, string what)
    {
        var s = Scalar(node, what);
        return float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw Error(node, $"{what} must be a number, not \"{s.Value}\"");
    }

    public int Int(YNode node, string what)
    {
        var s = Scalar(node, what);
        return int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Error(node, $"{what} must be a whole number, not \"{s.Value}\"");
    }

    public bool Bool(YNode node, string what)
    {
        var s = Scalar(node, what);
        if (string.Equals(s.Value, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(s.Value, "false", StringComparison.OrdinalIgnoreCase)) return false;
        throw Error(node, $"{what} must be true or false, not \"{s.Value}\"");
    }

    public Vector2 Vec2(YNode node, string what)
    {
        var items = Numbers(node, what, 2, 2);
        return new Vector2(items[0], items[1]);
    }

    /// <summary>[x, y] or [x, y, z]; a missing z takes <paramref name="z"/>.</summary>
    public Vector3 Vec3(YNode node, string what, float z = 0)
    {
        var items = Numbers(node, what, 2, 3);
        return new Vector3(items[0], items[1], items.Length == 3 ? items[2] : z);
    }

    private float[] Numbers(YNode node, string what, int min, int max)
    {
        var list = node as YList;
        if (list == null || list.Items.Count < min || list.Items.Count > max)
            throw Error(node, $"{what} must be a list of {(min == max ? $"{min}" : $"{min} or {max}")} numbers");
        var values = new float[list.Items.Count];
        for (int i = 0; i < values.Length; i++) values[i] = Float(list.Items[i], what);
        return values;
    }

    /// <summary>"#rrggbb", "#rrggbbaa" or [r, g, b, a] with components 0 to 1 (alpha optional).</summary>
    public Color Color(YNode node, string what)
    {
        if (node is YScalar s)
            return Engine.Color.TryParseHex(s.Value, out var c) ? c : throw Error(node, $"{what} must be a colour such as \"#ff8800\", not \"{s.Value}\"");
        if (node is not YList { Items.Count: >= 3 and <= 4 })
            throw Error(node, $"{what} must be \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
        var v = Numbers(node, what, 3, 4);
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1);
    }

    public bool IsColor(YNode node) =>
        node is YScalar s ? s.Value.StartsWith('#') : node is YList { Items.Count: 3 or 4 } l && l.Items.All(i => i is YScalar);

    public T Enum<T>(YNode node, string what) where T : struct, System.Enum => (T)Enum(typeof(T), node, what);

    public object Enum(Type type, YNode node, string what)
    {
        var s = Scalar(node, what);
        foreach (var name in System.Enum.GetNames(type))
            if (string.Equals(name, s.Value, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse(type, name);
        throw Error(node, $"{what} must be one of {string.Join(", ", System.Enum.GetNames(type).Select(n => n.ToLowerInvariant()))}, not \"{s.Value}\"");
    }
}
