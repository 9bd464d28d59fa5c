using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A box in the object's local space (centre and size), following the object's position, rotation and scale.
/// It makes the object pressable by the pointer and, with a trigger on either side, reports entered and left.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private bool isTrigger;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    public Vector3 Size { get => size; set { size = value; Changed(); } }

    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; Changed(); } } }

    // Bookkeeping owned by the physics world: where this collider sits in its lists and broadphase.
    internal PhysicsWorld? World;
    /// <summary>Creation order within the world; every ordering of hooks goes by it.</summary>
    internal int Serial;
    internal bool Queued;
    internal bool Stale;
    internal bool InGrid;
    /// <summary>In the grid of colliders whose object hears contacts.</summary>
    internal bool InHearing;
    internal bool Oversized;
    internal WorldBox Box;
    internal Vector2 Min, Max;
    internal CellRange Cells;
    internal int Stamp;
    internal readonly List<int> Contacts = [];

    /// <summary>The four corners in world x and y, counter-clockwise from the bottom left.</summary>
    public WorldBox WorldBox()
    {
        var m = Owner.Transform.WorldMatrix;
        var h = size / 2;
        return new WorldBox(
            Project(center + new Vector3(-h.X, -h.Y, 0), m),
            Project(center + new Vector3(h.X, -h.Y, 0), m),
            Project(center + new Vector3(h.X, h.Y, 0), m),
            Project(center + new Vector3(-h.X, h.Y, 0), m));
    }

    private static Vector2 Project(Vector3 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(local, m);
        return new Vector2(w.X, w.Y);
    }

    private void Changed() => World?.MarkMoved(this);

    internal override void Register(Scene scene) => scene.Physics.Add(this);

    internal override void Unregister(Scene scene) => scene.Physics.Remove(this);

    internal override bool WatchesTransform => true;

    internal override void OnTransformChanged() => Changed();

    protected override void OnEnabledChanged() => Changed();

    internal override void OnActiveChanged(bool active) => Changed();

    internal override void AddToHash(ref StateHasher hash) { hash.Add(center); hash.Add(size); hash.Add(isTrigger); }
}

/// <summary>A collider's box in the world: a parallelogram (a rectangle unless a parent shears it).</summary>
public readonly record struct WorldBox(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    public Vector2 Min => Vector2.Min(Vector2.Min(A, B), Vector2.Min(C, D));
    public Vector2 Max => Vector2.Max(Vector2.Max(A, B), Vector2.Max(C, D));

    public bool Contains(Vector2 p) => Side(A, B, p) >= 0 && Side(B, C, p) >= 0 && Side(C, D, p) >= 0 && Side(D, A, p) >= 0
        || Side(A, B, p) <= 0 && Side(B, C, p) <= 0 && Side(C, D, p) <= 0 && Side(D, A, p) <= 0;

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Separating-axis test on the two edge directions of each box.</summary>
    public bool Overlaps(in WorldBox o)
    {
        return !Separated(B - A, this, o) && !Separated(D - A, this, o) && !Separated(o.B - o.A, this, o) && !Separated(o.D - o.A, this, o);
    }

    private static bool Separated(Vector2 edge, in WorldBox p, in WorldBox q)
    {
        var axis = new Vector2(-edge.Y, edge.X);
        if (axis == Vector2.Zero) return false;
        var (pMin, pMax) = p.ProjectOn(axis);
        var (qMin, qMax) = q.ProjectOn(axis);
        return pMax < qMin || qMax < pMin;
    }

    private (float Min, float Max) ProjectOn(Vector2 axis)
    {
        float a = Vector2.Dot(A, axis), b = Vector2.Dot(B, axis), c = Vector2.Dot(C, axis), d = Vector2.Dot(D, axis);
        return (MathF.Min(MathF.Min(a, b), MathF.Min(c, d)), MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
    }
}
