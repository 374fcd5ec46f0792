using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>Where a 2D ray met a collider. A ray that starts inside a collider hits it at distance 0, at its origin, with the normal against the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
