/*
 * Wraps script methods as named operations with one common call shape, so that callers can find
 * one by script type and name and invoke it without knowing its signature.
 */
namespace Velmo.Engine;

/// <summary>An operation of a script type, found by its exact name: no parameters, or one int.</summary>
public sealed class Operation
{
    private readonly Action<SceneScript, int> call;

    private Operation(string name, bool takesInt, Action<SceneScript, int> call)
    {
        Name = name;
        TakesInt = takesInt;
        this.call = call;
    }

    public string Name { get; }

    public bool TakesInt { get; }

    /// <summary>
    /// A missing argument becomes 0, and an operation without parameters ignores whatever is
    /// passed.
    /// </summary>
    public void Invoke(SceneScript target, int? argument = null) => call(target, argument ?? 0);

    /// <summary>
    /// The cast throws InvalidCastException when the target is not a TScript.
    /// </summary>
    public static Operation Plain<TScript>(string name, Action<TScript> call) where TScript : SceneScript =>
        new(name, false, (s, _) => call((TScript)s));

    public static Operation WithInt<TScript>(string name, Action<TScript, int> call) where TScript : SceneScript =>
        new(name, true, (s, a) => call((TScript)s, a));
}

/// <summary>Operations of script types by name.</summary>
public static class Operations
{
    /// <summary>
    /// Gives null for an unknown name, so the caller decides how to report it.
    /// </summary>
    public static Operation? Find(Type scriptType, string name) =>
        ScriptRegistry.Table(scriptType).Operations.GetValueOrDefault(name);

    public static IEnumerable<string> Names(Type scriptType) => ScriptRegistry.Table(scriptType).Operations.Keys;
}
