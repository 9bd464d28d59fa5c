using System.Collections.Concurrent;
using System.Reflection;

namespace Velmo.Engine;

/// <summary>
/// What the engine knows of one script class, written at build time by the script generator: how to make one, the
/// operations it declares, the fields and properties a scene file may set, and whether it overrides a trigger hook.
/// Only what the class itself declares: <see cref="ScriptRegistry"/> adds its bases'.
/// </summary>
public sealed class ScriptInfo(Type type, Func<SceneScript>? create, Operation[] operations, ScriptMember[] members, bool hearsTriggers = false)
{
    public Type Type { get; } = type;

    /// <summary>Null for an abstract class or one without a constructor that takes nothing.</summary>
    public Func<SceneScript>? Create { get; } = create;

    internal Operation[] Operations { get; } = operations;

    internal ScriptMember[] Members { get; } = members;

    internal bool HearsTriggers { get; } = hearsTriggers;
}

/// <summary>A public field or settable property of a script: its name, what it holds, how to read and write it.</summary>
public sealed class ScriptMember(string name, FieldKind kind, bool own, Func<object, object?> get, Action<object, object?> set)
{
    public string Name { get; } = name;

    public FieldKind Kind { get; } = kind;

    /// <summary>Declared by the game's own script classes, not by the engine's base classes; object copies carry these.</summary>
    public bool Own { get; } = own;

    public object? Get(object script) => get(script);

    public void Set(object script, object? value) => set(script, value);

    public static ScriptMember Of<TScript, TValue>(string name, FieldKind kind, bool own, Func<TScript, TValue> get, Action<TScript, TValue> set) =>
        new(name, kind, own, o => get((TScript)o), (o, v) => set((TScript)o, (TValue)v!));
}

/// <summary>The type of a script field; a list or an array also knows its entries' kind and how to gather them.</summary>
public sealed class FieldKind
{
    private readonly Func<IReadOnlyList<object?>, object>? gather;

    private FieldKind(Type type, FieldKind? element, Func<IReadOnlyList<object?>, object>? gather)
    {
        Type = type;
        Element = element;
        this.gather = gather;
    }

    public Type Type { get; }

    /// <summary>The kind of the entries, for an array or a list; null otherwise.</summary>
    public FieldKind? Element { get; }

    /// <summary>A new array or list of this kind holding the entries in order.</summary>
    public object Gather(IReadOnlyList<object?> items) =>
        gather?.Invoke(items) ?? throw new InvalidOperationException($"a {Type.Name} is not a list");

    public static FieldKind Plain(Type type) => new(type, null, null);

    public static FieldKind Array<T>(FieldKind element) => new(typeof(T[]), element, items =>
    {
        var a = new T[items.Count];
        for (int i = 0; i < a.Length; i++) a[i] = (T)items[i]!;
        return a;
    });

    public static FieldKind List<T>(FieldKind element) => new(typeof(List<T>), element, items =>
    {
        var list = new List<T>(items.Count);
        foreach (var item in items) list.Add((T)item!);
        return list;
    });
}

/// <summary>
/// Every script class of the loaded assemblies, registered by the code the script generator adds to each assembly
/// (it runs when the assembly's code first runs). Lookups add each class's bases to what it declares.
/// </summary>
public static class ScriptRegistry
{
    private static readonly ConcurrentDictionary<Type, ScriptInfo> declared = new();
    private static readonly ConcurrentDictionary<Type, ScriptTable> tables = new();

    public static void Add(params ScriptInfo[] scripts)
    {
        foreach (var s in scripts) declared[s.Type] = s;
    }

    /// <summary>The concrete script classes registered by these assemblies.</summary>
    public static IEnumerable<Type> In(IReadOnlyCollection<Assembly> assemblies) =>
        declared.Values.Where(s => s.Create != null && assemblies.Contains(s.Type.Assembly)).Select(s => s.Type);

    internal static ScriptInfo Declared(Type type) =>
        declared.GetValueOrDefault(type) ?? throw new InvalidOperationException(
            $"{type.FullName} is not a registered scene script; the project that declares it must use the script generator");

    public static ScriptTable Table(Type type) => tables.GetOrAdd(type, static t => new ScriptTable(t));
}

/// <summary>A script class's operations and settable members with those of its bases; a derived class's name wins.</summary>
public sealed class ScriptTable
{
    internal ScriptTable(Type type)
    {
        Info = ScriptRegistry.Declared(type);
        for (var t = type; t != null && typeof(SceneScript).IsAssignableFrom(t); t = t.BaseType)
        {
            var level = ScriptRegistry.Declared(t);
            foreach (var op in level.Operations) Operations.TryAdd(op.Name, op);
            foreach (var m in level.Members) Members.TryAdd(m.Name, m);
            HearsTriggers |= level.HearsTriggers;
        }
        Own = [.. Members.Values.Where(m => m.Own)];
    }

    public ScriptInfo Info { get; }

    public Dictionary<string, Operation> Operations { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, ScriptMember> Members { get; } = new(StringComparer.Ordinal);

    public ScriptMember[] Own { get; }

    /// <summary>Whether the class or a base overrides "trigger entered" or "trigger left".</summary>
    public bool HearsTriggers { get; }
}
