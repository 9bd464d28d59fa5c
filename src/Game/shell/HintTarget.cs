using System.Numerics;
using Velmo.Engine;

namespace Velmo.Game;

/// <summary>
/// Marks a button or a tool the idle hint may point at. It waits while a press on it would reach it (it is active, in
/// view, usable and nothing covers it); a tool, given a <see cref="Destination"/>, waits only while it can still be dragged
/// and the place it goes to is in view, so a tool with two jobs can carry one target for each.
/// </summary>
public sealed class HintTarget : SceneScript
{
    /// <summary>Where the tool is dragged to; unset for a thing that is pressed.</summary>
    public SceneObject? dragTo;

    /// <summary>
    /// For a tool that works at several places one after another, each until its box goes off (a bucket over the
    /// plants): the hand shows the way to the first of them whose box is still on, else to <see cref="dragTo"/>.
    /// </summary>
    public List<SceneObject> places = [];

    /// <summary>
    /// Where the hand brings the point it holds the tool by, from the place, in world units: beside and above a plant,
    /// so that the tilted bucket's water falls on it. Zero brings that point onto the place.
    /// </summary>
    public Vector2 reach;

    /// <summary>Whether this marks a tool, which is dragged somewhere, rather than a thing that is pressed.</summary>
    public bool IsTool => dragTo != null || places.Count > 0;

    /// <summary>Where the hand takes the tool now.</summary>
    public SceneObject? Destination => places.FirstOrDefault(p => p.GetComponent<BoxCollider>() is { IsLive: true }) ?? dragTo;

    /// <summary>
    /// For a tool that works at several places in turn (a packet of seeds over its holes): where the hand takes it
    /// after its destination, pausing at each; a place without a box that is on is passed by.
    /// </summary>
    public List<SceneObject> through = [];

    /// <summary>
    /// For work spread over an area (spraying a cloth, raking a field): the size in world units of the area around
    /// <see cref="dragTo"/> that the hand sweeps, row by row, once it has brought the tool there. Zero for a tool that
    /// is only brought.
    /// </summary>
    public Vector2 sweep;

    /// <summary>The rows the hand sweeps the area in, top to bottom, back and forth.</summary>
    public int sweepRows = 3;

    /// <summary>
    /// For a thing that works while it is held (a drive button): how long the hand holds it down; for a tool, how long
    /// the hand stays at the place it brought it to.
    /// </summary>
    public float holdSeconds;

    /// <summary>
    /// The hint tours the waiting targets by this order, lowest first (equal orders by their place in the scene): each
    /// time the hand comes back it shows the next target that waits.
    /// </summary>
    public int order;

    /// <summary>
    /// Shown the moment it comes to wait (a tool that has just arrived, or is ready for its next stroke), and after a
    /// short quiet rather than the whole quiet time: one job of a row of them leads straight on to the next.
    /// </summary>
    public bool showOnArrival;

    public bool IsWaiting
    {
        get
        {
            if (!Enabled || !Owner.ActiveInHierarchy) return false;
            var input = Runtime.Input;
            if (IsTool && (Destination is not { } place || Owner.GetComponent<Drag>() == null || !IsShown(place, input))) return false;
            return input.ScreenPointOf(Owner) is { } point && input.TargetAt(point) == Owner;
        }
    }

    private static bool IsShown(SceneObject place, PointerInput input) =>
        place.ActiveInHierarchy && input.ScreenPointOf(place) is { } point && input.InView(point);
}
