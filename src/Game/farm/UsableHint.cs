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

    /// <summary>A hint of the same place that comes first: while it shows a button, this one hides, so one hand points at a time.</summary>
    public UsableHint? yieldsTo;

    private UIButton? shown;

    /// <summary>Whether the hand is out now, or comes out this frame: one of the buttons can be pressed.</summary>
    private bool Shows => Enabled && Owner.ActiveInHierarchy && targets.Any(t => t.CanBePressed);

    public SceneObject? Pointing => Enabled && hand is { ActiveInHierarchy: true } ? shown?.Owner : null;

    protected override void LateUpdate()
    {
        var picture = hand.Required(this, nameof(hand), "hint");
        foreach (var target in yieldsTo is { } first && first.Shows ? [] : targets)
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
