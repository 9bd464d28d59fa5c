using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Marks a button or a tool the idle hint may point at. It waits while a press on it would reach it (it is active, in
/// view, usable and nothing covers it); a tool, given <see cref="dragTo"/>, waits only while it can still be dragged
/// and the place it goes to is in view, so a tool with two jobs can carry one target for each.
/// </summary>
public sealed class HintTarget : SceneScript
{
    /// <summary>Where the tool is dragged to; unset for a thing that is pressed.</summary>
    public SceneObject? dragTo;

    /// <summary>
    /// The hint tours the waiting targets by this order, lowest first (equal orders by their place in the scene): each
    /// time the hand comes back it shows the next target that waits.
    /// </summary>
    public int order;

    public bool IsWaiting
    {
        get
        {
            if (!Enabled || !Owner.ActiveInHierarchy) return false;
            var input = Runtime.Input;
            if (dragTo != null && (Owner.GetComponent<Drag>() == null || !IsShown(dragTo, input))) return false;
            return input.ScreenPointOf(Owner) is { } point && input.TargetAt(point) == Owner;
        }
    }

    private static bool IsShown(SceneObject place, PointerInput input) =>
        place.ActiveInHierarchy && input.ScreenPointOf(place) is { } point && input.InView(point);
}
