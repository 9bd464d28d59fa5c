using Velmo.Engine;

namespace Velmo.Game;

/// <summary>Checks on the references a scene sets on its scripts.</summary>
public static class SceneSettings
{
    /// <summary>The reference, or a content error naming the object, the unset field and the operation that needs it.</summary>
    public static T Required<T>(this T? value, SceneScript script, string field, string operation) where T : class =>
        value ?? throw new ContentError(script.Owner.Name, operation, $"{field} is not set on");

    /// <summary>The text setting, or a content error when the scene left it empty.</summary>
    public static string Required(this string value, SceneScript script, string field, string operation) =>
        string.IsNullOrEmpty(value) ? throw new ContentError(script.Owner.Name, operation, $"{field} is empty on") : value;
}
