using Velmo.Engine;

namespace Velmo.Game;

/// <summary>A scene's own hint that always points at one thing: it shows that thing whenever its object is active.</summary>
public sealed class FixedHint : SceneScript, ISceneHint
{
    public SceneObject? target;

    public SceneObject? Pointing => Enabled && Owner.ActiveInHierarchy ? target : null;
}
