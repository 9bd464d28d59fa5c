using Velmo.Engine;

namespace Velmo.Game;

/// <summary>A scene's own hint that always points at one thing: it shows that thing whenever its picture is drawn.</summary>
public sealed class FixedHint : SceneScript, ISceneHint
{
    public SceneObject? target;

    public SceneObject? Pointing => Enabled && Drawn(Owner) ? target : null;

    /// <summary>Whether the object or one below it shows a picture now (a script may hide one by switching its renderer off).</summary>
    private static bool Drawn(SceneObject obj) =>
        obj.ActiveInHierarchy && (obj.Components.Any(c => c is Renderer { IsLive: true } or UIImage { IsLive: true }) || obj.Children.Any(Drawn));
}
