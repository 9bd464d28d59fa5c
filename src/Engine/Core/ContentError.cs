namespace Velmo.Engine;

/// <summary>
/// A scene's content does not hold what a step needs: a named object is missing or lacks a component.
/// The runtime catches it where the step began, logs it and goes on with the scene.
/// </summary>
public sealed class ContentError(string objectName, string operation, string problem)
    : Exception($"{operation}: {problem} \"{objectName}\"")
{
    public string ObjectName { get; } = objectName;
    public string Operation { get; } = operation;
}
