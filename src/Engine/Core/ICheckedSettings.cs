namespace Velmo.Engine;

/// <summary>
/// A script whose settings the scene file must get right: asked as the file is read, after its fields are set and
/// before any script of the scene wakes, so settings it cannot work with stop the load at the script's line.
/// </summary>
public interface ICheckedSettings
{
    /// <summary>What is wrong with the settings the scene file gave; null when they will do.</summary>
    string? SettingsProblem { get; }
}
