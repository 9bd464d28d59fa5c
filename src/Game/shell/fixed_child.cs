using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>Keeps its object's world orientation while the parent turns; the object still moves with the parent.</summary>
public sealed class fixed_child : SceneScript
{
    private Quaternion rotation;

    protected override void Awake() => rotation = transform.Rotation;

    protected override void LateUpdate() => transform.Rotation = rotation;
}
