/*
 * Integrates velocity into position; PhysicsWorld steps the bodies before it refreshes colliders,
 * so contacts are tested at the new positions.
 */
using System.Numerics;

namespace Velmo.Engine;

/// <summary>Moves its object under gravity (when switched on) and its velocity; no collision response.</summary>
public sealed class Rigidbody : Component
{
    public const float Gravity = -9.81f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public float GravityScale { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    internal override void Register(Scene scene) => scene.Physics.Add(this);

    internal override void Unregister(Scene scene) => scene.Physics.Remove(this);

    internal void Step(float dt)
    {
        // Velocity is kept while skipped, so motion later resumes from it.
        if (IsKinematic || !IsLive) return;
        var v = Velocity;
        // Gravity applies before the move: from rest, scale 1 and dt 0.1 give Y velocity -0.981
        // and a 0.0981 drop this same step.
        if (UseGravity) v.Y += Gravity * GravityScale * dt;
        Velocity = v;
        if (v != Vector3.Zero) Owner.Transform.Position += v * dt;
    }

    internal override void AddToHash(ref StateHasher hash) { hash.Add(UseGravity); hash.Add(Velocity); }
}
