using System.Numerics;

namespace Velmo.Engine.Loading;

/// <summary>
/// Sets a script's public fields and settable properties from a scene file. Runs after every object of the scene
/// exists, so references by object name can be resolved.
/// </summary>
internal static class FieldValues
{
    public static void Apply(SceneScript script, YMap fields, Reader r, SceneBuilder scene)
    {
        var type = script.GetType();
        var members = ScriptRegistry.Table(type).Members;
        // A script that names its own art when it needs it has its art fields checked here, not named for the scene.
        bool nameArt = script is not INamesItsOwnArt;
        foreach (var (key, value) in fields.Entries)
        {
            var member = members.GetValueOrDefault(key.Value) ?? throw r.Error(key,
                $"{type.Name} has no public field or settable property \"{key.Value}\"{Hint.For(key.Value, members.Keys)}");
            var what = $"{type.Name}.{key.Value}";
            member.Set(script, Convert(member.Kind, value, what, r, scene, nameArt));
        }
    }
    /// <summary>
    /// The entries of a list field: a YAML list, or a repeat block <c>{ repeat: { from, to }, each: "name ({i})" }</c>
    /// that stands for one entry per index, in order.
    /// </summary>
    private static IReadOnlyList<YNode> Items(YNode node, string what, Reader r)
    {
        if (node is not YMap { } m || !m.Has("repeat")) return r.List(node, what).Items;
        r.Map(m, what, "repeat", "each");
        var (from, to) = Templates.Range(m["repeat"]!, r);
        var each = r.Scalar(r.Required(m, "each", what), $"{what} each");
        var items = new YNode[to - from + 1];
        for (int k = 0; k < items.Length; k++)
            items[k] = each with { Value = each.Value.Replace("{i}", (from + k).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) };
        return items;
    }

    private static object? Convert(FieldKind kind, YNode node, string what, Reader r, SceneBuilder scene, bool nameArt)
    {
        var type = kind.Type;
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return node is YScalar { IsNull: true } ? null : Convert(FieldKind.Plain(inner), node, what, r, scene, nameArt);
        if (type == typeof(string)) return r.Scalar(node, what) is { IsNull: true, Value: not "" } ? null : r.Text(node, what);
        if (type == typeof(float)) return r.Float(node, what);
        if (type == typeof(double)) return (double)r.Float(node, what);
        if (type == typeof(int)) return r.Int(node, what);
        if (type == typeof(long)) return (long)r.Int(node, what);
        if (type == typeof(bool)) return r.Bool(node, what);
        if (type.IsEnum) return r.Enum(type, node, what);
        if (type == typeof(Color)) return r.Color(node, what);
        if (type == typeof(Vector2)) return r.Vec2(node, what);
        if (type == typeof(Vector3)) return r.Vec3(node, what);
        if (kind.Element is { } element)
        {
            var items = Items(node, what, r);
            var values = new object?[items.Count];
            for (int i = 0; i < items.Count; i++) values[i] = Convert(element, items[i], $"{what}[{i}]", r, scene, nameArt);
            return kind.Gather(values);
        }

        // Everything below is found by name; an empty value leaves the field unset.
        var s = r.Scalar(node, what);
        if (s.IsNull) return null;
        if (type == typeof(Sprite)) return scene.Art(node, s.Value, r, nameArt);
        if (type == typeof(AudioClip)) return scene.Clip(node, s.Value, r);
        if (type == typeof(SceneObject)) return scene.Object(node, s.Value, r, what);
        if (type == typeof(Transform)) return scene.Object(node, s.Value, r, what).Transform;
        if (typeof(Component).IsAssignableFrom(type))
        {
            var obj = scene.Object(node, s.Value, r, what);
            return obj.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw r.Error(node, $"{what}: object \"{s.Value}\" has no {type.Name}");
        }
        throw r.Error(node, $"{what} is a {type.Name}, which a scene file cannot set");
    }
}
