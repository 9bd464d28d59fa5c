using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmo.Engine.Loading;

/// <summary>A shared object description from a template file, used by name.</summary>
internal sealed record Template(string Name, YMap Body);

/// <summary>
/// Turns an object entry of a scene file into the plain object descriptions it stands for: a repeat block becomes
/// one description per index with <c>{i}</c> filled and its placement applied, and a <c>use</c> of a template
/// becomes the template's keys with this entry's keys over them. Children are expanded when they are built.
/// </summary>
internal sealed partial class Templates(IReadOnlyDictionary<string, Template> templates)
{
    [GeneratedRegex(@"\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex Placeholder();

    public IEnumerable<YMap> Expand(YNode entry, SceneBudget budget)
    {
        var r = Reader.ForObject(NameOf(entry));
        var map = r.AnyMap(entry, "an object");
        foreach (var (one, values) in Repeat(map, r, budget))
            yield return Use(one, values, [], budget);
    }

    /// <summary>The written name of an entry, for errors raised before it is expanded.</summary>
    public static string NameOf(YNode entry) => (entry as YMap)?["name"] is YScalar s ? s.Value : "(unnamed)";

    /// <summary>The inclusive index range of a <c>repeat: { from, to }</c>, checked.</summary>
    public static (int From, int To) Range(YNode repeat, Reader r)
    {
        var range = r.Map(repeat, "repeat", "from", "to");
        int from = r.Int(r.Required(range, "from", "repeat"), "repeat from");
        int to = r.Int(r.Required(range, "to", "repeat"), "repeat to");
        if (to < from) throw r.Error(repeat, $"repeat runs from {from} to {to}: \"to\" must not be below \"from\"");
        if (checked((long)to - from) >= ContentLimits.RepeatCount)
            throw r.Error(repeat, $"a repeat block makes at most {ContentLimits.RepeatCount} objects");
        return (from, to);
    }

    private static IEnumerable<(YMap Map, IReadOnlyDictionary<string, YNode> Values)> Repeat(YMap map, Reader r, SceneBudget budget)
    {
        var grid = map["grid"];
        var positions = map["positions"];
        if (map["repeat"] is not { } repeat)
        {
            if ((grid ?? positions) is { } stray) throw r.Error(stray, "grid and positions place the objects of a repeat block; this object has no repeat");
            yield return (map, new Dictionary<string, YNode>());
            yield break;
        }
        var (from, to) = Range(repeat, r);
        if (grid != null && positions != null) throw r.Error(positions, "a repeat block is placed by grid or by positions, not both");
        if ((grid ?? positions) != null && map["position"] is { } fixedAt)
            throw r.Error(fixedAt, "a repeat block placed by grid or positions takes no position");

        Func<int, System.Numerics.Vector3>? place = null;
        if (grid != null)
        {
            var g = r.Map(grid, "grid", "columns", "start", "step");
            int columns = r.Int(r.Required(g, "columns", "grid"), "grid columns");
            if (columns < 1) throw r.Error(g["columns"]!, "grid columns must be at least 1");
            var start = r.Vec3(r.Required(g, "start", "grid"), "grid start");
            var step = r.Vec2(r.Required(g, "step", "grid"), "grid step");
            place = k => start + new System.Numerics.Vector3(k % columns * step.X, k / columns * step.Y, 0);
        }
        else if (positions != null)
        {
            var list = r.List(positions, "positions");
            if (list.Items.Count != to - from + 1)
                throw r.Error(positions, $"positions lists {list.Items.Count} places for {to - from + 1} objects");
            var points = list.Items.Select(p => r.Vec3(p, "a position")).ToArray();
            place = k => points[k];
        }

        var body = Without(map, "repeat", "grid", "positions");
        // Counted from 0, so a range that ends at int.MaxValue ends too.
        for (int k = 0; k <= to - from; k++)
        {
            int i = from + k;
            var values = new Dictionary<string, YNode> { ["i"] = new YScalar(i.ToString(CultureInfo.InvariantCulture), false, repeat.At) };
            var one = (YMap)Fill(body, values, strict: false, r, budget, root: true);
            if (place != null) one = With(one, "position", Point(place(k), (grid ?? positions)!.At));
            yield return (one, values);
        }
    }

    private YMap Use(YMap map, IReadOnlyDictionary<string, YNode> outer, IReadOnlyList<string> chain, SceneBudget budget)
    {
        var r = Reader.ForObject(NameOf(map));
        if (map["use"] is not { } use)
        {
            if (map["with"] is { } stray) throw r.Error(stray, "\"with\" fills the parameters of a template; this object uses none");
            return map;
        }
        var name = r.Text(use, "use");
        if (!templates.TryGetValue(name, out var template))
            throw r.Error(use, $"unknown template \"{name}\"{Hint.For(name, templates.Keys)}");
        if (chain.Contains(name)) throw r.Error(use, $"template \"{name}\" uses itself ({string.Join(" -> ", chain.Append(name))})");

        var values = new Dictionary<string, YNode>(outer);
        if (map["with"] is { } with)
            foreach (var (k, v) in r.AnyMap(with, "with").Entries) values[k.Value] = v;

        var body = Use((YMap)Fill(template.Body, values, strict: true, Reader.ForObject(NameOf(template.Body)), budget, root: true), values, [.. chain, name], budget);
        return Merge(body, Without(map, "use", "with"));
    }

    /// <summary>Template keys first, the using entry's over them: mappings merge key by key, children append, anything else is replaced.</summary>
    private static YMap Merge(YMap under, YMap over)
    {
        var entries = new List<KeyValuePair<YScalar, YNode>>();
        foreach (var (k, v) in under.Entries)
        {
            var mine = over[k.Value];
            if (mine == null) entries.Add(new(k, v));
            else if (k.Value == "children" && v is YList a && mine is YList b) entries.Add(new(k, new YList([.. a.Items, .. b.Items], b.At)));
            else if (v is YMap ma && mine is YMap mb) entries.Add(new(k, Merge(ma, mb)));
            else entries.Add(new(Key(over, k.Value), mine));
        }
        foreach (var (k, v) in over.Entries)
            if (!under.Has(k.Value)) entries.Add(new(k, v));
        return new YMap(entries, over.At);
    }

    private static YScalar Key(YMap map, string key) => map.Entries.First(e => e.Key.Value == key).Key;

    /// <summary>
    /// Copies a node with <c>{name}</c> placeholders filled. A scalar that is just a placeholder takes the value's
    /// node whole (so a parameter can be a list). Strict filling (templates) fails on a placeholder without a value;
    /// a repeat fills only its own index and leaves nested repeat blocks to fill theirs.
    /// </summary>
    private static YNode Fill(YNode node, IReadOnlyDictionary<string, YNode> values, bool strict, Reader r, SceneBudget budget, bool root = false, bool leaveIndex = false)
    {
        budget.Copied(node, r);
        switch (node)
        {
            case YScalar s when s.Value.Contains('{'):
                {
                    var whole = Placeholder().Match(s.Value);
                    if (whole.Success && whole.Length == s.Value.Length && !(leaveIndex && whole.Groups[1].Value == "i")
                        && values.TryGetValue(whole.Groups[1].Value, out var all))
                    {
                        Charge(all, r, budget);
                        return all with { At = s.At };
                    }
                    // Measured before it is made: a parameter that doubles at every level of nesting would otherwise
                    // be built long before any count of values noticed it.
                    long length = s.Value.Length;
                    foreach (Match m in Placeholder().Matches(s.Value))
                        if (!(leaveIndex && m.Groups[1].Value == "i") && values.TryGetValue(m.Groups[1].Value, out var v) && v is YScalar vs)
                            length += vs.Value.Length - m.Length;
                    budget.Text(length, s, r);
                    var text = Placeholder().Replace(s.Value, m =>
                    {
                        if (leaveIndex && m.Groups[1].Value == "i") return m.Value;
                        if (values.TryGetValue(m.Groups[1].Value, out var v))
                            return v is YScalar vs ? vs.Value : throw r.Error(s, $"parameter {m.Value} is a list or mapping and cannot be part of the text \"{s.Value}\"");
                        return strict ? throw r.Error(s, $"no value for {m.Value}: give it under \"with\" where the template is used") : m.Value;
                    });
                    return s with { Value = text };
                }
            case YList l:
                return l with { Items = l.Items.Select(i => Fill(i, values, strict, r, budget, leaveIndex: leaveIndex)).ToArray() };
            case YMap m when !root && m.Has("repeat") && !strict:
                return m;
            case YMap m:
                {
                    // A nested repeat block keeps its own {i} for when it is expanded.
                    bool leave = leaveIndex || (!root && m.Has("repeat"));
                    return m with { Entries = m.Entries.Select(e => new KeyValuePair<YScalar, YNode>(e.Key, Fill(e.Value, values, strict, r, budget, leaveIndex: leave))).ToArray() };
                }
            default:
                return node;
        }
    }

    /// <summary>
    /// Counts a parameter's value as copied where it is placed whole: it is shared, not copied, but whatever reads the
    /// object walks it as often as it is placed.
    /// </summary>
    private static void Charge(YNode node, Reader r, SceneBudget budget)
    {
        budget.Copied(node, r);
        switch (node)
        {
            case YScalar s:
                budget.Text(s.Value.Length, s, r);
                break;
            case YList l:
                foreach (var item in l.Items) Charge(item, r, budget);
                break;
            case YMap m:
                foreach (var (_, v) in m.Entries) Charge(v, r, budget);
                break;
        }
    }

    private static YMap Without(YMap map, params string[] keys) =>
        map with { Entries = map.Entries.Where(e => Array.IndexOf(keys, e.Key.Value) < 0).ToArray() };

    private static YMap With(YMap map, string key, YNode value) =>
        map with { Entries = [.. map.Entries, new(new YScalar(key, true, value.At), value)] };

    private static YList Point(System.Numerics.Vector3 p, SourceSpot at) =>
        new([Number(p.X, at), Number(p.Y, at), Number(p.Z, at)], at);

    private static YScalar Number(float v, SourceSpot at) => new(v.ToString("R", CultureInfo.InvariantCulture), true, at);
}
