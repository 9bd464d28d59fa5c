using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>
/// A pointing hand that stands by the first of its buttons a child can press now, and hides while none can: the
/// picture of what to press next.
/// </summary>
public sealed class UsableHint : SceneScript, ISceneHint
{
    public List<UIButton> targets = [];

    /// <summary>The picture shown; a child of this object, so its own animation may move it.</summary>
    public SceneObject? hand;

    /// <summary>Where this object stands from the button it points at.</summary>
    public Vector3 offset;

    private UIButton? shown;

    public SceneObject? Pointing => Enabled && hand is { ActiveInHierarchy: true } ? shown?.Owner : null;

    protected override void LateUpdate()
    {
        var picture = hand.Required(this, nameof(hand), "hint");
        foreach (var target in targets)
        {
            if (!target.CanBePressed) continue;
            shown = target;
            Owner.Transform.Position = target.Owner.Transform.Position + offset;
            if (!picture.ActiveSelf) picture.SetActive(true);
            return;
        }
        if (picture.ActiveSelf) picture.SetActive(false);
    }
}
