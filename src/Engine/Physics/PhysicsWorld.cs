using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmo.Engine;

/// <summary>
/// Colliders and rigid bodies of one scene: gravity, trigger contacts (entered and left go to the scripts of both
/// objects), and point queries for the pointer and for particles. It answers geometry only: which of its colliders
/// are under a point is its question, which one is on top is the <see cref="FrameView"/>'s.
/// </summary>
/// <remarks>
/// Only colliders that moved or were switched since the last step are tested, against their neighbours in a spatial
/// hash; still colliders keep their contacts untouched. A pair is in contact when at least one of the two is a
/// trigger, at least one of the two objects has a script that hears contacts (overrides a trigger hook), both are
/// live, they belong to different objects and their boxes overlap. So a collider whose object hears nothing looks
/// only among the colliders that hear (a grid of their own): grains piled on grains make no work between them,
/// and the step grows with what moves, not with how densely it lies. Each step looks at no more than
/// <see cref="CandidatesPerStep"/> candidates; colliders past that are tested first in the next step, so no
/// scene's contacts hold up its frame, and a scene holds at most <see cref="ContactsPerScene"/> contacts at once (an
/// overlap past that begins once others end). Each step delivers "left"
/// before "entered", pairs in the creation order of their colliders. A collider that stops being live (disabled,
/// deactivated, destroyed) ends its contacts, and "left" goes to the side whose collider is still live. A side
/// hears "left" only for a pair it heard "entered" for, so hooks that destroy or switch objects mid-delivery never
/// leave a script with an unmatched hook. Scripts hear of objects, not colliders: where two objects touch through
/// several colliders of one or both, "entered" comes with the first contact and "left" with the last, so an object
/// with overlapping colliders starts nothing twice.
/// </remarks>
public sealed class PhysicsWorld(Scene scene)
{
    private struct Contact
    {
        public BoxCollider A, B;
        public int Generation, Seen;
        public bool Current, AKnows, BKnows;
    }

    private readonly record struct TriggerEvent(bool Entered, BoxCollider To, BoxCollider Other, int Contact, int Generation);

    // Sorting through a Comparison on a span allocates nothing, unlike List.Sort with a comparer.
    private static readonly Comparison<TriggerEvent> EventOrder = (x, y) =>
    {
        int c = x.Entered.CompareTo(y.Entered);
        if (c != 0) return c;
        c = Math.Min(x.To.Serial, x.Other.Serial).CompareTo(Math.Min(y.To.Serial, y.Other.Serial));
        if (c != 0) return c;
        c = Math.Max(x.To.Serial, x.Other.Serial).CompareTo(Math.Max(y.To.Serial, y.Other.Serial));
        return c != 0 ? c : x.To.Serial.CompareTo(y.To.Serial);
    };

    private static readonly Comparison<BoxCollider> SerialOrder = (x, y) => x.Serial.CompareTo(y.Serial);

    private readonly SweptSet<BoxCollider> colliders = new(scene.Sweep);
    private readonly SweptSet<Rigidbody> bodies = new(scene.Sweep);
    /// <summary>Candidate pairs one step looks at (a contact begun counts as <see cref="CandidatesPerContact"/>).</summary>
    public const int CandidatesPerStep = 100_000;

    private const int CandidatesPerContact = 20;

    /// <summary>Contacts one scene holds at once.</summary>
    public const int ContactsPerScene = 100_000;

    // Every live collider; and those whose object hears contacts, which every other collider looks among.
    private readonly SpatialHash grid = new(static c => c.InGrid);
    private readonly SpatialHash hearing = new(static c => c.InHearing);
    private List<BoxCollider> moved = [];
    private List<BoxCollider> testing = [];
    // Moved colliders a step had no candidates left for; the next step tests them first.
    private readonly List<BoxCollider> carried = [];
    private int candidates;
    private int staleCount;
    private int nextSerial;
    private int stamp;

    private Contact[] contacts = new Contact[64];
    private int contactsUsed;
    private readonly Stack<int> freeContacts = new();
    private readonly Dictionary<long, int> pairs = [];
    // Per (hearing object, other object): contacts between their colliders that the hearing side has heard begin.
    private readonly Dictionary<(long To, long Other), int> heard = [];

    private List<TriggerEvent> pending = [];
    private List<TriggerEvent> delivering = [];
    private readonly List<BoxCollider> found = [];
    private readonly List<int> ending = [];

    public int ColliderCount => colliders.LiveCount;

    internal Scene Scene => scene;

    internal void Add(BoxCollider c)
    {
        c.World = this;
        colliders.Add(c);
        c.Serial = nextSerial++;
        c.Queued = c.Stale = c.InGrid = c.InHearing = false;
        MarkMoved(c);
    }

    internal void Remove(BoxCollider c)
    {
        if (c.World != this) return;
        LeaveGrids(c);
        EndAll(c);
        if (c.Stale) { c.Stale = false; staleCount--; }
        colliders.Remove(c);
        c.World = null;
    }

    internal void Sweep()
    {
        colliders.Sweep();
        bodies.Sweep();
    }

    internal void Add(Rigidbody b) => bodies.Add(b);

    internal void Remove(Rigidbody b) => bodies.Remove(b);

    internal void MarkMoved(BoxCollider c)
    {
        if (c.World != this) return;
        if (!c.Stale) { c.Stale = true; staleCount++; }
        if (!c.Queued) { c.Queued = true; moved.Add(c); }
    }

    internal void Step(float dt)
    {
        for (int i = 0, n = bodies.Count; i < n; i++) bodies[i]?.Step(dt);
        RefreshStale();
        (moved, testing) = (testing, moved);
        CollectionsMarshal.AsSpan(testing).Sort(SerialOrder);
        candidates = 0;
        int done = 0;
        while (done < carried.Count && candidates < CandidatesPerStep) Retest(carried[done++]);
        carried.RemoveRange(0, done);
        done = 0;
        while (done < testing.Count && candidates < CandidatesPerStep) Retest(testing[done++]);
        // Still queued, so moving again does not list them twice.
        for (int i = done; i < testing.Count; i++)
            if (testing[i].World == this) carried.Add(testing[i]);
        testing.Clear();
        Deliver();
    }

    /// <summary>Brings the boxes and grid cells of colliders changed since their last refresh up to date.</summary>
    private void RefreshStale()
    {
        if (staleCount == 0) return;
        foreach (var c in moved)
        {
            if (!c.Stale || c.World != this) continue;
            c.Stale = false;
            Refresh(c);
        }
        staleCount = 0;
    }

    private void Refresh(BoxCollider c)
    {
        if (!c.IsLive)
        {
            LeaveGrids(c);
            return;
        }
        c.Box = c.WorldBox();
        c.Min = c.Box.Min;
        c.Max = c.Box.Max;
        var cells = CellRange.Of(c.Min, c.Max);
        bool hears = c.Owner.HearsTriggers;
        if (c.InGrid && cells == c.Cells && c.InHearing == hears) return;
        LeaveGrids(c);
        c.Cells = cells;
        c.Oversized = cells.Count > SpatialHash.MaxCellsPerBox;
        c.InGrid = true;
        grid.Insert(c, colliders);
        if (!hears) return;
        c.InHearing = true;
        hearing.Insert(c, colliders);
    }

    private void LeaveGrids(BoxCollider c)
    {
        if (c.InGrid) grid.Remove(c);
        if (c.InHearing) hearing.Remove(c);
        c.InGrid = c.InHearing = false;
    }

    /// <summary>Finds what a moved collider overlaps now: new pairs begin, pairs it no longer overlaps end.</summary>
    private void Retest(BoxCollider c)
    {
        if (c.World != this) return;
        c.Queued = false;
        int now = ++stamp;
        if (c.InGrid)
        {
            found.Clear();
            Overlapping(c, now);
            CollectionsMarshal.AsSpan(found).Sort(SerialOrder);
            foreach (var o in found)
            {
                if (pairs.TryGetValue(Key(c, o), out int id)) contacts[id].Seen = now;
                else if (pairs.Count < ContactsPerScene)
                {
                    Begin(c, o, now);
                    candidates += CandidatesPerContact;
                }
            }
        }
        ending.Clear();
        foreach (int id in c.Contacts)
            if (contacts[id].Seen != now) ending.Add(id);
        foreach (int id in ending) End(id);
    }

    private void Overlapping(BoxCollider c, int now)
    {
        c.Stamp = now;
        // A collider that hears looks at every other; one that does not, only at those that do.
        var among = c.InHearing ? grid : hearing;
        // A huge box looks at every collider rather than at more cells than there are colliders.
        if (c.Oversized && c.Cells.Count > ColliderCount)
        {
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i] is { InGrid: true } o && (c.InHearing || o.InHearing)) Consider(c, o, now);
            return;
        }
        var r = c.Cells;
        for (int y = r.Y0; y <= r.Y1; y++)
            for (int x = r.X0; x <= r.X1; x++)
                foreach (var o in among.BucketOf(x, y)) Consider(c, o, now);
        foreach (var o in among.Oversized) Consider(c, o, now);
    }

    private void Consider(BoxCollider c, BoxCollider o, int now)
    {
        candidates++;
        if (o.Stamp == now) return;
        o.Stamp = now;
        if (!c.IsTrigger && !o.IsTrigger || c.Owner == o.Owner || !o.IsLive) return;
        if (c.Min.X > o.Max.X || o.Min.X > c.Max.X || c.Min.Y > o.Max.Y || o.Min.Y > c.Max.Y) return;
        if (c.Box.Overlaps(o.Box)) found.Add(o);
    }

    private static long Key(BoxCollider a, BoxCollider b) =>
        a.Serial < b.Serial ? (long)a.Serial << 32 | (uint)b.Serial : (long)b.Serial << 32 | (uint)a.Serial;

    private void Begin(BoxCollider c, BoxCollider o, int now)
    {
        int id;
        if (freeContacts.Count > 0) id = freeContacts.Pop();
        else
        {
            if (contactsUsed == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
            id = contactsUsed++;
        }
        var (a, b) = c.Serial < o.Serial ? (c, o) : (o, c);
        ref var k = ref contacts[id];
        k.A = a; k.B = b; k.Seen = now; k.Current = true; k.AKnows = k.BKnows = false;
        pairs.Add(Key(a, b), id);
        a.Contacts.Add(id);
        b.Contacts.Add(id);
        pending.Add(new TriggerEvent(true, a, b, id, k.Generation));
        pending.Add(new TriggerEvent(true, b, a, id, k.Generation));
    }

    private void EndAll(BoxCollider c)
    {
        ending.Clear();
        ending.AddRange(c.Contacts);
        foreach (int id in ending) End(id);
    }

    private void End(int id)
    {
        ref var k = ref contacts[id];
        pairs.Remove(Key(k.A, k.B));
        RemoveId(k.A.Contacts, id);
        RemoveId(k.B.Contacts, id);
        if (k.AKnows) pending.Add(new TriggerEvent(false, k.A, k.B, id, k.Generation));
        if (k.BKnows) pending.Add(new TriggerEvent(false, k.B, k.A, id, k.Generation));
        k.Current = false;
        k.Generation++;
        k.A = k.B = null!;
        freeContacts.Push(id);
    }

    private static void RemoveId(List<int> ids, int id)
    {
        int i = ids.IndexOf(id);
        ids[i] = ids[^1];
        ids.RemoveAt(ids.Count - 1);
    }

    /// <summary>
    /// Delivers the hooks gathered so far. Hooks may destroy or switch objects; the contacts that this ends are
    /// gathered into a fresh list and delivered after the current one, never into the list being walked.
    /// </summary>
    private void Deliver()
    {
        while (pending.Count > 0)
        {
            (pending, delivering) = (delivering, pending);
            CollectionsMarshal.AsSpan(delivering).Sort(EventOrder);
            foreach (var e in delivering) Deliver(e);
            delivering.Clear();
        }
    }

    private void Deliver(in TriggerEvent e)
    {
        var key = (e.To.Owner.Id, e.Other.Owner.Id);
        if (e.Entered)
        {
            if (!e.To.IsLive) return;
            ref var k = ref contacts[e.Contact];
            if (!k.Current || k.Generation != e.Generation) return;
            if (k.A == e.To) k.AKnows = true; else k.BKnows = true;
            heard.TryGetValue(key, out int n);
            heard[key] = n + 1;
            if (n == 0) ScriptList.Notify(e.To.Owner, "trigger entered", e.Other, static (s, o) => s.OnTriggerEnter(o));
            return;
        }
        // Queued only for a contact this side heard begin, so the count is always there.
        int left = heard[key] - 1;
        if (left > 0) { heard[key] = left; return; }
        heard.Remove(key);
        if (e.To.IsLive) ScriptList.Notify(e.To.Owner, "trigger left", e.Other, static (s, o) => s.OnTriggerExit(o));
    }

    /// <summary>Whether the two colliders are in contact (their "entered" has been found and no "left" yet).</summary>
    public bool AreTouching(BoxCollider a, BoxCollider b) =>
        a.World == this && b.World == this && pairs.ContainsKey(Key(a, b));

    internal int NewStamp() => ++stamp;

    /// <summary>
    /// Adds to <paramref name="into"/> the live colliders whose box contains the point, skipping those of
    /// <paramref name="exclude"/> and those already marked with <paramref name="mark"/> (a <see cref="NewStamp"/>).
    /// </summary>
    internal void CollectAt(Vector2 p, int mark, SceneObject? exclude, List<BoxCollider> into)
    {
        if (staleCount > 0) RefreshStale();
        foreach (var c in grid.BucketOf(SpatialHash.CellOf(p.X), SpatialHash.CellOf(p.Y))) Test(c);
        foreach (var c in grid.Oversized) Test(c);

        void Test(BoxCollider c)
        {
            if (c.Stamp == mark || c.Owner == exclude) return;
            if (p.X < c.Min.X || p.X > c.Max.X || p.Y < c.Min.Y || p.Y > c.Max.Y) return;
            if (!c.IsLive || !c.Box.Contains(p)) return;
            c.Stamp = mark;
            into.Add(c);
        }
    }

    /// <summary>
    /// Like <see cref="CollectAt"/> for a square of half size <paramref name="half"/> around the point (a particle):
    /// a collider counts when its box overlaps the square, so a collider shrunk to a point (scaled to zero) is hit too.
    /// </summary>
    internal void CollectTouching(Vector2 p, float half, int mark, SceneObject? exclude, List<BoxCollider> into)
    {
        if (half <= 0) { CollectAt(p, mark, exclude, into); return; }
        if (staleCount > 0) RefreshStale();
        var min = new Vector2(p.X - half, p.Y - half);
        var max = new Vector2(p.X + half, p.Y + half);
        var square = new WorldBox(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));
        var r = CellRange.Of(min, max);
        for (int y = r.Y0; y <= r.Y1; y++)
            for (int x = r.X0; x <= r.X1; x++)
                foreach (var c in grid.BucketOf(x, y)) Test(c);
        foreach (var c in grid.Oversized) Test(c);

        void Test(BoxCollider c)
        {
            if (c.Stamp == mark || c.Owner == exclude) return;
            if (min.X > c.Max.X || c.Min.X > max.X || min.Y > c.Max.Y || c.Min.Y > max.Y) return;
            if (!c.IsLive || !c.Box.Overlaps(square)) return;
            c.Stamp = mark;
            into.Add(c);
        }
    }

    /// <summary>Adds to <paramref name="into"/> the live colliders whose box contains the world point, in no set order.</summary>
    internal void CollectAt(Vector2 p, List<BoxCollider> into) => CollectAt(p, NewStamp(), null, into);

    /// <summary>Live colliders whose box contains the world point, in creation order.</summary>
    public IEnumerable<BoxCollider> CollidersAt(Vector2 point)
    {
        var list = new List<BoxCollider>();
        CollectAt(point, NewStamp(), null, list);
        list.Sort(SerialOrder);
        return list;
    }
}
