using System.Reflection;

namespace Velmo.Engine.Loading;

/// <summary>The script types scene files may name, by simple class name.</summary>
public sealed class ScriptTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    private ScriptTypes(IEnumerable<Type> types)
    {
        foreach (var t in types)
        {
            if (!typeof(SceneScript).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters)
                throw new ArgumentException($"{t.FullName} is not a concrete scene script");
            if (byName.TryGetValue(t.Name, out var other) && other != t)
                throw new ArgumentException($"two script types are named \"{t.Name}\" ({other.FullName} and {t.FullName}); scene files name scripts by simple name, so each must be unique");
            byName[t.Name] = t;
        }
    }

    /// <summary>Every concrete scene script the assemblies registered (each registers when its code first runs).</summary>
    public static ScriptTypes FromAssemblies(params Assembly[] assemblies) => new(ScriptRegistry.In(assemblies));

    public static ScriptTypes Of(params Type[] types) => new(types);

    public static ScriptTypes None { get; } = new([]);

    public Type? Find(string name) => byName.GetValueOrDefault(name);

    public IEnumerable<Type> All => byName.Values;
}
