using System.Collections.Concurrent;
using System.Reflection;

namespace Velmo.Engine;

/// <summary>An operation of a script type, found by its exact name: no parameters, or one int.</summary>
public sealed class Operation(MethodInfo method)
{
    public string Name => method.Name;

    public bool TakesInt { get; } = method.GetParameters().Length == 1;

    public void Invoke(SceneScript target, int? argument = null)
    {
        try
        {
            method.Invoke(target, TakesInt ? [argument ?? 0] : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>Operations of script types by name, looked up once per type.</summary>
public static class Operations
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Operation>> tables = new();

    public static Operation? Find(Type scriptType, string name) =>
        Table(scriptType).GetValueOrDefault(name);

    public static IEnumerable<string> Names(Type scriptType) => Table(scriptType).Keys;

    private static Dictionary<string, Operation> Table(Type type) => tables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, Operation>(StringComparer.Ordinal);
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        for (var k = t; k != null && k != typeof(SceneScript); k = k.BaseType)
        {
            var level = new Dictionary<string, Operation>(StringComparer.Ordinal);
            var methods = k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var m in methods)
            {
                if (m.IsSpecialName || m.ReturnType != typeof(void) || m.IsGenericMethod) continue;
                var ps = m.GetParameters();
                bool fits = ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(int));
                if (!fits || claimed.Contains(m.Name)) continue;
                // Within one type a parameterless overload is preferred; a more derived type's method wins over a base's.
                if (!level.TryGetValue(m.Name, out var have) || (have.TakesInt && ps.Length == 0)) level[m.Name] = new Operation(m);
            }
            foreach (var (name, op) in level) { table[name] = op; claimed.Add(name); }
        }
        return table;
    });
}
