using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Colliders and rigid bodies of one scene: gravity, trigger contacts (entered and left go to the scripts of both
/// objects), and point queries for the pointer.
/// </summary>
public sealed class PhysicsWorld(Scene scene)
{
    private readonly List<BoxCollider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly HashSet<(BoxCollider, BoxCollider)> contacts = [];

    public int ColliderCount => colliders.Count;

    internal void Add(BoxCollider c) { colliders.Add(c); MarkMoved(c); }

    internal void Remove(BoxCollider c)
    {
        colliders.Remove(c);
        foreach (var pair in contacts.Where(p => p.Item1 == c || p.Item2 == c).ToArray()) contacts.Remove(pair);
    }

    internal void Add(Rigidbody b) => bodies.Add(b);

    internal void Remove(Rigidbody b) => bodies.Remove(b);

    internal void MarkMoved(BoxCollider c) { }

    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(dt);
        UpdateContacts();
    }

    private void UpdateContacts()
    {
        var live = colliders.Where(c => c.IsLive).ToArray();
        var boxes = live.Select(c => c.WorldBox()).ToArray();
        var now = new HashSet<(BoxCollider, BoxCollider)>();
        for (int i = 0; i < live.Length; i++)
            for (int j = i + 1; j < live.Length; j++)
            {
                if (!live[i].IsTrigger && !live[j].IsTrigger) continue;
                if (live[i].Owner == live[j].Owner) continue;
                if (boxes[i].Overlaps(boxes[j])) now.Add(Ordered(live[i], live[j]));
            }
        foreach (var gone in contacts.Where(p => !now.Contains(p)).ToArray())
        {
            contacts.Remove(gone);
            Exit(gone.Item1, gone.Item2);
        }
        foreach (var pair in now.Where(p => !contacts.Contains(p)).ToArray())
        {
            contacts.Add(pair);
            Enter(pair.Item1, pair.Item2);
        }
    }

    private static (BoxCollider, BoxCollider) Ordered(BoxCollider a, BoxCollider b) => a.Owner.Id <= b.Owner.Id ? (a, b) : (b, a);

    private static void Enter(BoxCollider a, BoxCollider b)
    {
        ScriptList.Notify(a.Owner, "trigger entered", s => s.OnTriggerEnter(b));
        ScriptList.Notify(b.Owner, "trigger entered", s => s.OnTriggerEnter(a));
    }

    private static void Exit(BoxCollider a, BoxCollider b)
    {
        ScriptList.Notify(a.Owner, "trigger left", s => s.OnTriggerExit(b));
        ScriptList.Notify(b.Owner, "trigger left", s => s.OnTriggerExit(a));
    }

    /// <summary>Live colliders whose box contains the world point.</summary>
    public IEnumerable<BoxCollider> CollidersAt(Vector2 point) => colliders.Where(c => c.IsLive && c.WorldBox().Contains(point)).ToArray();

    /// <summary>
    /// The collider drawn on top at a world point: by its object's sprite (sorting layer, then order), objects
    /// without a visible sprite below those with one; then nearer the camera (lower z); then the later created.
    /// </summary>
    public BoxCollider? TopmostAt(Vector2 point)
    {
        BoxCollider? best = null;
        (int, int, float, long) bestKey = default;
        foreach (var c in CollidersAt(point))
        {
            var sr = c.Owner.GetComponent<SpriteRenderer>();
            bool visible = sr is { IsLive: true, Sprite: not null };
            var key = (visible ? sr!.SortingLayer : int.MinValue, visible ? sr!.SortingOrder : int.MinValue, -c.Owner.Transform.Position.Z, c.Owner.Id);
            if (best == null || key.CompareTo(bestKey) > 0) { best = c; bestKey = key; }
        }
        return best;
    }

    internal Scene Scene => scene;
}
